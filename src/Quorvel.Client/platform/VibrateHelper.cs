using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Haptic feedback for the scripts and game events. Vibrations happen only on Android while the player's switch
/// is on; a device without a vibrator, or an unknown type, gets the engine's generic short vibration.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static class VibrateHelper
{
    /// <summary>Whether the device has a vibrator; asked once, when the class is first used.</summary>
    public static bool isAndroidVibrateSupported;

    static bool _vibrate_on = true;

    static VibrateHelper() => Detect();

    static bool OnAndroid => Application.platform == RuntimePlatform.Android;

    static bool EnabledOnAndroid => _vibrate_on && OnAndroid;

    public static void Vibrate()
    {
        if (!EnabledOnAndroid)
            return;
        if (isAndroidVibrateSupported)
            VibrateAndroid.Vibrate();
        else
            DeviceVibration.Vibrate();
    }

    /// <summary>A one-shot of <paramref name="seconds"/> at <paramref name="amplitude"/> (0..1 of full strength).</summary>
    public static void ContinuousVibrate(float seconds, float amplitude)
    {
        if (!EnabledOnAndroid)
            return;
        if (isAndroidVibrateSupported)
            VibrateAndroid.ContinuousVibrate((long)(seconds * 1000f), (int)(amplitude * 255f));
        else
            DeviceVibration.Vibrate();
    }

    public static void VibrateByType(VibrateTypes vibrateType)
    {
        if (!EnabledOnAndroid)
            return;
        if (!isAndroidVibrateSupported || !PlayTyped(vibrateType))
            DeviceVibration.Vibrate();
    }

    public static bool IsSupportedVibrate() => OnAndroid && isAndroidVibrateSupported;

    /// <summary>Stops any vibration, whatever the switch says.</summary>
    public static void CancelVibrate()
    {
        if (OnAndroid)
            VibrateAndroid.AndroidCancelVibrations();
    }

    public static void SetVibrateEnabled(bool enable) => _vibrate_on = enable;

    public static void SetVibrateParams(long lightDuration, long mediumDuration, long heavyDuration, long rigidDuration, long softDuration,
        int lightAmplitude, int mediumAmplitude, int heavyAmplitude, int rigidAmplitude, int softAmplitude)
        => VibrateAndroid.SetVibrateParams(lightDuration, mediumDuration, heavyDuration, rigidDuration, softDuration,
            lightAmplitude, mediumAmplitude, heavyAmplitude, rigidAmplitude, softAmplitude);

    /// <summary>Haptic patterns are an iPhone feature; nothing happens here.</summary>
    public static void PlayIOSHapticPattern(string path)
    {
    }

    /// <summary>The switch on again, the Android side asked again: a new engine run is a new process for the game.</summary>
    internal static void ResetForNewRun()
    {
        VibrateAndroid.ResetForNewRun();
        _vibrate_on = true;
        Detect();
    }

    static void Detect() => isAndroidVibrateSupported = OnAndroid && VibrateAndroid.AndroidHasVibrator();

    static bool PlayTyped(VibrateTypes vibrateType)
    {
        switch (vibrateType)
        {
            case VibrateTypes.Selection: VibrateAndroid.SelectionVibrate(); break;
            case VibrateTypes.Success: VibrateAndroid.SuccessVibrate(); break;
            case VibrateTypes.Warning: VibrateAndroid.WarningsVibrate(); break;
            case VibrateTypes.Failure: VibrateAndroid.FailureVibrate(); break;
            case VibrateTypes.Skill: VibrateAndroid.SkillVibrate(); break;
            case VibrateTypes.LightImpact: VibrateAndroid.LightImpactVibrate(); break;
            case VibrateTypes.MediumImpact: VibrateAndroid.MediuImpactVibrate(); break;
            case VibrateTypes.HeavyImpact: VibrateAndroid.HeavyImpactVibrate(); break;
            case VibrateTypes.RigidImpact: VibrateAndroid.RigidImpactVibrate(); break;
            case VibrateTypes.SoftImpact: VibrateAndroid.SoftImpactVibrate(); break;
            default: return false;
        }
        return true;
    }
}
