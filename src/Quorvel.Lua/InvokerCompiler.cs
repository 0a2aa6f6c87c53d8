/*
 * Turns a .NET method, constructor, delegate, field or property into a delegate that takes its
 * arguments from the Lua stack and returns how many results it pushed. The compile methods emit IL
 * that loads self where needed, reads the values through LuaMarshal, performs the call or access
 * and hands the value to LuaMarshal.PushResult. Whatever cannot be written into IL as a constant,
 * namely a target delegate and declared default values, travels in an InvokerState bound as the
 * emitted method's first argument. Overloads with by-reference parameters skip emission and run
 * through reflection on each call.
 */
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;

namespace Quorvel.Lua;

/// <summary>
/// Builds the typed invokers and accessors as small emitted methods (no boxing for numbers, booleans, enums).
/// They are written as IL straight away rather than through an expression tree: the tree's compiler costs far more
/// than the method it makes, and the first invokers are built while the game starts.
/// </summary>
internal static class InvokerCompiler
{
    /// <summary>
    /// These marshalling methods are generic definitions, closed with MakeGenericMethod for each
    /// type at emission. They are looked up by name alone, so each must stay public and without
    /// overloads: a second overload makes GetMethod throw and breaks the initialisation of this
    /// class.
    /// </summary>
    private static readonly MethodInfo ReadMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Read))!;
    private static readonly MethodInfo ReadNotNilMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.ReadNotNil))!;
    private static readonly MethodInfo PushResultMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.PushResult))!;
    private static readonly MethodInfo ReadParamsMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.ReadParams))!;
    /// <summary>
    /// GetSelf is looked up as a non-public instance method; changing its visibility or making it
    /// static makes this lookup return null.
    /// </summary>
    private static readonly MethodInfo GetSelfMethod = typeof(LuaEnv).GetMethod(nameof(LuaEnv.GetSelf), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo TargetField = typeof(InvokerState).GetField(nameof(InvokerState.Target))!;
    private static readonly FieldInfo DefaultsField = typeof(InvokerState).GetField(nameof(InvokerState.Defaults))!;

    /// <summary>
    /// The emitted IL addresses these by position: 0 is the state, 1 env, 2 l, 3 the stack index of
    /// the first script argument, 4 the argument count. Reordering them means changing every Ldarg
    /// below.
    /// </summary>
    private static readonly Type[] InvokerParams = [typeof(InvokerState), typeof(LuaEnv), typeof(KeraLua.Lua), typeof(int), typeof(int)];
    private static readonly Type[] AccessorParams = [typeof(InvokerState), typeof(LuaEnv), typeof(KeraLua.Lua)];
    /// <summary>
    /// Shared by every emitted method that loads neither Target nor Defaults.
    /// </summary>
    private static readonly InvokerState NoState = new(null, []);

    // the argument count's slot in an emitted invoker: after the bound state, env, l and the first argument's index
    private const byte CountArg = 4;

    public static LuaInvoker Compile(Overload o, Delegate? target)
    {
        if (o.HasByRef)
            return (env, l, b, n) => InvokeReflected(env, l, b, n, o, target);

        // Filled while the arguments are emitted, so the state can only be built after
        // EmitArguments has run.
        var defaults = new List<object?>();
        var (method, il) = NewMethod(o.Display, InvokerParams);
        // env and l for PushResult go first; the call's value lands after them
        bool pushes = o.ReturnType != typeof(void);
        if (pushes)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_2);
        }

        Type resultType;
        if (target is not null)
        {
            // The delegate must lie on the stack below its arguments. The field is typed as
            // Delegate, hence the cast to the concrete type whose Invoke is called.
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldfld, TargetField);
            il.Emit(OpCodes.Castclass, target.GetType());
            EmitArguments(il, o, defaults);
            var invoke = target.GetType().GetMethod("Invoke")!;
            il.Emit(OpCodes.Callvirt, invoke);
            resultType = invoke.ReturnType;
        }
        else if (o.Method is ConstructorInfo ci)
        {
            EmitArguments(il, o, defaults);
            il.Emit(OpCodes.Newobj, ci);
            // A constructor has no return type of its own; newobj leaves the new instance, so its
            // declaring type selects the PushResult instantiation.
            resultType = ci.DeclaringType!;
        }
        else
        {
            var mi = (MethodInfo)o.Method!;
            if (!mi.IsStatic)
                EmitSelf(il, mi.DeclaringType!);
            EmitArguments(il, o, defaults);
            // A struct's self is a managed pointer, which takes a plain call; a class instance
            // uses callvirt, which keeps overrides working and checks for null.
            il.Emit(mi.IsStatic || mi.DeclaringType!.IsValueType ? OpCodes.Call : OpCodes.Callvirt, mi);
            resultType = mi.ReturnType;
        }

        EmitReturn(il, resultType, pushes);
        // One optional parameter with a declared default of 5 gives defaults = [5], so even a
        // target-less method then needs its own state.
        var state = target is null && defaults.Count == 0 ? NoState : new InvokerState(target, defaults.ToArray());
        return (LuaInvoker)method.CreateDelegate(typeof(LuaInvoker), state);
    }

    public static LuaInvoker CompileDefault(Type t)
    {
        // The emitted method reads no script arguments: it pushes default(t), such as 0 for int,
        // and returns PushResult's count.
        var (method, il) = NewMethod("default " + t.Name, InvokerParams);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_2);
        EmitDefault(il, t);
        il.Emit(OpCodes.Call, PushResultMethod.MakeGenericMethod(t));
        il.Emit(OpCodes.Ret);
        return (LuaInvoker)method.CreateDelegate(typeof(LuaInvoker), NoState);
    }

    public static LuaAccessor CompileGetter(AccessorMeta a)
    {
        var (method, il) = NewMethod("get " + a.Name, AccessorParams);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_2);
        var decl = a.Member.DeclaringType!;
        if (!a.IsStatic)
            EmitSelf(il, decl);
        // Ldfld accepts both forms EmitSelf can leave, an object reference or a pointer into a
        // boxed struct.
        if (a.Member is FieldInfo f)
            il.Emit(a.IsStatic ? OpCodes.Ldsfld : OpCodes.Ldfld, f);
        else
            EmitCall(il, ((PropertyInfo)a.Member).GetMethod!);
        il.Emit(OpCodes.Call, PushResultMethod.MakeGenericMethod(a.ValueType));
        il.Emit(OpCodes.Ret);
        return (LuaAccessor)method.CreateDelegate(typeof(LuaAccessor), NoState);
    }

    public static LuaAccessor CompileSetter(AccessorMeta a)
    {
        var (method, il) = NewMethod("set " + a.Name, AccessorParams);
        var decl = a.Member.DeclaringType!;
        if (!a.IsStatic)
            EmitSelf(il, decl);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_2);
        // The new value's stack index: an instance setter has self at 1 and the value at 2, a
        // static one has the value at 1.
        il.Emit(OpCodes.Ldc_I4, a.IsStatic ? 1 : 2);
        il.Emit(OpCodes.Call, ReadMethod.MakeGenericMethod(a.ValueType));
        if (a.Member is FieldInfo f)
            il.Emit(a.IsStatic ? OpCodes.Stsfld : OpCodes.Stfld, f);
        else
            EmitCall(il, ((PropertyInfo)a.Member).SetMethod!);
        // A setter leaves no results for Lua.
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Ret);
        return (LuaAccessor)method.CreateDelegate(typeof(LuaAccessor), NoState);
    }

    private static (DynamicMethod Method, ILGenerator Il) NewMethod(string name, Type[] parameters)
    {
        // skipVisibility: the binding's own internals (GetSelf) and non-public declaring types of public members
        var method = new DynamicMethod("lua " + name, typeof(int), parameters, typeof(InvokerCompiler).Module, skipVisibility: true);
        return (method, method.GetILGenerator());
    }

    /// <summary>Reads each script argument in order; an omitted optional one takes its declared default.</summary>
    private static void EmitArguments(ILGenerator il, Overload o, List<object?> defaults)
    {
        // Counts script arguments, not parameters, and is known at emission time. For (LuaEnv,
        // int, string) the int is at 0 and the string at 1, because an Env parameter is filled
        // from env and consumes nothing.
        int pos = 0;
        foreach (var p in o.Params)
        {
            if (p.Kind == ArgKind.Env)
            {
                il.Emit(OpCodes.Ldarg_1);
                continue;
            }
            // Collects the rest of the arguments: with a count of 5 and pos 2, ReadParams gets
            // first index + 2 and a length of 3.
            if (p.IsParams)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Ldarg_2);
                EmitArgIndex(il, pos);
                il.Emit(OpCodes.Ldarg_S, CountArg);
                il.Emit(OpCodes.Ldc_I4, pos);
                il.Emit(OpCodes.Sub);
                il.Emit(OpCodes.Call, ReadParamsMethod.MakeGenericMethod(p.Type.GetElementType()!));
                continue;
            }
            Label omitted = default, done = default;
            if (p.Optional)
            {
                omitted = il.DefineLabel();
                done = il.DefineLabel();
                // Omitted means count <= pos: with 2 arguments given, the parameter at pos 2 takes
                // its default. An explicit nil counts as given and goes through the read below.
                il.Emit(OpCodes.Ldarg_S, CountArg);
                il.Emit(OpCodes.Ldc_I4, pos);
                il.Emit(OpCodes.Ble, omitted);
            }
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_2);
            EmitArgIndex(il, pos);
            il.Emit(OpCodes.Call, (p.AllowsNil ? ReadMethod : ReadNotNilMethod).MakeGenericMethod(p.Type));
            if (p.Optional)
            {
                // Both branches must meet at done with exactly one value of the parameter's type
                // on the stack, or the IL is invalid.
                il.Emit(OpCodes.Br, done);
                il.MarkLabel(omitted);
                EmitDeclaredDefault(il, p, defaults);
                il.MarkLabel(done);
            }
            pos++;
        }
    }

    private static void EmitArgIndex(ILGenerator il, int pos)
    {
        il.Emit(OpCodes.Ldarg_3);
        il.Emit(OpCodes.Ldc_I4, pos);
        il.Emit(OpCodes.Add);
    }

    /// <summary>The method's own default for an omitted argument: default(T), or the value kept in the state.</summary>
    private static void EmitDeclaredDefault(ILGenerator il, ParamSpec p, List<object?> defaults)
    {
        var value = DefaultValueOf(p);
        if (value is null)
        {
            EmitDefault(il, p.Type);
            return;
        }
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, DefaultsField);
        // The slot is the list's length before the Add below, so the first stored default is read
        // from 0, the next from 1.
        il.Emit(OpCodes.Ldc_I4, defaults.Count);
        il.Emit(OpCodes.Ldelem_Ref);
        // Unbox_Any also turns a boxed T into a Nullable<T>, which is why DefaultValueOf may
        // return a box of the underlying type.
        il.Emit(p.Type.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, p.Type);
        defaults.Add(value);
    }

    /// <summary>The declared default as a box of the parameter's type (or of the type under its Nullable); null for default(T).</summary>
    internal static object? DefaultValueOf(ParamSpec p)
    {
        var v = p.DefaultValue;
        // DBNull and Missing are reflection's markers for a parameter without a declared default;
        // they count as default(T) here.
        if (v is null || v is DBNull || v is Missing)
            return null;
        var t = Nullable.GetUnderlyingType(p.Type) ?? p.Type;
        if (t.IsEnum)
            return Enum.ToObject(t, v);
        if (v.GetType() == t || !t.IsValueType)
            return v;
        // Unboxing demands the exact type, so an int 5 declared for a short parameter has to be
        // reboxed as a short. A value outside the target's range throws here, while the invoker is
        // being compiled.
        return Convert.ChangeType(v, t, CultureInfo.InvariantCulture);
    }

    private static void EmitDefault(ILGenerator il, Type t)
    {
        if (!t.IsValueType)
        {
            il.Emit(OpCodes.Ldnull);
            return;
        }
        // IL has no instruction that loads a zeroed struct directly, so a local is cleared through
        // its address and then loaded. A Nullable type comes out without a value.
        var local = il.DeclareLocal(t);
        il.Emit(OpCodes.Ldloca, local);
        il.Emit(OpCodes.Initobj, t);
        il.Emit(OpCodes.Ldloc, local);
    }

    /// <summary>The script's self (argument 1): a struct is changed in its box, so its own storage is used.</summary>
    private static void EmitSelf(ILGenerator il, Type decl)
    {
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Call, GetSelfMethod);
        // Unbox yields the address inside the box, whereas Unbox_Any would copy the struct and
        // lose the script's changes. A self of the wrong type throws InvalidCastException.
        il.Emit(decl.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, decl);
    }

    private static void EmitCall(ILGenerator il, MethodInfo m)
        => il.Emit(m.IsStatic || m.DeclaringType!.IsValueType ? OpCodes.Call : OpCodes.Callvirt, m);

    /// <summary>Pushes the call's value (a by-reference return is read through) and returns 1, or returns 0 for void.</summary>
    private static void EmitReturn(ILGenerator il, Type resultType, bool pushes)
    {
        if (!pushes)
        {
            il.Emit(OpCodes.Ldc_I4_0);
            il.Emit(OpCodes.Ret);
            return;
        }
        // A ref return leaves an address, and a by-ref type cannot be a generic argument, so the
        // value is loaded and its element type used instead.
        if (resultType.IsByRef)
        {
            resultType = resultType.GetElementType()!;
            il.Emit(OpCodes.Ldobj, resultType);
        }
        il.Emit(OpCodes.Call, PushResultMethod.MakeGenericMethod(resultType));
        il.Emit(OpCodes.Ret);
    }

    /// <summary>The slow path for ref and out parameters: reflection, results then out values.</summary>
    private static int InvokeReflected(LuaEnv env, KeraLua.Lua l, int b, int n, Overload o, Delegate? target)
    {
        var ps = o.Params;
        var values = new object?[ps.Length];
        int pos = 0;
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            if (p.Kind == ArgKind.Env) { values[i] = env; continue; }
            // An out parameter takes no script argument, so pos stays put: in (int a, out int b,
            // int c), c is read from the second argument.
            if (p.IsOut) { values[i] = p.Type.IsValueType ? Activator.CreateInstance(p.Type) : null; continue; }
            if (p.IsParams)
            {
                // Clamped so that a call with fewer arguments than pos yields an empty array.
                int count = Math.Max(0, n - pos);
                var arr = Array.CreateInstance(p.Type.GetElementType()!, count);
                for (int k = 0; k < count; k++) arr.SetValue(env.ReadAs(l, b + pos + k, p.Type.GetElementType()!), k);
                values[i] = arr;
                continue;
            }
            // A missing argument without a declared default becomes null, which reflection passes
            // as the zero value for value types.
            values[i] = pos < n ? env.ReadAs(l, b + pos, p.Type) : (p.DefaultValue is DBNull or Missing ? null : p.DefaultValue);
            pos++;
        }
        object? result;
        try
        {
            if (target is not null) result = target.DynamicInvoke(values);
            else if (o.Method is ConstructorInfo ci) result = ci.Invoke(values);
            else
            {
                var mi = (MethodInfo)o.Method!;
                var self = mi.IsStatic ? null : env.GetSelf(l, 1);
                result = mi.Invoke(self, values);
            }
        }
        catch (TargetInvocationException tie) when (tie.InnerException is not null)
        {
            // Rethrows the callee's own exception with its stack trace intact, so callers see the
            // same exception type as from an emitted invoker.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            throw;
        }
        int pushed = 0;
        if (o.ReturnType is { } rt && rt != typeof(void))
        {
            env.PushAny(l, result);
            pushed++;
        }
        // Reflection writes by-reference parameters back into values, so they are read after the
        // call. A bool method with one out string pushes the bool, then the string, and returns 2.
        for (int i = 0; i < ps.Length; i++)
        {
            if (!ps[i].IsByRef) continue;
            env.PushAny(l, values[i]);
            pushed++;
        }
        return pushed;
    }
}

/// <summary>What an emitted invoker is bound to: the delegate it calls (if any) and the declared defaults it reads.</summary>
internal sealed class InvokerState(Delegate? target, object?[] defaults)
{
    /// <summary>
    /// Emitted code loads these through FieldInfo found by name among public fields, so they must
    /// remain public fields and not become properties.
    /// </summary>
    public readonly Delegate? Target = target;
    public readonly object?[] Defaults = defaults;
}
