using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Quorvel.Lua;

/// <summary>
/// A script value held by native code: (environment, registry reference, generation). Dispose it when done;
/// one left to the garbage collector is queued by its finalizer and freed on the main thread by
/// <see cref="LuaEnv.Tick"/>. After the environment is disposed, or <see cref="LuaEnv.ReleaseAllHandles"/>,
/// the handle is dead: using it is a logged no-op.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int _disposed;

    private protected LuaRef(LuaEnv env, int reference)
    {
        Env = env;
        Reference = reference;
        Generation = env.HandleGeneration;
    }

    internal LuaEnv Env { get; }
    internal int Reference { get; }
    internal int Generation { get; }

    /// <summary>The environment that handed out this handle.</summary>
    public LuaEnv Environment => Env;

    /// <summary>True while the handle can be used (not disposed, environment alive, not released).</summary>
    public bool IsAlive => Volatile.Read(ref _disposed) == 0 && Env.IsGenerationLive(Generation);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        GC.SuppressFinalize(this);
        Env.ReleaseReference(Reference, Generation);
    }

    ~LuaRef()
    {
        if (_disposed == 0)
            Env.QueueRelease(Reference, Generation);
    }
}

/// <summary>A script function held by native code; also the target of delegates made from script functions.</summary>
public sealed partial class LuaFunctionRef : LuaRef
{
    internal LuaFunctionRef(LuaEnv env, int reference, string? name) : base(env, reference) => Name = name;

    /// <summary>The name it was looked up by, if any (used in error messages).</summary>
    public string? Name { get; }

    /// <summary>A delegate of type <typeparamref name="TDelegate"/> that calls this function.</summary>
    public TDelegate ToDelegate<TDelegate>() where TDelegate : Delegate => (TDelegate)DelegateFactory.Create(typeof(TDelegate), this);

    /// <summary>Calls the function with any arguments (boxed: the slow path), returning its results.</summary>
    public object?[] CallDynamic(params object?[] args)
    {
        var env = Env;
        if (!env.BeginCall(this, args.Length, out var l, out int top)) return [];
        foreach (var a in args) env.PushAny(l, a);
        return env.EndCallDynamic(this, l, top, args.Length);
    }

    internal object? InvokeDynamic(object?[] args, Type returnType)
    {
        var env = Env;
        if (!env.BeginCall(this, args.Length, out var l, out int top))
            return returnType.IsValueType && returnType != typeof(void) ? Activator.CreateInstance(returnType) : null;
        foreach (var a in args) env.PushAny(l, a);
        return env.EndCallAs(this, l, top, args.Length, returnType);
    }
}

/// <summary>
/// A script table held by native code: fields by name or index, named functions, conversion to plain
/// .NET data. Reads and writes go through the table's metamethods when it has a metatable (protected:
/// a script error becomes a <see cref="LuaScriptException"/>).
/// </summary>
public sealed partial class LuaTable : LuaRef
{
    internal LuaTable(LuaEnv env, int reference) : base(env, reference) { }

    public T Get<T>(string key) => Env.TableGet<T>(this, key);
    public T Get<T>(long index) => Env.TableGet<T>(this, index);
    public object? Get(string key) => Env.TableGet<object?>(this, key);
    public void Set<T>(string key, T value) => Env.TableSet(this, key, value);
    public void Set<T>(long index, T value) => Env.TableSet(this, index, value);

    /// <summary>Whether <c>t[name]</c> is a function now (looked up every time).</summary>
    public bool HasFunction(string name) => Env.TableHasFunction(this, name);

    /// <summary>A handle to the function <c>t[name]</c>, or null when it is not a function.</summary>
    public LuaFunctionRef? GetFunction(string name) => Env.TableGetFunction(this, name);

    /// <summary>Installs a native function as <c>t[name]</c> (see <see cref="LuaEnv.SetFunction"/>).</summary>
    public void SetFunction(string name, Delegate function) => Env.SetFunction(this, name, function);

    /// <summary>Every pair, one level deep: nested tables as <see cref="LuaTable"/>, functions as <see cref="LuaFunctionRef"/>, native objects as themselves, numbers as long or double.</summary>
    public List<KeyValuePair<object, object?>> Pairs() => Env.TablePairs(this);

    /// <summary>The raw length (<c>#t</c> without metamethods).</summary>
    public long Length => Env.TableLength(this);

    /// <summary>
    /// Every pair as a dictionary (keys: long for integers, double for other numbers, string, bool); nested
    /// tables as dictionaries too. Values of other kinds (functions, native objects, threads) are dropped
    /// unless <paramref name="keepNonData"/> (then functions come as <see cref="LuaFunctionRef"/> and native
    /// objects as themselves). A table that contains itself raises <see cref="LuaException"/>.
    /// </summary>
    public Dictionary<object, object?> ToDictionary(bool keepNonData = false) => Env.TableToDictionary(this, keepNonData);

    /// <summary>The sequence t[1..#t] as a list (nested tables as dictionaries, see <see cref="ToDictionary"/>).</summary>
    public List<object?> ToList(bool keepNonData = false) => Env.TableToList(this, keepNonData);

    /// <summary>
    /// Plain data for serialisers: a table whose kept keys are exactly 1..n (n ≥ 0) becomes
    /// <c>List&lt;object?&gt;</c>, any other table <c>Dictionary&lt;string, object?&gt;</c> (keys as text);
    /// integral numbers become long, other numbers double; functions, native objects and threads are dropped.
    /// </summary>
    public object ToPlainData() => Env.TableToPlainData(this);

    /// <summary>Whether both handles refer to the same table.</summary>
    public bool SameAs(LuaTable other) => Env.SameValue(this, other);
}

/// <summary>
/// Makes a delegate of any type from a script function: the delegate is bound directly to one of the
/// typed <see cref="LuaFunctionRef"/> Call/Invoke methods (cached per delegate type), so calling it
/// boxes nothing for numeric arguments. Signatures with ref/out/in parameters or more than six parameters
/// go through a small emitted method over the boxed path: the arguments' values go to the script (a ref
/// or out argument's current value; nothing is written back) and its result comes back as the return type.
/// </summary>
internal static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, MethodInfo?> Direct = new();
    private static readonly ConcurrentDictionary<Type, Func<LuaFunctionRef, Delegate>> Fallback = new();

    public static Delegate Create(Type delegateType, LuaFunctionRef target)
    {
        var mi = Direct.GetOrAdd(delegateType, FindDirect);
        if (mi is not null)
            return Delegate.CreateDelegate(delegateType, target, mi);
        return Fallback.GetOrAdd(delegateType, BuildFallback)(target);
    }

    private static MethodInfo? FindDirect(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke");
        if (invoke is null) return null;
        var ps = invoke.GetParameters();
        if (ps.Length > 6 || ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike))
            return null;
        if (invoke.ReturnType.IsByRef || invoke.ReturnType.IsByRefLike || invoke.ReturnType.IsPointer)
            return null;
        bool isVoid = invoke.ReturnType == typeof(void);
        string name = isVoid ? nameof(LuaFunctionRef.Call) : nameof(LuaFunctionRef.Invoke);
        int arity = ps.Length + (isVoid ? 0 : 1);
        var m = typeof(LuaFunctionRef).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(x => x.Name == name && x.GetParameters().Length == ps.Length
                && (x.IsGenericMethodDefinition ? x.GetGenericArguments().Length : 0) == arity);
        if (m is null) return null;
        if (arity == 0) return m;
        var types = ps.Select(p => p.ParameterType).ToList();
        if (!isVoid) types.Add(invoke.ReturnType);
        return m.MakeGenericMethod(types.ToArray());
    }

    private static readonly MethodInfo InvokeDynamicMethod =
        typeof(LuaFunctionRef).GetMethod(nameof(LuaFunctionRef.InvokeDynamic), BindingFlags.NonPublic | BindingFlags.Instance)!;

    private static readonly MethodInfo TypeFromHandle = typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!;

    // One emitted method per delegate type, (target, arguments...) → InvokeDynamic(boxed arguments, return type),
    // bound to each target as a closed delegate. Emitting a few instructions costs far less than compiling an
    // expression tree, whose compiler would first have to be compiled itself.
    private static Func<LuaFunctionRef, Delegate> BuildFallback(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        var returnType = invoke.ReturnType;
        if (returnType.IsByRef || returnType.IsByRefLike || returnType.IsPointer
            || parameters.Any(p => p.ParameterType.IsPointer || p.ParameterType.IsByRefLike || (p.ParameterType.GetElementType()?.IsByRefLike ?? false)))
            throw new NotSupportedException($"A script function cannot become a {delegateType.Name}: pointer and span-like parameters or results have no script value.");

        var method = new DynamicMethod("lua " + delegateType.Name, returnType,
            [typeof(LuaFunctionRef), .. parameters.Select(p => p.ParameterType)], typeof(LuaFunctionRef).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4, parameters.Length);
        il.Emit(OpCodes.Newarr, typeof(object));
        for (int i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldarg, i + 1);
            if (type.IsByRef)
            {
                type = type.GetElementType()!;
                il.Emit(OpCodes.Ldobj, type);
            }
            if (type.IsValueType)
                il.Emit(OpCodes.Box, type);
            il.Emit(OpCodes.Stelem_Ref);
        }
        il.Emit(OpCodes.Ldtoken, returnType);
        il.Emit(OpCodes.Call, TypeFromHandle);
        il.Emit(OpCodes.Callvirt, InvokeDynamicMethod);
        if (returnType == typeof(void))
            il.Emit(OpCodes.Pop);
        else
            il.Emit(OpCodes.Unbox_Any, returnType);
        il.Emit(OpCodes.Ret);
        return target => method.CreateDelegate(delegateType, target);
    }
}
