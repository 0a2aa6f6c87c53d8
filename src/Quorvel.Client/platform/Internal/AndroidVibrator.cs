using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// The Java side of vibration for one run: the API level (read once), the activity's vibrator service and the
/// VibrationEffect class (opened on first need). Effects exist from API level 26; below it the vibrator's plain
/// calls are used, without amplitudes.
/// </summary>
internal sealed class AndroidVibrator : IDisposable
{
    const int DefaultAmplitude = -1;

    int? _sdkVersion;
    JavaObject? _vibrator;
    JavaClass? _effects;

    /// <summary>From the operating-system text; when that does not state it, from the platform's build record.</summary>
    public int SdkVersion => _sdkVersion ??= AndroidApiLevel.FromOperatingSystem(SystemInfo.operatingSystem) ?? ReadBuildSdkInt();

    bool SupportsEffects => SdkVersion > 25;

    JavaObject Vibrator => _vibrator ??= FetchVibrator();

    JavaClass Effects => _effects ??= new JavaClass("android.os.VibrationEffect");

    public void OneShot(long milliseconds, int amplitude = DefaultAmplitude)
    {
        if (SupportsEffects)
            Play(Effects.CallStatic<JavaObject>("createOneShot", milliseconds, amplitude));
        else
            Vibrator.Call("vibrate", milliseconds);
    }

    public void Waveform(long[] timings, int[]? amplitudes, int repeat)
    {
        if (!SupportsEffects)
            Vibrator.Call("vibrate", timings, repeat);
        else if (amplitudes is null)
            Play(Effects.CallStatic<JavaObject>("createWaveform", timings, repeat));
        else
            Play(Effects.CallStatic<JavaObject>("createWaveform", timings, amplitudes, repeat));
    }

    public void Cancel() => Vibrator.Call("cancel");

    public bool HasVibrator() => Vibrator.Call<bool>("hasVibrator");

    public bool HasAmplitudeControl() => SupportsEffects && Vibrator.Call<bool>("hasAmplitudeControl");

    public void Dispose()
    {
        _vibrator?.Dispose();
        _effects?.Dispose();
        _vibrator = null;
        _effects = null;
    }

    void Play(JavaObject effect)
    {
        using (effect)
            Vibrator.Call("vibrate", effect);
    }

    static JavaObject FetchVibrator()
    {
        using var activity = AndroidActivity.Fetch();
        return activity.Call<JavaObject>("getSystemService", "vibrator");
    }

    static int ReadBuildSdkInt()
    {
        using var version = new JavaClass("android.os.Build$VERSION");
        return version.GetStatic<int>("SDK_INT");
    }
}
