using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>The engine's generic object calls in forms scripts can reach (the binding does not call generic methods).</summary>
[ScriptVisible]
public static class ObjectHelper
{
    public static EngineObject Instantiate(EngineObject original) => EngineObject.Instantiate(original);

    public static EngineObject Instantiate(EngineObject original, Transform? parent, bool worldPositionStays = false)
        => EngineObject.Instantiate(original, parent, worldPositionStays);

    public static EngineObject Instantiate(EngineObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => EngineObject.Instantiate(original, position, rotation, parent);

    /// <summary>The first component of the type on the object or below it.</summary>
    public static Component? GetComponentInChildren(GameObject go, Type type, bool includeInactive = false)
        => go.GetComponentsInChildren<Component>(includeInactive).FirstOrDefault(type.IsInstanceOfType);
}
