namespace Quorvel.Client;

/// <summary>
/// Drives the Android vibrator: one-shots with an amplitude and waveform patterns, with the plain vibrator calls
/// on Android versions without effects (API level 25 and below). Durations in milliseconds, amplitudes 1..255;
/// setting any of them rebuilds the typed patterns. Typed operations play their pattern once.
/// </summary>
public static class VibrateAndroid
{
    static VibrateLevel _light, _medium, _heavy, _rigid, _soft;
    static VibratePatterns _patterns = null!;
    static AndroidVibrator _vibrator = new();

    static VibrateAndroid() => ResetForNewRun();

    public static long LightDuration { get => _light.Duration; set => Change(ref _light, _light with { Duration = value }); }
    public static long MediumDuration { get => _medium.Duration; set => Change(ref _medium, _medium with { Duration = value }); }
    public static long HeavyDuration { get => _heavy.Duration; set => Change(ref _heavy, _heavy with { Duration = value }); }
    public static long RigidDuration { get => _rigid.Duration; set => Change(ref _rigid, _rigid with { Duration = value }); }
    public static long SoftDuration { get => _soft.Duration; set => Change(ref _soft, _soft with { Duration = value }); }
    public static int LightAmplitude { get => _light.Amplitude; set => Change(ref _light, _light with { Amplitude = value }); }
    public static int MediumAmplitude { get => _medium.Amplitude; set => Change(ref _medium, _medium with { Amplitude = value }); }
    public static int HeavyAmplitude { get => _heavy.Amplitude; set => Change(ref _heavy, _heavy with { Amplitude = value }); }
    public static int RigidAmplitude { get => _rigid.Amplitude; set => Change(ref _rigid, _rigid with { Amplitude = value }); }
    public static int SoftAmplitude { get => _soft.Amplitude; set => Change(ref _soft, _soft with { Amplitude = value }); }

    /// <summary>A one-shot at the device's default strength.</summary>
    public static void AndroidVibrate(long milliseconds) => _vibrator.OneShot(milliseconds);

    public static void AndroidVibrate(long milliseconds, int amplitude) => _vibrator.OneShot(milliseconds, amplitude);

    /// <summary>A pattern of off/on segments, repeated from <paramref name="repeat"/> (-1: once).</summary>
    public static void AndroidVibrate(long[] pattern, int repeat) => _vibrator.Waveform(pattern, null, repeat);

    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat) => _vibrator.Waveform(pattern, amplitudes, repeat);

    public static void AndroidCancelVibrations() => _vibrator.Cancel();

    public static bool AndroidHasVibrator() => _vibrator.HasVibrator();

    public static bool AndroidHasAmplitudeControl() => _vibrator.HasAmplitudeControl();

    public static int AndroidSDKVersion() => _vibrator.SdkVersion;

    public static void Vibrate() => AndroidVibrate(LightDuration, LightAmplitude);

    public static void ContinuousVibrate(long milliseconds, int amplitude) => AndroidVibrate(milliseconds, amplitude);

    public static void SelectionVibrate() => AndroidVibrate(LightDuration, LightAmplitude);

    public static void SuccessVibrate() => PlayOnce(_patterns.Success);

    public static void WarningsVibrate() => PlayOnce(_patterns.Warning);

    public static void FailureVibrate() => PlayOnce(_patterns.Failure);

    public static void SkillVibrate() => PlayOnce(_patterns.Skill);

    public static void LightImpactVibrate() => PlayOnce(_patterns.LightImpact);

    public static void MediuImpactVibrate() => PlayOnce(_patterns.MediumImpact);

    public static void HeavyImpactVibrate() => PlayOnce(_patterns.HeavyImpact);

    public static void RigidImpactVibrate() => PlayOnce(_patterns.RigidImpact);

    public static void SoftImpactVibrate() => PlayOnce(_patterns.SoftImpact);

    public static void SetVibrateParams(long lightDuration, long mediumDuration, long heavyDuration, long rigidDuration, long softDuration,
        int lightAmplitude, int mediumAmplitude, int heavyAmplitude, int rigidAmplitude, int softAmplitude)
    {
        _light = new VibrateLevel(lightDuration, lightAmplitude);
        _medium = new VibrateLevel(mediumDuration, mediumAmplitude);
        _heavy = new VibrateLevel(heavyDuration, heavyAmplitude);
        _rigid = new VibrateLevel(rigidDuration, rigidAmplitude);
        _soft = new VibrateLevel(softDuration, softAmplitude);
        Rebuild();
    }

    /// <summary>Maps <paramref name="x"/> from the range A..B onto C..D.</summary>
    public static float Remap(float x, float A, float B, float C, float D) => (x - A) / (B - A) * (D - C) + C;

    /// <summary>Back to the default levels, and the Java side looked up again: a new engine run is a new process
    /// for the game (tests start one per case).</summary>
    internal static void ResetForNewRun()
    {
        _vibrator.Dispose();
        _vibrator = new AndroidVibrator();
        SetVibrateParams(20, 40, 80, 20, 80, 20, 120, 255, 255, 40);
    }

    static void PlayOnce(VibratePattern pattern) => AndroidVibrate(pattern.Timings, pattern.Amplitudes, -1);

    static void Change(ref VibrateLevel level, VibrateLevel value)
    {
        level = value;
        Rebuild();
    }

    static void Rebuild() => _patterns = VibratePatterns.Build(_light, _medium, _heavy, _rigid, _soft);
}
