using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Base of everything the engine owns (objects, components, assets). A destroyed object compares equal to
/// null and is false in a boolean test, so callers can keep references and test them safely.
/// </summary>
public abstract class EngineObject
{
    static int _nextId;

    readonly int _instanceId = Interlocked.Increment(ref _nextId);
    string _name = "";

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public HideFlags hideFlags { get; set; }

    /// <summary>True once the object has been destroyed (after the end of the frame that asked for it).</summary>
    internal bool IsDestroyed { get; private protected set; }

    /// <summary>True from the call to Destroy until the object is really gone.</summary>
    internal bool IsDestroyPending { get; set; }

    public int GetInstanceID() => _instanceId;

    public override string ToString() => $"{_name} ({GetType().Name})";

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a);
        bool bNull = !IsAlive(b);
        if (aNull || bNull)
            return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => _instanceId;

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        EngineWorld.Current.Destruction.Schedule(obj, delaySeconds);
    }

    /// <summary>Destroys the object now; prefer <see cref="Destroy"/> inside a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>Moves a root object (or the root of a component's object) into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null)
            return;
        var root = go.transform.root.gameObject;
        EngineWorld.Current.Scenes.MoveToPersistent(root);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => (T)ObjectCloner.Clone(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => (T)ObjectCloner.Clone(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        var clone = (T)ObjectCloner.Clone(original, parent, false);
        var t = clone switch
        {
            GameObject g => g.transform,
            Component c => c.transform,
            _ => null,
        };
        if (t is not null)
        {
            t.position = position;
            t.rotation = rotation;
        }
        return clone;
    }

    /// <summary>Called once when the object is really destroyed; the subclass tears down and marks itself.</summary>
    internal virtual void DestroyNow() => IsDestroyed = true;
}
