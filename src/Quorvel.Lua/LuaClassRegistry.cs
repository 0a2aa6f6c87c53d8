using System.Reflection;

namespace Quorvel.Lua;

/// <summary>
/// The classes scripts reach by plain name through <c>CS</c>: registered types, and every public type of an
/// assembly opened with <see cref="RegisterAssembly"/> (found on first use, then cached), with the public types
/// nested in them as <c>CS.Outer.Inner</c>. Objects of other types reach scripts as opaque values that can
/// only be passed back to native code.
/// </summary>
public sealed class LuaClassRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _names = new();
    private readonly Dictionary<Type, bool> _reachable = new();
    private readonly List<Assembly> _open = new();
    private Dictionary<string, List<Type>>? _openIndex;

    /// <summary>
    /// Makes every public, non-generic top-level type of <paramref name="assembly"/> reachable by its plain name,
    /// resolved on first use. Registered types win over these; a name two opened types share is reached only
    /// once one of them is registered under it. Never open the base library: reflection, files and processes
    /// stay out of reach because only the assemblies opened here are searched.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (_open.Contains(assembly)) return;
        _open.Add(assembly);
        _openIndex = null;
        _reachable.Clear();
        Version++;
    }

    private Dictionary<string, List<Type>> OpenIndex()
    {
        if (_openIndex is not null) return _openIndex;
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in _open)
            foreach (var t in ExportedTypes(assembly))
            {
                if (t.IsNested || t.IsGenericTypeDefinition || t.IsDefined(typeof(ScriptHiddenAttribute), false) || TypeMeta.IsBlockedType(t))
                    continue;
                if (!index.TryGetValue(t.Name, out var list))
                    index[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        return _openIndex = index;
    }

    private static Type[] ExportedTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is { IsPublic: true }).ToArray()!;
        }
    }

    /// <summary>The one opened type of that name (none, or two: null with a reason).</summary>
    private Type? FindOpen(string name, out string? ambiguity)
    {
        ambiguity = null;
        if (_open.Count == 0 || !OpenIndex().TryGetValue(name, out var candidates)) return null;
        if (candidates.Count == 1) return candidates[0];
        ambiguity = string.Join(", ", candidates.Select(c => c.FullName));
        return null;
    }

    /// <summary>Registers every type of <paramref name="assembly"/> marked <see cref="ScriptVisibleAttribute"/>.</summary>
    public int RegisterMarked(Assembly assembly)
    {
        var marked = MarkedTypes.GetOrAdd(assembly, FindMarked);
        foreach (var (t, name) in marked)
            Register(t, name);
        return marked.Length;
    }

    /// <summary>The marked types of each assembly, found once per process (an assembly's types never change):
    /// reading every type's attributes is the slow part of making an environment.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, (Type Type, string? Name)[]> MarkedTypes = new();

    private static (Type Type, string? Name)[] FindMarked(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t is not null).ToArray()!;
        }
        var marked = new List<(Type, string?)>();
        foreach (var t in types)
        {
            if (t.GetCustomAttribute<ScriptVisibleAttribute>(false) is { } mark)
                marked.Add((t, mark.Name));
        }
        return marked.ToArray();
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

    /// <summary>A class by the name a script wrote: registered, or found in an opened assembly (and registered then).</summary>
    internal bool TryGetByName(string name, out Type type, out string? ambiguity)
    {
        ambiguity = null;
        if (_byName.TryGetValue(name, out type!))
            return true;
        if (FindOpen(name, out ambiguity) is not { } found)
            return false;
        // cached under its name; it was reachable already, so nothing derived from the registry changes
        _byName[name] = found;
        _names.TryAdd(found, name);
        type = found;
        return true;
    }

    /// <summary>Registered, public in an opened assembly, or public and nested (at any depth) in one of those.</summary>
    internal bool IsReachable(Type t)
    {
        if (_reachable.TryGetValue(t, out var r))
            return r;
        r = _names.ContainsKey(t)
            || (!t.IsNested && t.IsPublic && _open.Contains(t.Assembly) && FindOpen(t.Name, out _) == t)
            || (t.IsNested && (t.IsNestedPublic) && !t.IsDefined(typeof(ScriptHiddenAttribute), false)
                && t.DeclaringType is { } outer && !t.ContainsGenericParameters && IsReachable(outer));
        _reachable[t] = r;
        return r;
    }

    internal string ScriptName(Type t)
    {
        if (_names.TryGetValue(t, out var n)) return n;
        if (!t.IsNested && FindOpen(t.Name, out _) == t) return t.Name;
        if (t.IsNested && t.DeclaringType is { } outer) return ScriptName(outer) + "." + t.Name;
        return TypeMeta.DisplayName(t);
    }
}
