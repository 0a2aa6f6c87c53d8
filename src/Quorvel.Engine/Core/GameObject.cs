/*
 * Holds an object's components in one list and answers lookups by walking that list, the children
 * or the parents. The public constructor places the object in a scene and makes it active before
 * adding components, while CreateShell builds one with only a transform and leaves the rest to its
 * caller. Activation, added behaviours and destruction are handed to the world's lifecycle, and
 * messages to MessageDispatch. Lookups skip components already marked destroyed, so an entry still
 * in the list is not returned.
 */
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>An object in a scene: a name, a transform, components, an active state, a layer and a tag.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Lookup order is list order. Both constructors add the transform first, and SetTransform
    /// swaps it in place.
    /// </summary>
    internal readonly List<Component> Components = new(4);
    Transform _transform;
    bool _activeSelf = true;
    /// <summary>
    /// Effective active state, stored so that reads needn't climb the parents. It starts false for
    /// a shell.
    /// </summary>
    internal bool ActiveInHierarchyCached;
    internal Scene? OwnerScene;
    string _tag = "Untagged";

    public GameObject() : this("GameObject") { }

    /// <summary>Creates an active root object in the scene being built (or the active scene) with the given components.
    /// A <see cref="Transform"/> subtype among them (a rectangle transform) becomes the object's transform.</summary>
    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        // The first transform type in the list wins; the loop below skips all transform types, so
        // a further one has no effect.
        var transformType = components.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        _transform = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        _transform.AttachTo(this);
        Components.Add(_transform);
        var world = EngineWorld.Current;
        // The object must be in a scene and active before the loop below, because AddComponent
        // starts the lifecycle of each behaviour at once.
        world.Scenes.AddRoot(this, world.Scenes.SceneForNewObjects);
        ActiveInHierarchyCached = true;
        foreach (var type in components)
        {
            if (!typeof(Transform).IsAssignableFrom(type))
                AddComponent(type);
        }
    }

    /// <summary>An object outside every scene and lifecycle, for clones and data loading to fill in.</summary>
    GameObject(string name, Type transformType, bool activeSelf, bool _)
    {
        this.name = name;
        _activeSelf = activeSelf;
        _transform = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        _transform.AttachTo(this);
        Components.Add(_transform);
    }

    /// <summary>
    /// The shell gets no scene, no root entry and no cached active state, even when activeSelf is
    /// true; the caller has to supply them.
    /// </summary>
    internal static GameObject CreateShell(string name, Type transformType, bool activeSelf)
        => new(name, transformType, activeSelf, false);

    public Transform transform => _transform;

    public GameObject gameObject => this;

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// A destroyed object reports inactive whatever the cached value still says.
    /// </summary>
    public bool activeInHierarchy => ActiveInHierarchyCached && !IsDestroyed;

    public int layer { get; set; }

    public string tag
    {
        get => _tag;
        // Null and empty both become "Untagged", so the tag is never empty.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>
    /// An object without a scene of its own takes the one held by its root.
    /// </summary>
    public Scene scene => OwnerScene ?? transform.root.gameObject.OwnerScene!;

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        // Stored before the refresh so that the lifecycle sees the new value. Setting the same
        // value again returns early and causes no refresh.
        _activeSelf = value;
        EngineWorld.Current.Lifecycle.RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        // A transform type replaces the current transform instead of joining it, so the object
        // keeps exactly one through this path.
        if (typeof(Transform).IsAssignableFrom(type))
            return EngineWorld.Current.Lifecycle.ReplaceTransform(this, type);
        // Also accepts a parameterless constructor that isn't public; a type without any
        // parameterless constructor makes this throw.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component (used by clones and scene data) and runs its lifecycle.</summary>
    internal void AttachComponent(Component component, bool runLifecycle = true)
    {
        // The owner and the list entry come before the lifecycle call, so a hook such as Awake can
        // already use gameObject and find its own component.
        component.AttachTo(this);
        Components.Add(component);
        if (runLifecycle && component is Behaviour behaviour)
            EngineWorld.Current.Lifecycle.Added(behaviour);
    }

    /// <summary>
    /// Keeps the old transform's place in the list. It does not attach the new one to this object;
    /// that is up to the caller.
    /// </summary>
    internal void SetTransform(Transform transform)
    {
        int index = Components.IndexOf(_transform);
        Components[index] = transform;
        _transform = transform;
    }

    internal void RemoveComponent(Component component) => Components.Remove(component);

    /// <summary>
    /// Returns the first match in list order, or null. T may be an interface, as the constraint
    /// only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    /// <summary>
    /// Compares the exact short type name, without namespace or base types: "Behaviour" does not
    /// find a class derived from it.
    /// </summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in Components)
        {
            if (!c.IsDestroyed && c.GetType().Name == typeName)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Empties the caller's list before filling it, so one list can be reused between calls but
    /// results can't be gathered over several.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in Components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself.
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // Depth first: everything below the first child is searched before the second child is
        // looked at.
        foreach (var child in _transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to one shared list, an object's own components before those of its descendants, with
    /// the same pruning of inactive branches as GetComponentInChildren.
    /// </summary>
    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        foreach (var c in Components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        foreach (var child in _transform.Children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t.parent)
        {
            // Starts with this object. Unlike the search through children, an inactive object is
            // only passed over and the climb goes on to its parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy)
                continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy)
                continue;
            // Results run from this object towards the root, and in list order within each object.
            foreach (var c in t.gameObject.Components)
            {
                if (c is T found && !c.IsDestroyed)
                    list.Add(found);
            }
        }
        return list.ToArray();
    }

    // ---- messages ----

    /// <summary>Calls the named method on every component of this object that has it.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = MessageDispatch.SendToObject(this, methodName, value);
        // Having no receiver is an error only when the caller requires one; with other options the
        // call ends silently.
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error("SendMessage {0} has no receiver!", methodName);
    }

    /// <summary>Calls the named method on every component of this object and of all its descendants.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = Broadcast(this, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error("BroadcastMessage {0} has no receiver!", methodName);
    }

    static bool Broadcast(GameObject go, string methodName, object? value)
    {
        bool received = MessageDispatch.SendToObject(go, methodName, value);
        // Walks a copy, since a called method may add, move or remove children and so change the
        // list during the loop.
        foreach (var child in go._transform.Children.ToArray())
            received |= Broadcast(child.gameObject, methodName, value);
        return received;
    }

    // ---- lookups ----

    /// <summary>
    /// Finds an object by name or by path from the roots of the loaded scenes ("UI/Canvas/booting").
    /// Inactive objects are found too, so start scenes can look up parts they keep hidden.
    /// </summary>
    public static GameObject? Find(string path) => EngineWorld.Current.Scenes.Find(path);

    public static GameObject? FindWithTag(string tag) => EngineWorld.Current.Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineWorld.Current.Scenes.FindAllWithTag(tag);

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // Doesn't set the destroyed flag itself. The setter is closed to code outside the class
        // hierarchy, which is why MarkDestroyed exists.
        EngineWorld.Current.Lifecycle.DestroyObject(this);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Scene unloads tear objects down at once, outside the end-of-frame queue.</summary>
    internal void DestroyNowFromScene() => DestroyNow();
}
