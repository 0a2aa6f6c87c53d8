/*
 * Drives the simulated Android classes through JavaClass and JavaObject, as game code would, and
 * compares the outcome with the state held in AndroidDevice.Current. Each test first opens a host
 * with Phone, whose operating system text sets the API level and so which classes and methods
 * exist. Java calls act on that device at once, while permission answers and consent results
 * arrive only when the host steps.
 */
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Platform.Java;

public class AndroidStandInTests
{
    const string Oreo = "Android OS 8.0.0 / API-26 (OPR6.170623.013/4283548)";
    const string Nougat = "Android OS 7.1.2 / API-25 (N2G47H/4029405)";

    static EngineHost Phone(string operatingSystem = "Android OS 13 / API-33 (TQ3A.230805.001/10316531)")
        => EngineHost.CreateHeadless(new DeviceProfile { OperatingSystem = operatingSystem });

    /// <summary>
    /// Walks the same path as game code, from player class to activity to system service. A host
    /// must be running, and the caller disposes the returned object; the two helpers are released
    /// here.
    /// </summary>
    static JavaObject Vibrator()
    {
        using var player = new JavaClass(PlayerStandIn.JavaClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        return activity.Call<JavaObject>("getSystemService", "vibrator");
    }

    /// <summary>
    /// The last row is not an Android text, and falls back to level 33 and release "13".
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TQ3A.230805.001/10316531)", 33, "13")]
    [InlineData(Nougat, 25, "7.1.2")]
    [InlineData("iOS 17.1", 33, "13")]
    public void The_build_record_follows_the_operating_system_text(string operatingSystem, int sdkInt, string release)
    {
        using var host = Phone(operatingSystem);
        using var version = new JavaClass("android.os.Build$VERSION");
        Assert.Equal(sdkInt, version.GetStatic<int>("SDK_INT"));
        Assert.Equal(release, version.GetStatic<string>("RELEASE"));
    }

    [Fact]
    public void The_activity_hands_out_the_vibrator_and_null_for_services_it_lacks()
    {
        using var host = Phone();
        using var player = new JavaClass(PlayerStandIn.JavaClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity");

        using var vibrator = activity.Call<JavaObject>("getSystemService", "vibrator");
        Assert.Equal(VibratorStandIn.JavaClassName, vibrator.ClassName);
        // An unknown service name gives null, not an exception.
        Assert.Null(activity.Call<JavaObject>("getSystemService", "no_such_service"));
        Assert.Equal("com.quorvel.sample", activity.Call<string>("getPackageName"));
    }

    [Fact]
    public void Effects_play_on_the_vibrator_and_cancel_stops_them()
    {
        using var host = Phone();
        var device = AndroidDevice.Current;
        using var effects = new JavaClass(VibrationEffectStandIn.JavaClassName);
        using var vibrator = Vibrator();

        // The effect object is disposed right after the call, yet the device must still report it
        // as playing.
        using (var shot = effects.CallStatic<JavaObject>("createOneShot", 30L, 128))
            vibrator.Call("vibrate", shot);
        Assert.Equal("OneShot(30, 128)", device.Vibrator.Playing);
        using (var wave = effects.CallStatic<JavaObject>("createWaveform", new long[] { 0, 10, 20, 30 }, -1))
            vibrator.Call("vibrate", wave);
        // Only timings were passed, so the amplitudes are filled in: 0 for the pauses at even
        // positions and -1, the default strength, for the pulses. The final -1 means no repeat.
        Assert.Equal("Waveform([0, 10, 20, 30], [0, -1, 0, -1], -1)", device.Vibrator.Playing);
        using (var click = effects.CallStatic<JavaObject>("createPredefined", effects.GetStatic<int>("EFFECT_CLICK")))
            vibrator.Call("vibrate", click);
        Assert.Equal("Prebaked(0)", device.Vibrator.Playing);

        vibrator.Call("cancel");
        Assert.Null(device.Vibrator.Playing);
        Assert.True(vibrator.Call<bool>("hasAmplitudeControl"));
    }

    /// <summary>
    /// Each row breaks one rule: zero duration, amplitude 0, amplitude above 255, arrays of unequal
    /// length, timings that are all zero, a negative timing, an amplitude of 300, a repeat index
    /// past the last entry (2 with two entries), and an unknown effect id.
    /// </summary>
    public static TheoryData<string, object?[]> RefusedEffects => new()
    {
        { "createOneShot", [0L, 100] },
        { "createOneShot", [20L, 0] },
        { "createOneShot", [20L, 256] },
        { "createWaveform", [new long[] { 0, 20 }, new[] { 0 }, -1] },
        { "createWaveform", [new long[] { 0, 0 }, new[] { 0, 10 }, -1] },
        { "createWaveform", [new long[] { 0, -5 }, new[] { 0, 10 }, -1] },
        { "createWaveform", [new long[] { 0, 20 }, new[] { 0, 300 }, -1] },
        { "createWaveform", [new long[] { 0, 20 }, new[] { 0, 10 }, 2] },
        { "createPredefined", [3] },
    };

    [Theory]
    [MemberData(nameof(RefusedEffects))]
    public void Effects_android_refuses_raise_illegal_argument(string factory, object?[] args)
    {
        using var host = Phone();
        using var effects = new JavaClass(VibrationEffectStandIn.JavaClassName);
        // The array is spread into the Java call's arguments, so the number and types of its items
        // choose the Java method. A long must stay a long, hence the L suffixes in the data.
        var error = Assert.Throws<JavaException>(() => effects.CallStatic<JavaObject>(factory, args));
        Assert.Equal("java.lang.IllegalArgumentException", error.JavaClassName);
    }

    [Fact]
    public void Before_api_level_26_there_are_no_effects_only_the_plain_vibrator_calls()
    {
        using var host = Phone(Nougat);
        var device = AndroidDevice.Current;
        // Below level 26 the class itself is missing, so the failure comes when it is looked up,
        // before any method is called.
        Assert.Throws<JavaException>(() => new JavaClass(VibrationEffectStandIn.JavaClassName));
        using var vibrator = Vibrator();

        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => vibrator.Call<bool>("hasAmplitudeControl")).JavaClassName);
        vibrator.Call("vibrate", 25L);
        Assert.Equal("25 ms", device.Vibrator.Playing);
        // The repeat index must point into the pattern: 2 is valid for four entries, while the
        // same index with two entries raises the Java exception checked below.
        vibrator.Call("vibrate", new long[] { 0, 10, 5, 10 }, 2);
        Assert.Equal("pattern [0, 10, 5, 10] repeat 2", device.Vibrator.Playing);
        var error = Assert.Throws<JavaException>(() => vibrator.Call("vibrate", new long[] { 0, 10 }, 2));
        Assert.Equal("java.lang.ArrayIndexOutOfBoundsException", error.JavaClassName);
    }

    [Fact]
    public void Predefined_effects_need_api_level_29()
    {
        using var host = Phone(Oreo);
        using var effects = new JavaClass(VibrationEffectStandIn.JavaClassName);
        // Level 26 has the effect class but not this method. Id 0 plays on a newer phone, so the
        // level is what fails here, not the id.
        Assert.Throws<JavaException>(() => effects.CallStatic<JavaObject>("createPredefined", 0));
    }

    [Fact]
    public void A_phone_without_a_motor_answers_but_plays_nothing()
    {
        using var host = Phone();
        var device = AndroidDevice.Current;
        device.Vibrator.HasVibrator = false;
        using var vibrator = Vibrator();

        Assert.False(vibrator.Call<bool>("hasVibrator"));
        vibrator.Call("vibrate", 40L);
        DeviceVibration.Vibrate();
        Assert.Null(device.Vibrator.Playing);
        // Only the engine's own Vibrate is counted, not the Java call before it, and it counts
        // even though no motor plays it.
        Assert.Equal(1, device.Vibrator.EngineVibrationCount);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void A_permission_request_is_answered_by_the_simulated_user_on_the_next_frame(bool userGrants, bool grantedAfter, bool rationaleAfter)
    {
        const string storage = "android.permission.WRITE_EXTERNAL_STORAGE";
        using var host = Phone();
        var device = AndroidDevice.Current;
        // The simulated user's answer is chosen before the request is made, and is applied in the
        // next step.
        device.Permissions.GrantOnRequest = userGrants;

        Assert.False(AndroidPermissions.IsGranted(storage));
        AndroidPermissions.Request(storage);
        // Still false straight after the request, so callers cannot rely on an answer within the
        // same frame.
        Assert.False(AndroidPermissions.IsGranted(storage));
        host.Step();

        Assert.Equal(grantedAfter, AndroidPermissions.IsGranted(storage));
        using var helper = new JavaClass(AndroidHelperStandIn.JavaClassName);
        // The rationale is advised only after a refusal, the reverse of the granted state.
        Assert.Equal(rationaleAfter, helper.CallStatic<bool>("shouldShowRequestPermissionRationale", storage));
    }

    [Fact]
    public void Force_quit_and_restart_end_the_run_and_a_crash_ends_it_with_a_failure_code()
    {
        // Each way of ending needs a host of its own, because a quit request stays with its run.
        // The blocks dispose one host before the next is created.
        using (var host = Phone())
        {
            using var helper = new JavaClass(AndroidHelperStandIn.JavaClassName);
            helper.CallStatic("forceQuit");
            Assert.True(host.QuitRequested);
            // Force quit and restart both request a quit; this flag is what tells them apart.
            Assert.False(AndroidDevice.Current.Helper.RestartRequested);
        }
        using (var host = Phone())
        {
            using var helper = new JavaClass(AndroidHelperStandIn.JavaClassName);
            helper.CallStatic("restartApplication");
            Assert.True(host.QuitRequested);
            Assert.True(AndroidDevice.Current.Helper.RestartRequested);
        }
        using (var host = Phone())
        {
            using var player = new JavaClass(PlayerStandIn.JavaClassName);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var application = activity.Call<JavaObject>("getApplication");
            application.Call("makeCrash");
            Assert.True(host.QuitRequested);
            Assert.Equal(GameApplicationStandIn.CrashExitCode, host.ExitCode);
        }
    }

    /// <summary>
    /// The result is delivered by object name and method name, so the strings given to
    /// initUMPReceiver must match the GameObject's name and OnConsent exactly.
    /// </summary>
    sealed class ConsentReceiver : Behaviour
    {
        public readonly List<string> Received = new();

        public void OnConsent(string json) => Received.Add(json);
    }

    [Theory]
    [InlineData(true, "{\"cmd\":\"onConsentFormDismissed\"}")]
    [InlineData(false, "{\"cmd\":\"consentInformationNotAvailable\"}")]
    public void The_consent_result_reaches_the_named_receiver_on_the_main_thread(bool formAvailable, string expected)
    {
        using var host = Phone();
        var receiver = new GameObject("UMPSDK").AddComponent<ConsentReceiver>();
        AndroidDevice.Current.Helper.ConsentFormAvailable = formAvailable;
        using var helper = new JavaClass(AndroidHelperStandIn.JavaClassName);

        // The receiver is registered before the form is shown, since the result is addressed to
        // the names given here.
        helper.CallStatic("initUMPReceiver", "UMPSDK", "OnConsent");
        helper.CallStatic("showUMP");
        // Nothing arrives during the call itself; the step below delivers the message on the main
        // thread.
        Assert.Empty(receiver.Received);
        host.Step();

        Assert.Equal([expected], receiver.Received);
        // Consent is recorded only when there was a form to dismiss.
        Assert.Equal(formAvailable, AndroidDevice.Current.Helper.ConsentGiven);
    }

    [Fact]
    public void A_consent_result_without_its_receiver_object_is_reported()
    {
        using var host = Phone();
        using var log = new LogCapture();
        using var helper = new JavaClass(AndroidHelperStandIn.JavaClassName);
        // No object named Gone exists. Registering it is accepted, and the lack shows up only at
        // delivery, as a warning and not an exception.
        helper.CallStatic("initUMPReceiver", "Gone", "OnConsent");
        helper.CallStatic("showUMP");
        host.Step();
        Assert.True(log.Has("Consent result onConsentFormDismissed has no receiver object named Gone.", LogType.Warning));
    }
}
