using System.Reflection;

namespace Quorvel.Engine;

/// <summary>
/// Component, transform and configuration-asset types by the names data files use: the short name
/// ("Spinner") or the full name ("Game.Spinner"). Types in loaded assemblies are found on their own; a type
/// registered here wins over them, which also settles a short name that two assemblies share.
/// </summary>
public static class DataTypes
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Type> Registered = new(StringComparer.Ordinal);
    static Dictionary<string, Type?>? _scanned;
    static int _assembliesSeen; // moves on with every load of an assembly that may add types

    static DataTypes()
    {
        // Only an assembly built against the engine can add a type; the many others a run loads keep the look-up.
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (e.LoadedAssembly.IsDynamic || !CanHoldDataTypes(e.LoadedAssembly))
                return;
            lock (Gate)
            {
                _scanned = null;
                _assembliesSeen++;
            }
        };
    }

    /// <summary>Makes a type known by its short and full names.</summary>
    public static void Register(Type type)
    {
        if (!IsDataType(type))
            throw new ArgumentException($"{type.FullName} is not a component or configuration asset type.", nameof(type));
        lock (Gate)
        {
            Registered[type.Name] = type;
            Registered[type.FullName ?? type.Name] = type;
        }
    }

    /// <summary>The type of that short or full name, or null when none (or, for a short name, more than one) is known.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (Registered.TryGetValue(name, out var type))
                return type;
            _scanned ??= Scan();
            return _scanned.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// Looks through the loaded assemblies now rather than at the first look-up of an unregistered name: a start-up
    /// can do it on a worker thread while the window opens. Registrations and look-ups go on meanwhile; the result
    /// is kept only when no assembly that may add types loaded during the look.
    /// </summary>
    public static void Preload()
    {
        int seen;
        lock (Gate)
        {
            if (_scanned is not null)
                return;
            seen = _assembliesSeen;
        }
        var scanned = Scan();
        lock (Gate)
        {
            if (_assembliesSeen == seen)
                _scanned ??= scanned;
        }
    }

    /// <summary>Forgets the look-through of the assemblies, as in a fresh process; registrations stay.</summary>
    internal static void ForgetLookUpForTests()
    {
        lock (Gate)
            _scanned = null;
    }

    /// <summary>The name a writer puts in data: the short name when it finds this type, else the full name.</summary>
    public static string NameOf(Type type) => Find(type.Name) == type ? type.Name : type.FullName ?? type.Name;

    static bool IsDataType(Type t)
        => !t.IsAbstract && !t.IsGenericTypeDefinition && (typeof(Component).IsAssignableFrom(t) || typeof(ConfigAsset).IsAssignableFrom(t));

    static Dictionary<string, Type?> Scan()
    {
        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !CanHoldDataTypes(assembly))
                continue;
            foreach (var t in TypesOf(assembly))
            {
                if (!IsDataType(t))
                    continue;
                map[t.FullName ?? t.Name] = t;
                // A short name shared by two types stays unresolved (null) until one is registered.
                map[t.Name] = map.TryGetValue(t.Name, out var other) && other != t ? null : t;
            }
        }
        return map;
    }

    // Only the engine and assemblies built against it can declare components.
    static bool CanHoldDataTypes(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        return assembly == engine || assembly.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name);
    }

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
