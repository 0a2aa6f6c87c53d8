/*
 * Turns .NET types into descriptions that scripts can call through. TypeMeta.For gives the cached
 * entry of a type, and FindInstance or FindStatic resolves a name by reflection into a MemberMeta:
 * a method group, an accessor, a constant or a nested type. Hidden and blocked members are
 * filtered out during that resolution, not at call time. A method group holds Overloads, whose
 * ParamSpecs record how each argument is converted and how many are accepted. The delegates that
 * do the work come from InvokerCompiler on first use and are then kept with their Overload or
 * AccessorMeta.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using KeraLua;

namespace Quorvel.Lua;

/// <summary>Runs one overload: reads the arguments at argBase.., calls, pushes results; returns their count.</summary>
internal delegate int LuaInvoker(LuaEnv env, KeraLua.Lua l, int argBase, int argCount);

/// <summary>Reads or writes one field or property (instance: self at 1, value at 2; static: value at 1).</summary>
internal delegate int LuaAccessor(LuaEnv env, KeraLua.Lua l);

/// <summary>
/// The conversion class that ParamSpec.KindOf assigns to a type. Env takes no argument from the
/// script, and Native is what remains when no other kind matches.
/// </summary>
internal enum ArgKind
{
    Env, Bool, Integer, Float, Char, String, Enum, Table, Function, Delegate, TypeRef, Object, Native, Nullable, Array, PlainData,
}

/// <summary>
/// One parameter as the binder sees it. It does not change after construction, so the cached
/// Overloads can share it between environments.
/// </summary>
internal sealed class ParamSpec
{
    public ParamSpec(Type type, bool optional, object? defaultValue, bool isParams, bool isOut, bool isByRef, string name, bool allowsNil = true)
    {
        AllowsNil = allowsNil;
        // By-ref types are unwrapped first, so that a ref int is classified as Integer and not as
        // Native.
        Type = isByRef ? type.GetElementType()! : type;
        Kind = KindOf(Type);
        Optional = optional;
        DefaultValue = defaultValue;
        IsParams = isParams;
        IsOut = isOut;
        IsByRef = isByRef;
        Name = name;
        // For params int[], Kind is Array and ElementKind is Integer, which lets loose trailing
        // arguments be converted one by one.
        if (isParams)
            ElementKind = KindOf(Type.GetElementType()!);
    }

    public Type Type { get; }
    public ArgKind Kind { get; }
    /// <summary>
    /// Meaningful only when IsParams is true; otherwise it stays at the enum's zero value, which is
    /// Env.
    /// </summary>
    public ArgKind ElementKind { get; }
    public bool Optional { get; }
    public object? DefaultValue { get; }
    public bool IsParams { get; }
    public bool IsOut { get; }
    public bool IsByRef { get; }
    public string Name { get; }

    /// <summary>False for a reference type declared non-nullable (nullable context on): nil is then a bad argument.</summary>
    public bool AllowsNil { get; }

    /// <summary>Whether this parameter takes a Lua argument (the environment is injected; out parameters are results).</summary>
    public bool TakesArgument => Kind != ArgKind.Env && !IsOut;

    public static ParamSpec For(ParameterInfo p)
    {
        bool isParams = p.IsDefined(typeof(ParamArrayAttribute), false) && p.ParameterType.IsArray;
        bool byRef = p.ParameterType.IsByRef;
        object? def = p.HasDefaultValue ? p.DefaultValue : null;
        bool optional = p.IsOptional || p.HasDefaultValue;
        bool allowsNil = true;
        var t = byRef ? p.ParameterType.GetElementType()! : p.ParameterType;
        // Nullability is looked up only where nil could be refused: required reference parameters.
        // Value types, optional and params parameters and plain object keep AllowsNil true.
        if (!t.IsValueType && !optional && !isParams && t != typeof(object))
        {
            try
            {
                // WriteState tells what a caller may pass in. Code compiled without nullable
                // annotations reports Unknown, not NotNull, so nil stays allowed there.
                allowsNil = new NullabilityInfoContext().Create(p).WriteState != NullabilityState.NotNull;
            }
            catch
            {
                // If the annotations cannot be read, the parameter is treated as accepting nil
                // instead of making the whole method unusable.
                allowsNil = true;
            }
        }
        // IsOut counts only on a by-ref parameter, so an Out attribute on a plain one still takes
        // an argument. An in parameter is by-ref without being out and is handled like ref.
        return new ParamSpec(p.ParameterType, optional, def, isParams, byRef && p.IsOut, byRef, p.Name ?? "arg", allowsNil);
    }

    /// <summary>
    /// The order of the tests matters, since the first match wins and several types would fit a
    /// later test too.
    /// </summary>
    public static ArgKind KindOf(Type t)
    {
        if (t == typeof(LuaEnv)) return ArgKind.Env;
        if (t == typeof(bool)) return ArgKind.Bool;
        // Must come before the type code switch: GetTypeCode reports an enum as its underlying
        // type, so it would otherwise be classed as Integer.
        if (t.IsEnum) return ArgKind.Enum;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
                return ArgKind.Integer;
            case TypeCode.Single: case TypeCode.Double: case TypeCode.Decimal:
                return ArgKind.Float;
            case TypeCode.Char:
                return ArgKind.Char;
            case TypeCode.String:
                return ArgKind.String;
        }
        // Native-size integers have the type code Object, so the switch above does not catch them.
        if (t == typeof(nint) || t == typeof(nuint)) return ArgKind.Integer;
        if (t == typeof(LuaTable)) return ArgKind.Table;
        if (t == typeof(LuaFunctionRef)) return ArgKind.Function;
        // Delegate and MulticastDelegate themselves are left out because they have no Invoke
        // signature to convert a script function to.
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate)) return ArgKind.Delegate;
        if (t == typeof(Type)) return ArgKind.TypeRef;
        if (t == typeof(object)) return ArgKind.Object;
        if (Nullable.GetUnderlyingType(t) is not null) return ArgKind.Nullable;
        // Arrays with more than one dimension fall through to Native.
        if (t.IsArray && t.GetArrayRank() == 1) return ArgKind.Array;
        // Exactly these closed types match; a List<int>, for instance, is Native.
        if (t == typeof(Dictionary<object, object?>) || t == typeof(Dictionary<string, object?>) || t == typeof(List<object?>))
            return ArgKind.PlainData;
        return ArgKind.Native;
    }

    public override string ToString() => (IsOut ? "out " : IsByRef ? "ref " : IsParams ? "params " : "") + TypeMeta.DisplayName(Type);
}

/// <summary>One callable signature of a method group.</summary>
internal sealed class Overload
{
    /// <summary>
    /// One Overload per method, so its parameter analysis and compiled invoker are reused by each
    /// method group that contains it.
    /// </summary>
    private static readonly ConcurrentDictionary<MethodBase, Overload> Cache = new();

    private readonly Func<Overload, LuaInvoker> _compile;
    private LuaInvoker? _invoker;

    private Overload(MethodBase? method, Type? returnType, ParamSpec[] ps, Func<Overload, LuaInvoker> compile, string display)
    {
        Method = method;
        ReturnType = returnType;
        Params = ps;
        _compile = compile;
        Display = display;
        // Example: for (int a, int b = 2, params int[] c), a makes both counts 1, b raises only
        // max to 2, and c lifts max to int.MaxValue, giving MinArgs 1 and no upper limit. Injected
        // and out parameters are not counted.
        int min = 0, max = 0;
        foreach (var p in ps)
        {
            if (!p.TakesArgument) continue;
            if (p.IsParams) { max = int.MaxValue; continue; }
            max++;
            // Assigns max instead of adding one: a required parameter after an optional one makes
            // the earlier position required as well, since arguments are counted by position.
            if (!p.Optional) min = max;
        }
        MinArgs = min;
        MaxArgs = max;
        HasByRef = ps.Any(p => p.IsByRef);
    }

    /// <summary>
    /// Null for the default value of a struct, which has no constructor to point to. For a delegate
    /// it is the Invoke method of the delegate type.
    /// </summary>
    public MethodBase? Method { get; }
    public Type? ReturnType { get; }
    public ParamSpec[] Params { get; }
    public int MinArgs { get; }
    public int MaxArgs { get; }
    public bool HasByRef { get; }
    public string Display { get; }

    /// <summary>
    /// Compiled when first asked for, so methods that are looked up but not called cost only their
    /// description.
    /// </summary>
    public LuaInvoker Invoker => _invoker ??= _compile(this);

    public string Signature => $"({string.Join(", ", Params.Where(p => p.Kind != ArgKind.Env).Select(p => p.ToString()))})";

    public static Overload ForMethod(MethodBase m) => Cache.GetOrAdd(m, static m =>
    {
        var ps = m.GetParameters().Select(ParamSpec.For).ToArray();
        // A constructor has no return type of its own; what it yields to the script is its
        // declaring type.
        var ret = m is MethodInfo mi ? mi.ReturnType : m.DeclaringType;
        return new Overload(m, ret, ps, o => InvokerCompiler.Compile(o, null), m.Name);
    });

    /// <summary>
    /// Not cached, because the compile step captures this one delegate instance. Parameters come
    /// from the delegate type's Invoke, while Display takes the name of the method behind it.
    /// </summary>
    public static Overload ForDelegate(Delegate d)
    {
        var invoke = d.GetType().GetMethod("Invoke")!;
        var ps = invoke.GetParameters().Select(ParamSpec.For).ToArray();
        return new Overload(invoke, invoke.ReturnType, ps, o => InvokerCompiler.Compile(o, d), d.Method.Name);
    }

    public static Overload DefaultStruct(Type t)
        => new(null, t, [], _ => InvokerCompiler.CompileDefault(t), t.Name);
}

/// <summary>
/// The result of a name lookup on a type; the concrete subclass tells what the name stands for.
/// Owner is the type that was searched, which may differ from the one declaring an inherited
/// member.
/// </summary>
internal abstract class MemberMeta
{
    protected MemberMeta(TypeMeta owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public TypeMeta Owner { get; }
    public string Name { get; }
    public virtual string FullName => $"{Owner.Name}.{Name}";
}

internal sealed class MethodGroupMeta : MemberMeta
{
    private readonly string? _fullName;

    /// <summary>
    /// A given fullName replaces the usual owner and member name in FullName.
    /// </summary>
    public MethodGroupMeta(TypeMeta owner, string name, bool isInstance, Overload[] overloads, string? fullName = null) : base(owner, name)
    {
        IsInstance = isInstance;
        Overloads = overloads;
        _fullName = fullName;
    }

    public override string FullName => _fullName ?? base.FullName;

    public bool IsInstance { get; }
    public Overload[] Overloads { get; }
}

internal sealed class AccessorMeta : MemberMeta
{
    private LuaAccessor? _getter, _setter;

    public AccessorMeta(TypeMeta owner, MemberInfo member, bool isStatic) : base(owner, member.Name)
    {
        Member = member;
        IsStatic = isStatic;
        if (member is FieldInfo f)
        {
            ValueType = f.FieldType;
            CanRead = true;
            // Readonly fields and constants can be read but not assigned.
            CanWrite = !f.IsInitOnly && !f.IsLiteral;
        }
        else
        {
            var p = (PropertyInfo)member;
            ValueType = p.PropertyType;
            // Each accessor is judged by itself: a property with a public get and a private set is
            // readable only, and so is one whose setter alone is marked hidden.
            CanRead = p.GetMethod is { IsPublic: true } && !TypeMeta.IsHidden(p.GetMethod);
            CanWrite = p.SetMethod is { IsPublic: true } && !TypeMeta.IsHidden(p.SetMethod);
        }
    }

    public MemberInfo Member { get; }
    public bool IsStatic { get; }
    public Type ValueType { get; }
    public bool CanRead { get; }
    public bool CanWrite { get; }

    /// <summary>
    /// Compiled on first access and then kept; CanRead and CanWrite are not consulted in these two
    /// properties.
    /// </summary>
    public LuaAccessor Getter => _getter ??= InvokerCompiler.CompileGetter(this);
    public LuaAccessor Setter => _setter ??= InvokerCompiler.CompileSetter(this);
}

internal sealed class ConstantMeta : MemberMeta
{
    public ConstantMeta(TypeMeta owner, string name, object? value) : base(owner, name) => Value = value;
    public object? Value { get; }
}

internal sealed class NestedTypeMeta : MemberMeta
{
    public NestedTypeMeta(TypeMeta owner, Type nested) : base(owner, nested.Name) => Nested = nested;
    public Type Nested { get; }
}

/// <summary>
/// What scripts can reach of one .NET type: members resolved by name on first use and cached
/// (shared by every environment; the compiled invokers too).
/// </summary>
internal sealed class TypeMeta
{
    private static readonly ConcurrentDictionary<Type, TypeMeta> Cache = new();
    /// <summary>
    /// Null is stored as well, so a name that does not exist is searched by reflection once and
    /// then answered from the cache. Instance and static names are kept apart because one type can
    /// be asked for the same name in both ways.
    /// </summary>
    private readonly ConcurrentDictionary<string, MemberMeta?> _instance = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, MemberMeta?> _static = new(StringComparer.Ordinal);
    private MethodGroupMeta? _ctors;
    /// <summary>
    /// Needed beside _ctors because null is a valid answer there: the type has nothing to
    /// construct.
    /// </summary>
    private bool _ctorsBuilt;

    private TypeMeta(Type t)
    {
        Type = t;
        Name = DisplayName(t);
        IsEnum = t.IsEnum;
        IsDelegate = typeof(Delegate).IsAssignableFrom(t);
        // Goes by the non-generic IList, so a type that offers an indexer without that interface,
        // such as Dictionary, is not indexable here.
        IsIndexable = t.IsArray || typeof(IList).IsAssignableFrom(t);
    }

    public Type Type { get; }
    public string Name { get; }
    public bool IsEnum { get; }
    public bool IsDelegate { get; }
    public bool IsIndexable { get; }

    public static TypeMeta For(Type t) => Cache.GetOrAdd(t, static t => new TypeMeta(t));

    public static string DisplayName(Type t)
    {
        // Builds readable names from the inside out: int[] becomes "Int32[]" and List<int> becomes
        // "List<Int32>".
        if (t.IsArray) return DisplayName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var n = t.Name;
            int tick = n.IndexOf('`');
            // A type nested in a generic one can be generic without a backtick in its own name;
            // the name is then used whole.
            if (tick > 0) n = n[..tick];
            return $"{n}<{string.Join(", ", t.GetGenericArguments().Select(DisplayName))}>";
        }
        if (t.IsNested && !t.IsGenericParameter)
            return DisplayName(t.DeclaringType!) + "." + t.Name;
        return t.Name;
    }

    /// <summary>
    /// The exact spelling is tried first, and the alias only when that finds nothing. For "x" on a
    /// value type the second lookup asks for "X", and both names end up cached.
    /// </summary>
    public MemberMeta? FindInstance(string name) => _instance.GetOrAdd(name, n => BuildInstance(n) ?? ValueAlias(n, FindInstance));

    public MemberMeta? FindStatic(string name) => _static.GetOrAdd(name, n => BuildStatic(n) ?? ValueAlias(n, FindStatic));

    /// <summary>
    /// Value types answer to the lower-case spelling of their members too (<c>v.x</c> for <c>X</c>,
    /// <c>Vector3.zero</c>), the way game scripts are written against engine vectors and colours.
    /// </summary>
    private MemberMeta? ValueAlias(string name, Func<string, MemberMeta?> find)
        => Type.IsValueType && !IsEnum && name.Length > 0 && char.IsLower(name[0]) ? find(char.ToUpperInvariant(name[0]) + name[1..]) : null;

    /// <summary>
    /// Built on first use, and reached by scripts through the static name New.
    /// </summary>
    public MethodGroupMeta? Constructors
    {
        get
        {
            if (!_ctorsBuilt)
            {
                _ctors = BuildConstructors();
                _ctorsBuilt = true;
            }
            return _ctors;
        }
    }

    // ---- what is hidden from scripts ----

    public static bool IsHidden(MemberInfo m) => m.IsDefined(typeof(ScriptHiddenAttribute), false);

    /// <summary>Types a script must never get hold of: reflection and raw pointers.</summary>
    public static bool IsBlockedType(Type t)
    {
        // Looks through by-ref, so that an out or ref of a blocked type is judged like the type
        // itself.
        if (t.IsByRef) t = t.GetElementType()!;
        // By-ref-like types such as Span cannot be boxed, so they could not be held as ordinary
        // objects.
        if (t.IsPointer || t.IsByRefLike || t.IsFunctionPointer) return true;
        // Testing assignability also catches derived types: MethodInfo, for example, is blocked
        // through MemberInfo.
        if (t == typeof(Type) || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t)
            || typeof(Module).IsAssignableFrom(t) || typeof(ParameterInfo).IsAssignableFrom(t)
            || typeof(AppDomain).IsAssignableFrom(t))
            return true;
        if (typeof(System.Diagnostics.Process).IsAssignableFrom(t) || t == typeof(System.Diagnostics.ProcessStartInfo))
            return true;
        var ns = t.Namespace;
        return ns is not null && (InNamespace(ns, "System.Reflection") || InNamespace(ns, "System.IO")
            || ns.StartsWith("System.Runtime.InteropServices", StringComparison.Ordinal));
    }

    /// <summary>
    /// Matches whole namespace segments: "System.IO" covers "System.IO.Compression" but would not
    /// cover a namespace that merely starts with the same letters, such as "System.IOx".
    /// </summary>
    private static bool InNamespace(string ns, string root)
        => ns.StartsWith(root, StringComparison.Ordinal) && (ns.Length == root.Length || ns[root.Length] == '.');

    private static bool IsBlockedMethod(MethodBase m)
    {
        // Open generic methods are left out because a lookup by name alone supplies no type
        // arguments to close them with.
        if (IsHidden(m) || m.IsGenericMethodDefinition || m.ContainsGenericParameters) return true;
        if (m.DeclaringType == typeof(object) && m.Name == nameof(GetType)) return true;
        // A method is dropped for what it returns or takes, not just for its own marking, since a
        // blocked result would reach the script.
        if (m is MethodInfo mi && mi.ReturnType != typeof(void) && IsBlockedType(mi.ReturnType)) return true;
        foreach (var p in m.GetParameters())
        {
            var pt = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (pt == typeof(Type)) continue; // a class table is passed as its type: no reflection reaches the script
            if (IsBlockedType(pt)) return true;
        }
        return false;
    }

    // ---- resolution ----

    private IEnumerable<Type> SearchedTypes()
    {
        yield return Type;
        // Reflection on an interface does not list the members of the interfaces it extends, as it
        // does for the base classes of a class, so they are added here after the type itself.
        if (Type.IsInterface)
            foreach (var i in Type.GetInterfaces())
                yield return i;
    }

    /// <summary>
    /// Fields are tried first, then properties, then methods; a hidden or blocked match is skipped
    /// and the search goes on. Null means that the type has no such member for scripts.
    /// </summary>
    private MemberMeta? BuildInstance(string name)
    {
        if (IsDelegate)
        {
            // Delegates expose nothing but Invoke.
            if (name != "Invoke") return null;
            var inv = Type.GetMethod("Invoke")!;
            return new MethodGroupMeta(this, name, true, [Overload.ForMethod(inv)]);
        }
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var t in SearchedTypes())
        {
            var field = t.GetField(name, flags);
            if (field is not null && !IsHidden(field) && !IsBlockedType(field.FieldType))
                return new AccessorMeta(this, field, false);
            // Filters the full list because a property redeclared with new appears once per
            // declaring class. The hidden check follows the choice, so hiding the derived property
            // does not uncover the base property it shadows.
            var prop = MostDerived(t.GetProperties(flags).Where(p => p.Name == name && p.GetIndexParameters().Length == 0));
            if (prop is not null && !IsHidden(prop) && !IsBlockedType(prop.PropertyType))
                return new AccessorMeta(this, prop, false);
        }
        // Special names cover property accessors and operators, which are therefore not callable
        // as plain methods.
        var methods = SearchedTypes().SelectMany(t => t.GetMethods(flags)).Where(m => m.Name == name && !m.IsSpecialName && !IsBlockedMethod(m));
        var group = Dedupe(methods);
        if (group.Length > 0)
            return new MethodGroupMeta(this, name, true, group.Select(m => Overload.ForMethod(m)).ToArray());
        return null;
    }

    /// <summary>
    /// Enum constants come first, then nested types, fields, properties and methods; constructors
    /// come last under the name New, so a static member of that name takes precedence.
    /// </summary>
    private MemberMeta? BuildStatic(string name)
    {
        if (IsEnum)
        {
            // Enum values reach scripts as long whatever their underlying type, so a byte enum
            // member with value 2 is stored as 2L.
            foreach (var f in Type.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.Name == name && !IsHidden(f))
                    return new ConstantMeta(this, name, Convert.ToInt64(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture));
        }
        var nested = Type.GetNestedType(name, BindingFlags.Public);
        if (nested is not null && !IsHidden(nested) && !nested.IsGenericTypeDefinition && !IsBlockedType(nested))
            return new NestedTypeMeta(this, nested);
        // FlattenHierarchy adds public static members of base classes, which reflection otherwise
        // leaves out.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var field = Type.GetField(name, flags);
        if (field is not null && !IsHidden(field) && !IsBlockedType(field.FieldType))
        {
            // A const has no storage to read at run time, so its value is taken from the metadata
            // once and no accessor is needed.
            if (field.IsLiteral)
            {
                var v = field.GetRawConstantValue();
                if (field.FieldType.IsEnum) v = Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
                return new ConstantMeta(this, name, v);
            }
            return new AccessorMeta(this, field, true);
        }
        var prop = MostDerived(Type.GetProperties(flags).Where(p => p.Name == name && p.GetIndexParameters().Length == 0));
        if (prop is not null && !IsHidden(prop) && !IsBlockedType(prop.PropertyType))
            return new AccessorMeta(this, prop, true);
        var group = Dedupe(Type.GetMethods(flags).Where(m => m.Name == name && !m.IsSpecialName && !IsBlockedMethod(m)));
        if (group.Length > 0)
            return new MethodGroupMeta(this, name, false, group.Select(m => Overload.ForMethod(m)).ToArray());
        if (name == "New" && Constructors is { } ctors)
            return ctors;
        return null;
    }

    private MethodGroupMeta? BuildConstructors()
    {
        // These types have no instance that a plain constructor call could create.
        if (IsEnum || IsDelegate || Type.IsAbstract || Type.IsInterface || Type.ContainsGenericParameters) return null;
        var list = Type.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
            .Where(c => !IsBlockedMethod(c))
            .Select(c => Overload.ForMethod(c)).ToList();
        // Reflection lists no parameterless constructor for a struct that does not declare one,
        // yet its default value can still be made. A constructor with only optional parameters
        // does not count as one, because its MaxArgs is above 0.
        if (Type.IsValueType && !list.Any(o => o.MinArgs == 0 && o.MaxArgs == 0))
            list.Insert(0, Overload.DefaultStruct(Type));
        return list.Count == 0 ? null : new MethodGroupMeta(this, "New", false, list.ToArray());
    }

    /// <summary>
    /// Picks the property declared lowest in the class chain: when Derived redeclares a property of
    /// Base, Derived's wins. The first one stays when neither class derives from the other, and an
    /// empty input gives null.
    /// </summary>
    private static PropertyInfo? MostDerived(IEnumerable<PropertyInfo> props)
    {
        PropertyInfo? best = null;
        foreach (var p in props)
            if (best is null || (p.DeclaringType != best.DeclaringType && p.DeclaringType!.IsSubclassOf(best.DeclaringType!)))
                best = p;
        return best;
    }

    /// <summary>Methods hidden by a derived method of the same signature are dropped.</summary>
    private static MethodInfo[] Dedupe(IEnumerable<MethodInfo> methods)
    {
        var bySig = new Dictionary<string, MethodInfo>();
        foreach (var m in methods)
        {
            // Keyed by parameter types alone, since the name is already the same. By-ref types
            // carry a "&" in their full name, so ref int and int remain separate overloads.
            var sig = string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName ?? p.ParameterType.Name));
            // Interfaces are not subclasses of one another, so for them the first method seen
            // stays, which is the one on the searched interface itself.
            if (!bySig.TryGetValue(sig, out var prev) || (m.DeclaringType != prev.DeclaringType && m.DeclaringType!.IsSubclassOf(prev.DeclaringType!)))
                bySig[sig] = m;
        }
        // fewer parameters first: a stable order for ties in overload choice; among forms that take the same
        // arguments, the one with out values first, since scripts get those back as extra results
        return bySig.Values.OrderBy(m => m.GetParameters().Count(p => !p.IsOut))
            .ThenByDescending(m => m.GetParameters().Any(p => p.IsOut)).ToArray();
    }
}
