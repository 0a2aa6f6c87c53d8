using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// The Android side of the simulated phone: the Java classes the bridge finds (<see cref="Registry"/>) and the
/// stand-ins behind them, built from the device profile. Each engine run (each host) gets a fresh one, so call
/// logs and settings never leak from one run into the next. "android.os.VibrationEffect" is there from API
/// level 26 only, as on a phone.
/// </summary>
public sealed class AndroidDevice
{
    static AndroidDevice? _current;

    readonly EngineWorld _world;

    AndroidDevice(EngineWorld world)
    {
        _world = world;
        var profile = world.App.Device;
        Registry = new JavaClassRegistry(profile);
        BuildVersion = new BuildVersionStandIn(profile.OperatingSystem);
        Vibrator = new VibratorStandIn(BuildVersion.SdkInt);
        VibrationEffects = new VibrationEffectStandIn(BuildVersion.SdkInt);
        GameApplication = new GameApplicationStandIn();
        Activity = new ActivityStandIn(profile.AppIdentifier, GameApplication);
        Activity.AddSystemService("vibrator", Vibrator);
        Player = new PlayerStandIn(Activity);
        Helper = new AndroidHelperStandIn(profile, Permissions);
        PlayServices = new PlayServicesStandIn();

        Registry.Register(Player);
        Registry.Register(Helper);
        Registry.Register(BuildVersion);
        Registry.Register(PlayServices);
        if (BuildVersion.SdkInt >= 26)
            Registry.Register(VibrationEffects);
    }

    /// <summary>The device of the running engine.</summary>
    public static AndroidDevice Current
    {
        get
        {
            var world = EngineWorld.Current;
            var device = _current;
            if (device is null || device._world != world)
                _current = device = new AndroidDevice(world);
            return device;
        }
    }

    public bool IsAndroid => _world.App.Device.Platform == RuntimePlatform.Android;

    public JavaClassRegistry Registry { get; }

    /// <summary>"com.pelvoru.ane.NAPI", the application's own helper class.</summary>
    public AndroidHelperStandIn Helper { get; }

    public PlayerStandIn Player { get; }

    public ActivityStandIn Activity { get; }

    public GameApplicationStandIn GameApplication { get; }

    public VibratorStandIn Vibrator { get; }

    /// <summary>The VibrationEffect class; registered only from API level 26.</summary>
    public VibrationEffectStandIn VibrationEffects { get; }

    public BuildVersionStandIn BuildVersion { get; }

    public PlayServicesStandIn PlayServices { get; }

    public AndroidPermissionState Permissions { get; } = new();

    internal AndroidDevice RequireAndroid()
        => IsAndroid ? this : throw new InvalidOperationException($"Android permissions exist only on Android; this device is {_world.App.Device.Platform}.");
}
