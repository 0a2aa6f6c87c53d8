using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Scenes by name. Loads take effect at the start of a later frame, never in the middle of one.</summary>
public static class SceneManager
{
    static SceneRegistry R => EngineWorld.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => R.SceneLoaded += value;
        remove => R.SceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => R.SceneUnloaded += value;
        remove => R.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => R.ActiveSceneChanged += value;
        remove => R.ActiveSceneChanged -= value;
    }

    /// <summary>Makes a scene built by code loadable by name.</summary>
    public static void RegisterScene(string name, Action<Scene> build) => R.Register(name, build);

    /// <summary>Adds a source of scenes (scene files, bundles); later sources win over earlier ones.</summary>
    public static void AddSceneSource(ISceneSource source) => R.AddSource(source);

    public static void RemoveSceneSource(ISceneSource source) => R.RemoveSource(source);

    public static bool HasScene(string name) => R.Exists(name);

    public static int sceneCount => R.Loaded.Count;

    public static Scene GetActiveScene() => R.Active;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == R.Persistent)
            return false;
        R.SetActive(scene);
        return true;
    }

    public static Scene GetSceneAt(int index) => R.Loaded[index];

    public static Scene? GetSceneByName(string name) => R.GetByName(name);

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene persistentScene => R.Persistent;

    /// <summary>Loads at the start of the next frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.Request(name, mode, async: false);

    /// <summary>Loads over the next frames: progress below 1, then done (progress 1) and <c>completed</c>.
    /// Returns null, after logging, for a scene nobody can build.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.Request(name, mode, async: true);

    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = R.GetByName(name);
        if (scene is null || scene == R.Persistent)
            return null;
        var op = new AsyncOperation();
        R.Unload(scene);
        op.Complete();
        return op;
    }
}
