using Quorvel.Benchmarks.Script;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.SampleGame;

/// <summary>
/// The sample game booted in this process from the player's built content (Resources, StreamingAssets and fonts
/// of src/Quorvel.Player's Release output, built first), on a backend and clock the caller picks, with
/// a fresh data folder. The version service of the build settings is not running, so the update check fails at
/// once and the built-in version plays. The log is kept out of the console and watched for the game's lines.
/// </summary>
internal sealed class FoodTownInProcess : IDisposable
{
    public const string Ready = "main: first screen ready";

    readonly string _data = Directory.CreateTempSubdirectory("quorvel-food-town-").FullName;
    readonly Action<string, string, LogType> _listener;
    volatile bool _ready;

    FoodTownInProcess(IPlatformBackend backend, IClock clock)
    {
        string player = PlayerFolder();
        Resources.RootPath = Path.Combine(player, "Resources");
        BuildSettings.Current = BuildSettings.LoadFromFolder(Resources.RootPath);
        var device = DeviceProfile.Android();
        device.PersistentDataPath = _data;
        device.StreamingAssetsPath = Path.Combine(player, "StreamingAssets");
        var font = Font.FromFile(Path.Combine(player, "fonts", "DroidSansFallbackFull.ttf"));
        font.fallback = Font.FromFile(Path.Combine(player, "fonts", "DejaVuSans.ttf"));
        Font.Default = font;
        _listener = (message, _, type) =>
        {
            if (message == Ready)
                _ready = true;
            if (type is LogType.Error or LogType.Exception && !message.StartsWith("Updater.", StringComparison.Ordinal))
                Errors.Add(message);
        };
        Log.EchoToConsole = false;
        Log.MessageReceived += _listener;
        Host = new EngineHost(backend, device, clock, device.ProductName);
        SceneManager.AddSceneSource(StartScenes.FromResources(Resources.RootPath));
    }

    public EngineHost Host { get; }

    /// <summary>Error lines other than the expected failure of the update check.</summary>
    public List<string> Errors { get; } = [];

    public static FoodTownInProcess Headless() => new(new HeadlessBackend(), new ManualClock());

    public static FoodTownInProcess On(IPlatformBackend backend) => new(backend, new StopwatchClock());

    /// <summary>Loads the start scene and runs <paramref name="frame"/> until the game's first screen is ready;
    /// the frames it took.</summary>
    public int Boot(Action frame, int maxFrames = 5000)
    {
        SceneManager.LoadScene("Loader");
        int frames = 0;
        while (!_ready && frames < maxFrames)
        {
            frame();
            frames++;
        }
        if (!_ready)
            throw new InvalidOperationException($"the game was not ready after {maxFrames} frames; errors: {string.Join(" / ", Errors)}");
        return frames;
    }

    public LuaEnvFigures Scripts => new(Quorvel.Client.Game.currentLuaEnv ?? throw new InvalidOperationException("the scripts did not start"));

    /// <summary>Objects of every loaded scene and of the scene kept across loads by path, inactive ones included:
    /// what grows between two of these is what leaks.</summary>
    public static Dictionary<string, int> ObjectPaths()
    {
        var counts = new Dictionary<string, int>();
        var roots = new List<GameObject>();
        for (int i = 0; i <= SceneManager.sceneCount; i++)
        {
            var scene = i < SceneManager.sceneCount ? SceneManager.GetSceneAt(i) : SceneManager.persistentScene;
            scene.GetRootGameObjects(roots);
            foreach (var root in roots)
                Count(root.transform, root.name);
        }
        return counts;

        void Count(Transform t, string path)
        {
            counts[path] = counts.GetValueOrDefault(path) + 1;
            foreach (var c in t.gameObject.GetComponents<Component>())
                counts[path + " [" + c.GetType().Name + "]"] = counts.GetValueOrDefault(path + " [" + c.GetType().Name + "]") + 1;
            for (int i = 0; i < t.childCount; i++)
                Count(t.GetChild(i), path + "/" + t.GetChild(i).name);
        }
    }

    /// <summary>Objects of every loaded scene and of the scene kept across loads, inactive ones included.</summary>
    public static int ObjectCount()
    {
        int count = 0;
        var roots = new List<GameObject>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            SceneManager.GetSceneAt(i).GetRootGameObjects(roots);
            foreach (var root in roots)
                count += Below(root.transform);
        }
        SceneManager.persistentScene.GetRootGameObjects(roots);
        foreach (var root in roots)
            count += Below(root.transform);
        return count;

        static int Below(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.childCount; i++)
                n += Below(t.GetChild(i));
            return n;
        }
    }

    static string PlayerFolder()
    {
        var root = ScriptBootBenchmarks.RepoRoot();
        // Building the player builds the content into it, so what runs here is the current content.
        ScriptBootBenchmarks.Exec("dotnet", ["build", Path.Combine(root, "src", "Quorvel.Player"), "-c", "Release", "-v", "quiet", "-nologo"], root);
        return Path.Combine(root, "src", "Quorvel.Player", "bin", "Release", "net10.0");
    }

    public void Dispose()
    {
        Quorvel.Client.Game.DisposeLuaEnv();
        Host.Dispose();
        Log.MessageReceived -= _listener;
        Log.EchoToConsole = true;
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }

    /// <summary>What the script state holds now.</summary>
    public readonly record struct LuaEnvFigures(Quorvel.Lua.LuaEnv Env)
    {
        public long MemoryUsed => Env.MemoryUsed;
        public int Handles => Env.LiveHandleCount;
        public int Objects => Env.LiveObjectCount;
    }
}
