using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The saved fields of a component or record type: public fields not marked non-serialized, and non-public ones
/// marked <see cref="SerializedAttribute"/>, from the most derived type up to the engine's base classes.
/// </summary>
public static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(Behaviour) && cur != typeof(Component)
             && cur != typeof(EngineObject) && cur != typeof(Transform); cur = cur.BaseType)
        {
            // Base classes first, each in declaration order, so written data reads in the order fields are declared.
            int at = 0;
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsNotSerialized || f.Name.Contains('<'))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                {
                    if (!typeof(Delegate).IsAssignableFrom(f.FieldType))
                        list.Insert(at++, f);
                }
            }
        }
        return list.ToArray();
    });
}
