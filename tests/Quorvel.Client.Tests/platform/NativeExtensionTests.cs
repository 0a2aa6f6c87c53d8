using Quorvel.Engine;

namespace Quorvel.Client.Tests.Platform;

public class NativeExtensionTests
{
    const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>
    /// Gives each property its own recognisable value, so an operation that asked the helper for
    /// the wrong one would return a visibly wrong answer.
    /// </summary>
    static void Distinctive(AndroidDevice device)
    {
        var helper = device.Helper;
        helper.DeviceId = "device-7f3a";
        helper.MacAddress = "02:00:00:00:00:01";
        helper.AndroidId = "a1b2c3d4e5f60718";
        helper.Imei = "490154203237518";
        helper.Country = "BR";
        helper.Language = "pt";
        helper.NotchHeight = 88;
        helper.UriScheme = "quorvel://invite?code=9";
    }

    /// <summary>
    /// A row holds a name, the operation, the helper calls it must make and its answer. Operations
    /// without a result return null from the lambda. An empty call list means the helper must not
    /// be asked at all, as for IDFA. InitUMP takes three arguments, but only the first two reach
    /// the helper.
    /// </summary>
    public static TheoryData<string, Func<NativeExtension, object?>, string[], object?> AndroidOperations => new()
    {
        { "DeviceUDID", n => n.DeviceUDID(), ["getDeviceId(\"\")"], "device-7f3a" },
        { "MacAddress", n => n.MacAddress(), ["getMacAddress()"], "02:00:00:00:00:01" },
        { "AndroidID", n => n.AndroidID(), ["getAndroidId()"], "a1b2c3d4e5f60718" },
        { "MUID", n => n.MUID(), ["getImei()"], "490154203237518" },
        { "Country", n => n.Country(), ["getCountry()"], "BR" },
        { "Language", n => n.Language(), ["getLanguage()"], "pt" },
        { "HasNotch", n => n.HasNotch(), ["hasNotch()"], true },
        { "GetNotchHeight", n => n.GetNotchHeight(), ["getNotchHeight()"], 88 },
        { "GetUriScheme", n => n.GetUriScheme(), ["getUriScheme()"], "quorvel://invite?code=9" },
        { "Rationale", n => n.ShouldShowRequestReadWritePermissionRationale(), [$"shouldShowRequestPermissionRationale(\"{Storage}\")"], false },
        { "OpenSelfSettings", n => { n.OpenSelfSettings(); return null; }, ["openSelfSettings()"], null },
        { "RestartApplication", n => { n.RestartApplication(); return null; }, ["restartApplication()"], null },
        { "ForceQuit", n => { n.ForceQuit(); return null; }, ["forceQuit()"], null },
        { "Share", n => { n.ShareImageWithSystem("/data/shot.png", "Look"); return null; }, ["shareImageWithSystem(\"/data/shot.png\", \"Look\")"], null },
        { "InitUMP", n => { n.InitUMP("UMPSDK", "Callback", "device-7f3a"); return null; }, ["initUMPReceiver(\"UMPSDK\", \"Callback\")"], null },
        { "ShowUMP", n => { n.ShowUMP(); return null; }, ["showUMP()"], null },
        { "ResetUMP", n => { n.ResetUMP(); return null; }, ["resetUMP()"], null },
        { "IDFA", n => n.IDFA("store"), [], "todo android" },
        { "NeedTracking", n => n.NeedRequestTrackinggAuthorization(), [], false },
        { "RequestTracking", n => { n.RequestTrackinggAuthorization(); return null; }, [], null },
        { "ShowAppReview", n => { n.ShowAppReview("https://example.invalid/review"); return null; }, [], null },
    };

    [Theory]
    [MemberData(nameof(AndroidOperations))]
    public void On_android_each_operation_is_one_helper_call_returning_its_answer(string _, Func<NativeExtension, object?> operation, string[] calls, object? expected)
    {
        using var run = new PlatformTestRun(setUp: Distinctive);
        var native = NativeExtension.instance;
        // Counted after the instance exists, so handles opened by its creation are not held
        // against the operation.
        int open = run.Device.Registry.OpenHandleCount;

        Assert.Equal(expected, operation(native));
        // The helper's whole log is compared, so creating the instance must not call the helper
        // either.
        Assert.Equal(calls, run.Device.Helper.CallLines);
        Assert.Equal(open, run.Device.Registry.OpenHandleCount);
    }

    /// <summary>
    /// These answers are fixed and come without a device behind them. ForceQuit, MakeCrash and
    /// ShowAppReview are left to a separate test because they quit or write to the log.
    /// </summary>
    public static TheoryData<string, Func<NativeExtension, object?>, object?> NeutralOperations => new()
    {
        { "HasReadWritePermission", n => n.HasReadWritePermission(), true },
        { "Rationale", n => n.ShouldShowRequestReadWritePermissionRationale(), false },
        { "IDFA", n => n.IDFA("store"), "editor" },
        { "DeviceUDID", n => n.DeviceUDID(), "00000000-0000-0000-0000-000000000000" },
        { "MacAddress", n => n.MacAddress(), "editor" },
        { "AndroidID", n => n.AndroidID(), "editor" },
        { "MUID", n => n.MUID(), "editor" },
        { "Country", n => n.Country(), "CN" },
        { "Language", n => n.Language(), "CN" },
        { "HasNotch", n => n.HasNotch(), false },
        { "GetNotchHeight", n => n.GetNotchHeight(), 0 },
        { "GetUriScheme", n => n.GetUriScheme(), "" },
        { "NeedTracking", n => n.NeedRequestTrackinggAuthorization(), false },
        { "PlayServices", n => n.IsGooglePlayServicesAvailable(), false },
        { "Quiet operations", n =>
            {
                // These run in one row because they share one expectation: they return without
                // throwing and, as the test checks afterwards, without asking the host to quit,
                // RestartApplication included.
                n.RequestReadWritePermission();
                n.OpenSelfSettings();
                n.RestartApplication();
                n.ShareImageWithSystem("/data/shot.png", "Look");
                n.InitUMP("UMPSDK", "Callback", "did");
                n.ShowUMP();
                n.ResetUMP();
                n.RequestTrackinggAuthorization();
                return null;
            }, null },
    };

    /// <summary>The iPhone device has no Java bridge at all: any Java call would raise, so passing proves none was made.</summary>
    [Theory]
    [MemberData(nameof(NeutralOperations))]
    public void On_the_iphone_every_operation_has_its_neutral_result(string _, Func<NativeExtension, object?> operation, object? expected)
    {
        using var run = new PlatformTestRun(DeviceProfile.IPhone());
        Assert.Equal(expected, operation(NativeExtension.instance));
        Assert.False(run.Host.QuitRequested);
    }

    [Fact]
    public void On_the_iphone_force_quit_quits_and_the_diagnostics_only_log()
    {
        using var run = new PlatformTestRun(DeviceProfile.IPhone());
        var native = NativeExtension.instance;
        native.MakeCrash();
        native.ShowAppReview("https://example.invalid/review");
        native.ForceQuit();

        // The exact log shows that ForceQuit adds no line, and that the Android part, which
        // announces itself with a second init line, is not in use here.
        Assert.Equal(["debug: NativeExtensionBase init done", "debug: ........MakeCrash......", "debug: ......ShowAppReview......"], run.Log);
        Assert.True(run.Host.QuitRequested);
    }

    [Fact]
    public void The_instance_lives_on_one_persistent_receiver_object_and_announces_itself_once()
    {
        using var run = new PlatformTestRun();
        // The scene change is there to show that the receiver object survives it, which it does by
        // living in the persistent scene.
        SceneManager.RegisterScene("Next", _ => { });
        var native = NativeExtension.instance;
        SceneManager.LoadScene("Next");
        run.Host.Step();

        Assert.Same(native, NativeExtension.instance);
        Assert.Same(native.gameObject, GameObject.Find("NativeReceiver"));
        Assert.Same(SceneManager.persistentScene, native.gameObject.scene);
        // Two lines after a scene load and repeated reads of instance show that initialisation ran
        // once.
        Assert.Equal(["debug: NativeExtensionBase init done", "debug: NativeExtensionAndroid init done"], run.Log);

        // Starting another run has to drop the cached instance, or state and handles would carry
        // over from one test to the next.
        using var next = new PlatformTestRun();
        Assert.NotSame(native, NativeExtension.instance);
    }

    [Fact]
    public void The_storage_permission_is_requested_only_while_not_granted()
    {
        using var run = new PlatformTestRun();
        var native = NativeExtension.instance;

        Assert.False(native.HasReadWritePermission());
        native.RequestReadWritePermission();
        // The grant is checked only after a step, once the request has had a frame to be answered.
        run.Host.Step();
        Assert.True(native.HasReadWritePermission());
        native.RequestReadWritePermission();

        // The five entries in order: the first check, the request's own check and the request
        // itself, the check after the step, and the second request, which stops at its check
        // because the permission is already granted.
        Assert.Equal(
            [$"IsGranted(\"{Storage}\")", $"IsGranted(\"{Storage}\")", $"Request(\"{Storage}\")", $"IsGranted(\"{Storage}\")", $"IsGranted(\"{Storage}\")"],
            run.Device.Permissions.CallLines);
    }

    [Fact]
    public void After_a_refusal_the_helper_advises_a_rationale()
    {
        // The device refuses the request. The rationale answer is then true, where the operations
        // table expects false on a device that has refused nothing.
        using var run = new PlatformTestRun(setUp: d => d.Permissions.GrantOnRequest = false);
        var native = NativeExtension.instance;
        native.RequestReadWritePermission();
        run.Host.Step();
        Assert.False(native.HasReadWritePermission());
        Assert.True(native.ShouldShowRequestReadWritePermissionRationale());
    }

    [Fact]
    public void Force_quit_saves_the_preferences_before_the_helper_ends_the_process()
    {
        using var run = new PlatformTestRun();
        var native = NativeExtension.instance;
        // The primed failure stops the first quit at the helper call, leaving the run alive so
        // that the log can be read at that very moment.
        run.Device.Helper.FailNextCall("forceQuit", "stop here");

        Assert.Throws<JavaException>(native.ForceQuit);
        // The save is already the last log line although the helper call failed, so it must have
        // come before that call.
        Assert.Equal("prefs saved", run.Log[^1]);
        native.ForceQuit();
        Assert.True(run.Host.QuitRequested);
        // The failed call is recorded as well, hence two entries.
        Assert.Equal(["forceQuit()", "forceQuit()"], run.Device.Helper.CallLines);
    }

    /// <summary>
    /// The result is pixels x uiHeight / screenHeight with the fraction cut off: 88 x 1334 / 2000 =
    /// 58.7 gives 58, not 59. 132 x 1600 / 2400 is exactly 88, equal heights leave 88 as it is, and
    /// no notch stays 0.
    /// </summary>
    [Theory]
    [InlineData(88, 1334, 1334f, 88)]
    [InlineData(88, 2000, 1334f, 58)]
    [InlineData(132, 2400, 1600f, 88)]
    [InlineData(0, 2400, 1334f, 0)]
    public void The_notch_height_is_scaled_from_screen_pixels_to_ui_units(int pixels, int screenHeight, float uiHeight, int expected)
    {
        using var run = new PlatformTestRun(new DeviceProfile { ScreenHeight = screenHeight }, d => d.Helper.NotchHeight = pixels);
        // The UI height is read through a static delegate, so it has to be replaced before the
        // height is asked for.
        PlatformEnvironment.UIReferenceHeight = () => uiHeight;
        Assert.Equal(expected, NativeExtension.instance.GetNotchHeight());
    }

    [Fact]
    public void Make_crash_asks_the_activitys_application_which_ends_the_run()
    {
        using var run = new PlatformTestRun();
        int open = run.Device.Registry.OpenHandleCount;
        // Forgets what the activity was asked during start-up, so the exact comparison below sees
        // only the calls made from here on.
        run.Device.Activity.Calls.Clear();
        NativeExtension.instance.MakeCrash();

        Assert.Equal(["getApplication()"], run.Device.Activity.CallLines);
        Assert.Equal(["makeCrash()"], run.Device.GameApplication.CallLines);
        Assert.Equal(GameApplicationStandIn.CrashExitCode, run.Host.ExitCode);
        // The one handle left open fits the activity, which the component keeps for later calls;
        // what else the crash call opened has been released.
        Assert.Equal(open + 1, run.Device.Registry.OpenHandleCount);
    }

    [Fact]
    public void The_activity_is_fetched_once_and_released_with_the_component()
    {
        using var run = new PlatformTestRun();
        var native = NativeExtension.instance;
        // Taken after the instance exists but before the activity is first needed, so the fetch
        // shows up as exactly one more handle.
        int open = run.Device.Registry.OpenHandleCount;
        native.IsGooglePlayServicesAvailable();
        native.IsGooglePlayServicesAvailable();
        // Two calls add one handle, not two: the second reuses the activity, and the handles each
        // call opens for the Play services objects are released again.
        Assert.Equal(open + 1, run.Device.Registry.OpenHandleCount);

        EngineObject.Destroy(native.gameObject);
        // The handle count is read after a step, which gives the destruction a frame to complete
        // and release the activity.
        run.Host.Step();
        Assert.Equal(open, run.Device.Registry.OpenHandleCount);
    }

    /// <summary>
    /// Only the result code 0 counts as available; other codes are not told apart.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(9, false)]
    public void Play_services_are_available_only_on_success(int resultCode, bool available)
    {
        using var run = new PlatformTestRun(setUp: d => d.PlayServices.ResultCode = resultCode);
        Assert.Equal(available, NativeExtension.instance.IsGooglePlayServicesAvailable());
        Assert.Equal(["getInstance()"], run.Device.PlayServices.CallLines);
        // The availability check is made on the object returned by getInstance, with the activity
        // as its argument.
        Assert.Equal([$"isGooglePlayServicesAvailable({ActivityStandIn.JavaClassName})"], run.Device.PlayServices.Instance.CallLines);
    }

    [Fact]
    public void The_app_review_on_android_is_a_routine_of_one_frame()
    {
        using var run = new PlatformTestRun();
        var native = NativeExtension.instance;
        int before = run.Host.RunningRoutineCount;

        native.ShowAppReview("https://example.invalid/review");
        // The call only starts a routine and returns; one step is enough for it to end, so it does
        // not linger in the host.
        Assert.Equal(before + 1, run.Host.RunningRoutineCount);
        run.Host.Step();
        Assert.Equal(before, run.Host.RunningRoutineCount);
    }

    /// <summary>
    /// Java finds its target by object name and method name, so the method must keep the name
    /// Callback that is passed to InitUMP.
    /// </summary>
    sealed class ConsentReceiver : Behaviour
    {
        public readonly List<string> Results = [];

        public void Callback(string rst) => Results.Add(rst);
    }

    [Fact]
    public void Consent_results_come_back_to_the_receiver_object_named_at_init()
    {
        using var run = new PlatformTestRun();
        // The object's name must equal the first argument of InitUMP below, or the result would
        // find no receiver.
        var receiver = new GameObject("UMPSDK").AddComponent<ConsentReceiver>();
        var native = NativeExtension.instance;

        native.InitUMP("UMPSDK", "Callback", "device-key");
        native.ShowUMP();
        // The result is read after a step, since it reaches the receiver through the host and not
        // as a return value of ShowUMP.
        run.Host.Step();

        Assert.Equal(["{\"cmd\":\"onConsentFormDismissed\"}"], receiver.Results);
    }

    [Fact]
    public void The_event_listener_passes_java_callbacks_to_its_listener_on_the_java_thread()
    {
        string? received = null;
        int thread = 0;
        // The listener notes the thread it runs on, because code behind it has to know that it is
        // not on the game's thread.
        var proxy = new NativeExtension.EventListener(data =>
        {
            received = data;
            thread = Environment.CurrentManagedThreadId;
        });
        Assert.Equal("com.pelvoru.ane.fun.EventListener", proxy.JavaInterface);

        var java = new Thread(() => proxy.Invoke("callback", "{\"event\":\"paid\"}"));
        java.Start();
        // Waiting for the thread to end guarantees that both captured variables are written before
        // they are compared.
        java.Join();

        Assert.Equal("{\"event\":\"paid\"}", received);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        // A listener built without a callback must accept an event and ignore it without throwing.
        new NativeExtension.EventListener().Invoke("callback", "nobody listens");
    }
}
