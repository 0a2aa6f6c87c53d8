/*
 * Boots the real start scene and checks what the boot leaves behind: device settings, boot screen,
 * frame pacing, back key, dialogs and restart. The constructor only loads the scene; the boot
 * advances when a test steps the host, mostly through StepUntil, which waits for a condition
 * within a frame limit. Much of the state involved is static, so Boot clears it before loading,
 * and a test that wants to influence the boot must do so before its first step.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.boot;

/// <summary>The host booting the sample's real start scene, headless, on a hand-stepped clock.</summary>
public sealed class GameHostTests : IDisposable
{
    /// <summary>
    /// A new folder for each test keeps saved preferences from reaching another test. A second Boot
    /// within one test shares the folder.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("quorvel-host-").FullName;
    readonly LogRecorder _log = new();
    EngineHost _host;

    public GameHostTests() => _host = Boot(DeviceProfile.Android());

    /// <summary>
    /// The order matters: the data path is set before the host is created from the device, and the
    /// resource root, the types and the scene source are in place before "Loader" is looked up by
    /// name.
    /// </summary>
    EngineHost Boot(DeviceProfile device)
    {
        device.PersistentDataPath = _data;
        var host = EngineHost.CreateHeadless(device);
        PrefsHelper.ResetForTests();
        GameConfig.ResetForTests();
        Game.booting = null;
        Game.onAndroidBackKey = null;
        GameReloader.goReloader = null;
        Resources.RootPath = Path.Combine(RepoRoot(), "content", "Resources");
        DataTypes.Register(typeof(Game));
        SceneManager.AddSceneSource(new SceneFolder(Resources.RootPath));
        SceneManager.LoadScene("Loader");
        return host;
    }

    public void Dispose()
    {
        // Cleanup runs while the host is still alive, and the data folder goes last, once nothing
        // should be using it.
        Game.Cleanup();
        _host.Dispose();
        _log.Dispose();
        Directory.Delete(_data, true);
    }

    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Tests the condition before each step, so it takes no step if the condition already holds.
    /// When the frames run out it returns without failing, which is why callers assert the outcome
    /// afterwards.
    /// </summary>
    void StepUntil(Func<bool> done, int frames = 30)
    {
        for (int i = 0; i < frames && !done(); i++)
            _host.Step();
    }

    static string TextAt(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_boot_applies_the_device_settings_shows_the_boot_screen_and_runs_the_update_to_its_end()
    {
        StepUntil(() => _log.Lines.Any(l => l.Message.StartsWith("Game.initLua")));

        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal((0, 60, 2), (QualitySettings.vSyncCount, Application.targetFrameRate, QualitySettings.GetQualityLevel()));
        Assert.False(GLog.Enable);
        // ToString uses the current culture, so on a machine with decimal commas this passes only
        // if the boot has switched to a culture with a decimal point.
        Assert.Equal("1.5", 1.5.ToString());
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("Application.persistentDataPath: " + _data));
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("Device: Quorvel Simulated Phone\nProcessor: "));

        var game = GameObject.Find("Game")!;
        // Game and UI must sit in the persistent scene, not in the loaded one, to outlive a scene
        // change.
        Assert.Same(SceneManager.persistentScene, game.scene);
        Assert.Same(SceneManager.persistentScene, GameObject.Find("UI")!.scene);
        Assert.Same(game.transform.Find("Effects"), EffectMgr.Instance.objectContainer);
        Assert.Same(game.transform.Find("Sounds"), AudioMgr.objectContainer);
        Assert.Equal(new System.Numerics.Vector2(750, 1334), PhoneHelper.UIResolution);
        Assert.True(GameSDK.hasInited);

        Assert.NotNull(Game.booting);
        Assert.True(Game.booting!.gameObject.activeSelf);
        Assert.Equal("version 1.0.1125", TextAt("UI/Canvas/booting/version"));
        // The last stage is Finish: the "boot" title at 0 %.
        Assert.Equal("Starting the game", TextAt("UI/Canvas/booting/progress/title"));
        Assert.Equal("0.0%", TextAt("UI/Canvas/booting/progress/value"));
        Assert.Equal(1001125, PrefsHelper.GetInt("Version", 0));
        // The value above could come from memory; the file shows that the boot also saved it.
        Assert.True(File.Exists(Path.Combine(_data, "preferences")));
    }

    [Fact]
    public void The_boot_frames_run_unpaced_and_the_pacing_comes_back_before_the_scripts_start()
    {
        // Drops a script environment left by an earlier boot; otherwise the wait for currentLuaEnv
        // below could end at once.
        Game.DisposeLuaEnv();
        Assert.True(Application.paceFrames);
        StepUntil(() => Game.booting is not null);
        Assert.False(Application.paceFrames);
        StepUntil(() => Game.currentLuaEnv is not null, frames: 60);
        Assert.NotNull(Game.currentLuaEnv);
        Assert.True(Application.paceFrames);
    }

    [Fact]
    public void A_boot_that_waits_on_the_network_gets_its_pacing_back_after_a_few_frames()
    {
        // Takes the connection and never answers: the version check waits for its time limit.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            // Port 0 let the system choose a free port, which is known only after Start. The
            // address is set after Boot has reset GameConfig and before the first step, so the
            // version check uses it.
            GameConfig.versionRequestUrl = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/api/ver/get2";
            Game.DisposeLuaEnv();
            StepUntil(() => Game.booting is not null);
            Assert.False(Application.paceFrames);

            // Steps exactly the allowed number of frames. The missing script environment below
            // shows that the boot is still waiting, so the pacing came back through the frame
            // limit and not because the boot ended.
            _host.Step(BootPacing.MostUnpacedFrames);

            Assert.True(Application.paceFrames);
            Assert.Null(Game.currentLuaEnv);
        }
        finally
        {
            silent.Stop();
            GameConfig.ResetForTests(); // later tests boot without a version service
        }
    }

    [Fact]
    public void The_boot_screen_shows_progress_and_a_second_show_keeps_the_first()
    {
        StepUntil(() => Game.booting is not null);
        var first = Game.booting!;
        Game.ShowBootScreen();
        Assert.Same(first, Game.booting);

        first.OnProgress(0.4567f, "12 MB");
        // 0.4567 is 45.67 %, shown rounded to one decimal as 45.7%, while the bar below takes the
        // unrounded fraction.
        Assert.Equal("45.7%", TextAt("UI/Canvas/booting/progress/value"));
        Assert.Equal("12 MB", TextAt("UI/Canvas/booting/progress/info"));
        Assert.Equal(0.4567f, GameObject.Find("UI/Canvas/booting/progress/bar")!.GetComponent<Image>()!.fillAmount, 4);
        // The background is made square with the canvas height.
        Assert.Equal(new System.Numerics.Vector2(1334, 1334), ((RectTransform)GameObject.Find("UI/Canvas/booting/BG")!.transform).sizeDelta);

        Game.CloseBootScreen();
        _host.Step();
        Assert.Null(Game.booting);
        Assert.Null(GameObject.Find("UI/Canvas/booting"));
        // With the boot screen closed there is no dialog to get, and callers receive null.
        Assert.Null(PreBreakingWindow.ShowBreakingWindow());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("winter", false)]   // a variant the boot screen has no child for: the normal screen
    [InlineData("halloween", true)]
    public void The_boot_screen_variant_follows_the_previous_launch(string special, bool variant)
    {
        // Written after Boot but before the first step, so the boot finds it as if an earlier
        // launch had left it. It is also saved, because loading the preferences replaces what is
        // in memory.
        PrefsHelper.SetString("BootSpecial", special);
        PrefsHelper.Save();
        StepUntil(() => Game.booting is not null);
        var screen = Game.booting!.transform;
        Assert.Equal(variant, screen.Find("halloween")!.gameObject.activeSelf);
        Assert.Equal(!variant, screen.Find("BG")!.gameObject.activeSelf);
        Assert.Equal(!variant, screen.Find("logo")!.gameObject.activeSelf);
    }

    [Fact]
    public void Back_key_handlers_run_once_each_in_order_on_android_only()
    {
        StepUntil(() => Game.booting is not null);
        var calls = new List<int>();
        Game.onAndroidBackKey += () => calls.Add(1);
        Game.onAndroidBackKey += () => calls.Add(2);
        Game.onAndroidBackKey += () => calls.Add(3);
        _host.Input.TapKey(KeyCode.Escape);
        // More frames than the tap needs, so a handler that fired again on a later frame would
        // show up as an extra entry.
        _host.Step(3);
        Assert.Equal([1, 2, 3], calls);
    }

    [Fact]
    public void On_the_iphone_player_the_back_key_does_nothing_and_the_probe_runs_once()
    {
        // The constructor has already booted an Android device, so that host is closed first. The
        // field takes the new one, which Dispose then closes.
        _host.Dispose();
        _host = Boot(DeviceProfile.IPhone());
        // The stored flag is the sign that the probe has finished; it gets up to 400 frames
        // instead of the usual 30.
        StepUntil(() => PrefsHelper.GetInt("ReqNet", 0) == 1, frames: 400);
        Assert.Equal(1, PrefsHelper.GetInt("ReqNet", 0));

        int calls = 0;
        Game.onAndroidBackKey += () => calls++;
        _host.Input.TapKey(KeyCode.Escape);
        _host.Step(3);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_dialog_binds_its_children_accumulates_listeners_and_hides_cancel_in_its_one_button_form()
    {
        StepUntil(() => Game.booting is not null);
        var window = PreBreakingWindow.ShowBreakingWindow()!;
        int a = 0, b = 0;
        window.ShowBreackingInfo("T", "C", "OK", "No", () => a++, null);
        // A second call replaces the texts but adds its listener to the first one, so a single
        // click raises both a and b to 1.
        window.ShowBreackingInfo("T2", "C2", "OK2", "No2", () => b++, null);
        Assert.Equal("T2", window._title!.text);
        window._confirm!.onClick.Invoke();
        Assert.Equal((1, 1), (a, b));

        // Asking again gives a separate window: hiding its cancel button leaves the first window's
        // button visible, and one close call destroys both.
        var single = PreBreakingWindow.ShowBreakingWindow()!;
        single.ShowBreackingInfo("Only", "one", "Fine", () => a++);
        Assert.False(single._cancel!.gameObject.activeSelf);
        Assert.True(window._cancel!.gameObject.activeSelf);

        PreBreakingWindow.CloseBreakingWidnow();
        _host.Step();
        Assert.False(EngineObject.IsAlive(window));
        Assert.False(EngineObject.IsAlive(single));
    }

    [Fact]
    public void The_dialog_buttons_answer_a_mouse_click()
    {
        StepUntil(() => Game.booting is not null);
        var window = PreBreakingWindow.ShowBreakingWindow()!;
        int confirmed = 0, cancelled = 0;
        window.ShowBreackingInfo("Quit?", "Leave the game?", "Quit", "Stay", () => confirmed++, () => cancelled++);
        // Gives the new window a frame before its corners are measured.
        _host.Step();

        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)window._cancel!.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the button.
        var centre = (corners[0] + corners[2]) / 2;
        // Move, press and release each get their own frame, so the input is seen as three
        // successive states and not only as its end result.
        _host.Input.MoveMouse(centre.X, centre.Y);
        _host.Step();
        _host.Input.PressMouse();
        _host.Step();
        _host.Input.ReleaseMouse();
        _host.Step();
        Assert.Equal((0, 1), (confirmed, cancelled));
    }

    [Fact]
    public void A_restart_cleans_up_reloads_through_the_empty_scene_and_boots_a_new_host()
    {
        StepUntil(() => _log.Lines.Any(l => l.Message.StartsWith("Game.initLua")));
        var oldGame = GameObject.Find("Game")!;
        int back = 0;
        Game.onAndroidBackKey += () => back++;

        GameReloader.RestartGame(["Game", "UI"]);
        var reloader = GameReloader.goReloader;
        // A second request during a restart must keep the running reloader and not start another.
        // The back key handlers are gone at once, before any frame is stepped.
        GameReloader.RestartGame(["Game", "UI"]);
        Assert.Same(reloader, GameReloader.goReloader);
        Assert.Null(Game.onAndroidBackKey);

        // Finding a "Game" is not enough, since the old one may still be there; the wait needs the
        // reloader gone and a different object under that name.
        StepUntil(() => GameReloader.goReloader is null && GameObject.Find("Game") is { } g && g != oldGame, frames: 60);
        // The variable still holds its reference, so Assert.Null would fail; the == operator is
        // what reports a destroyed object as null.
        Assert.True(oldGame == null);
        var newGame = GameObject.Find("Game");
        Assert.NotNull(newGame);
        Assert.Single(SceneManager.persistentScene.GetRootGameObjects(), g => g.name == "Game");
        Assert.Equal("Loader", SceneManager.GetActiveScene().name);
        StepUntil(() => Game.booting is not null);
        Assert.NotNull(Game.booting);
    }
}
