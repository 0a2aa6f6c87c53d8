using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Registry of component singletons. Those from <see cref="GetMono{T}"/> live under the registry's own object
/// "SingletonMng", which survives scene loads; those from <see cref="GetMonoDontDestroy{T}"/> on their own objects.
/// </summary>
public sealed class SingletonMng : Behaviour, ISingleton
{
    public static readonly Dictionary<Type, ISingleton> map = new();
    public static readonly Dictionary<Type, ISingleton> mapDontDestroy = new();
    static readonly object HandlersLock = new();
    static Action? _onDestroy;

    /// <summary>Called when the registry's object is destroyed.</summary>
    public static event Action OnSingtonMngDestroy
    {
        add { lock (HandlersLock) _onDestroy += value; }
        remove { lock (HandlersLock) _onDestroy -= value; }
    }

    public static T GetMono<T>() where T : Component, ISingleton => (T)Get(typeof(T), map, underRegistry: true);

    public static T GetMonoDontDestroy<T>() where T : Component, ISingleton => (T)Get(typeof(T), mapDontDestroy, underRegistry: false);

    public static bool Contains<T>() where T : Component, ISingleton => Live(map, typeof(T)) is not null;

    public static T PushMono<T>(T o) where T : Component, ISingleton
    {
        if (Live(map, typeof(T)) is not null)
            throw new InvalidOperationException($"A singleton of type {typeof(T).Name} is already registered.");
        map[typeof(T)] = o;
        return o;
    }

    /// <summary>Destroys the registry's object (making it first when there is none).</summary>
    public static void Destroy() => EngineObject.Destroy(GetMono<SingletonMng>().gameObject);

    public void SingletonInit() => DontDestroyOnLoad(gameObject);

    protected override void OnDestroy()
    {
        Action? handlers;
        lock (HandlersLock)
            handlers = _onDestroy;
        handlers?.Invoke();
        map.Clear();
    }

    static ISingleton Get(Type type, Dictionary<Type, ISingleton> registry, bool underRegistry)
    {
        if (Live(registry, type) is { } existing)
            return existing;
        var go = new GameObject(type.Name);
        if (underRegistry && type != typeof(SingletonMng))
            go.transform.SetParent(GetMono<SingletonMng>().transform, false);
        var component = (ISingleton)go.AddComponent(type);
        registry[type] = component;
        if (!underRegistry)
            DontDestroyOnLoad(go);
        component.SingletonInit();
        return component;
    }

    /// <summary>The registered component, unless the engine has destroyed it since (a new run, a teardown).</summary>
    static ISingleton? Live(Dictionary<Type, ISingleton> registry, Type type)
    {
        if (!registry.TryGetValue(type, out var s))
            return null;
        if (s is EngineObject o && !EngineObject.IsAlive(o))
        {
            registry.Remove(type);
            return null;
        }
        return s;
    }
}
