/*
 * Gives a component access to its object and forwards naming, tags, lookups and messages to it, so
 * they act on the whole object and not on this component alone. AttachTo has to run before any of
 * these members is used. Destruction goes through DestroyNow, which lets the lifecycle act first,
 * then takes the component off its object and marks it destroyed.
 */
namespace Quorvel.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>. Components live and die with their object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until AttachTo sets it. DestroyNow doesn't clear it, so the object can still be reached
    /// from a destroyed component.
    /// </summary>
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// Hides the base property without overriding it: through an EngineObject reference the
    /// component's own stored name is used, not the object's.
    /// </summary>
    public new string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    internal void AttachTo(GameObject owner) => _gameObject = owner;

    /// <summary>True when the owning object is in the hierarchy (not for a component being torn down).</summary>
    internal bool HasOwner => _gameObject is not null;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.SendMessage(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // An object needs its transform, so the request is logged and nothing changes.
        if (this is Transform)
        {
            Log.Error("Can't destroy a Transform; destroy its object instead.");
            return;
        }
        // Runs while the component is still in its object's list; the removal and the destroyed
        // flag come after it.
        Internal.EngineWorld.Current.Lifecycle.DestroyComponent(this);
        _gameObject?.RemoveComponent(this);
        base.DestroyNow();
    }

    /// <summary>
    /// Sets just the flag, without the lifecycle call or the removal from the object that
    /// DestroyNow performs.
    /// </summary>
    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Hook for subclasses of the engine that keep world-space caches (rendering, physics).</summary>
    internal virtual void OnTransformChanged() { }
}
