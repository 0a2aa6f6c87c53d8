using Quorvel.Client.Tests.boot;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client.Tests.script;

/// <summary>
/// A headless world whose built-in resources are a temporary folder: script modules are written there as the
/// containers the module loader reads ("files/&lt;md5&gt;.bytes"), catalogued as built-in resources. Every engine log line is recorded; what the
/// scripts print arrives as an information line.
/// </summary>
internal sealed class ScriptTestBed : IDisposable
{
    readonly string _previousRoot = Resources.RootPath;

    public ScriptTestBed()
    {
        Root = Directory.CreateTempSubdirectory("quorvel-scripts-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "files"));
        Resources.RootPath = Root;
        Quorvel.Engine.Log.EchoToConsole = false;
        // As after boot: the debug family is silent, so what the scripts print is not mixed with the loader's chatter.
        GLog.Enable = false;
        Host = EngineHost.CreateHeadless(new DeviceProfile { PersistentDataPath = Path.Combine(Root, "data") });
    }

    public EngineHost Host { get; private set; } = null!;
    public LogRecorder Log { get; } = new();
    public string Root { get; }

    /// <summary>The environment the host made, once <see cref="Boot"/> ran.</summary>
    public LuaEnv Env => Game.currentLuaEnv ?? throw new InvalidOperationException("the scripts did not start");

    /// <summary>What the scripts printed, in order.</summary>
    public IEnumerable<string> Printed => Log.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Message);

    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>Writes a module's container and catalogues it as a built-in resource, as the content build does.</summary>
    public ScriptTestBed Module(string name, string source)
    {
        var container = LuaFilePicker.ContainerPath(name);
        File.WriteAllText(Path.Combine(Root, container + ".bytes"), source);
        XManifest.Instance.Add(new XManifest.File { name = container, location = XManifest.Location.Resource });
        // The built-in catalogue document too: the update sequence rebuilds the catalogue from it at boot.
        XManifest.Instance.Save(Path.Combine(Root, "manifest.json"), pretty: true);
        return this;
    }

    /// <summary>Writes every module of the sample game's scripts (content/scripts).</summary>
    public ScriptTestBed ContentModules()
    {
        game.SampleGameFiles.WriteModules(Root);
        game.SampleGameFiles.SaveCatalogue(Root);
        return this;
    }

    /// <summary>The repository root (the folder holding Quorvel.slnx).</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Starts the scripts the way the host does after the update sequence.</summary>
    public ScriptTestBed Boot()
    {
        Game.initLua();
        return this;
    }

    /// <summary>Loads the start scene, whose host boots and starts the scripts within a few frames.</summary>
    public ScriptTestBed BootFromLoader()
    {
        LoaderScene.Register();
        SceneManager.LoadScene("Loader");
        for (int i = 0; i < 10 && Game.currentLuaEnv is null; i++)
            Host.Step();
        return this;
    }

    /// <summary>Presses and releases the mouse (finger 0) on the centre of a UI element, a frame each.</summary>
    public void Tap(string path)
    {
        var target = (RectTransform)GameObject.Find(path)!.transform;
        var corners = new System.Numerics.Vector3[4];
        target.GetWorldCorners(corners);
        TapAt((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>Presses and releases the mouse (finger 0) at a screen point, a frame each.</summary>
    public void TapAt(float x, float y)
    {
        Host.Input.MoveMouse(x, y);
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>Runs a snippet in the host's environment and returns the lines it printed.</summary>
    public List<string> Run(string lua)
    {
        int before = Log.Lines.Count;
        Env.DoString(lua, "=test");
        return Log.Lines.Skip(before).Where(l => l.Type == LogType.Log).Select(l => l.Message).ToList();
    }

    public void Dispose()
    {
        Game.DisposeLuaEnv();
        Game.Cleanup();
        Game.booting = null;
        GameReloader.goReloader = null;
        XManifest.Instance.Clear();
        GLog.ResetForTests();
        // Preferences live in memory across tests (a missing file keeps them), so each test starts with none.
        PrefsHelper.ResetForTests();
        // The game's ad placements and notices talk to the stand-ins from their own threads: silence them.
        AdMediation.Reset();
        Attribution.Reset();
        LocalNotifications.Reset();
        // The boot makes singletons; they belong to this host's world and must not serve the next test's.
        SingletonMng.map.Clear();
        SingletonMng.mapDontDestroy.Clear();
        Host.Dispose();
        Log.Dispose();
        Quorvel.Engine.Log.EchoToConsole = true;
        Resources.RootPath = _previousRoot;
        Directory.Delete(Root, recursive: true);
    }
}
