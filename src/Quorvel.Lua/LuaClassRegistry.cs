using System.Reflection;

namespace Quorvel.Lua;

/// <summary>
/// The classes scripts reach by plain name through <c>CS</c>. Only registered types (and the public
/// types nested in them, as <c>CS.Outer.Inner</c>) expose members; objects of other types reach scripts
/// as opaque values that can only be passed back to native code.
/// </summary>
public sealed class LuaClassRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _names = new();
    private readonly Dictionary<Type, bool> _reachable = new();

    /// <summary>Registers every type of <paramref name="assembly"/> marked <see cref="ScriptVisibleAttribute"/>.</summary>
    public int RegisterMarked(Assembly assembly)
    {
        int n = 0;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t is not null).ToArray()!;
        }
        foreach (var t in types)
        {
            var mark = t.GetCustomAttribute<ScriptVisibleAttribute>(false);
            if (mark is null) continue;
            Register(t, mark.Name);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Registers a type under its plain name (or <paramref name="name"/>). A nested type is reachable through
    /// its registered outer type and also under its own name when registered itself. Two different types
    /// under one name are an error: give one another name.
    /// </summary>
    public void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"open generic type {type} cannot be registered; register a closed type under a name", nameof(type));
        if (TypeMeta.IsBlockedType(type))
            throw new ArgumentException($"{type} cannot be made visible to scripts", nameof(type));
        name ??= type.IsGenericType ? TypeMeta.DisplayName(type) : type.Name;
        if (_byName.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"CS.{name} is already {existing.FullName}; register {type.FullName} under another name");
        _byName[name] = type;
        _names.TryAdd(type, name);
        _reachable.Clear();
        Version++;
    }

    /// <summary>Changes with every registration (environments drop what they derived from the old set).</summary>
    internal int Version { get; private set; }

    public void Register<T>(string? name = null) => Register(typeof(T), name);

    public void Register(IEnumerable<Type> types)
    {
        foreach (var t in types) Register(t);
    }

    public bool IsRegistered(Type type) => _names.ContainsKey(type);

    public IReadOnlyCollection<Type> Types => _names.Keys;

    internal bool TryGetByName(string name, out Type type) => _byName.TryGetValue(name, out type!);

    /// <summary>Registered, or public and nested (at any depth) in a registered type.</summary>
    internal bool IsReachable(Type t)
    {
        if (_reachable.TryGetValue(t, out var r))
            return r;
        r = _names.ContainsKey(t)
            || (t.IsNested && (t.IsNestedPublic) && !t.IsDefined(typeof(ScriptHiddenAttribute), false)
                && t.DeclaringType is { } outer && !t.ContainsGenericParameters && IsReachable(outer));
        _reachable[t] = r;
        return r;
    }

    internal string ScriptName(Type t)
    {
        if (_names.TryGetValue(t, out var n)) return n;
        if (t.IsNested && t.DeclaringType is { } outer) return ScriptName(outer) + "." + t.Name;
        return TypeMeta.DisplayName(t);
    }
}
