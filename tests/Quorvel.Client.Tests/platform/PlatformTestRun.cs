using Quorvel.Engine;

namespace Quorvel.Client.Tests.Platform;

/// <summary>
/// One engine run on a simulated phone, for the platform classes: a headless host, the vibration state of a new
/// process, the log and host seams recorded; the previous seams are put back on dispose.
/// </summary>
internal sealed class PlatformTestRun : IDisposable
{
    private readonly Action<string> _debug = PlatformLog.Debug;
    private readonly Action<string> _info = PlatformLog.Info;
    private readonly Action<string> _error = PlatformLog.Error;
    private readonly Action _save = PlatformEnvironment.SavePreferences;
    private readonly Func<float> _uiHeight = PlatformEnvironment.UIReferenceHeight;

    public PlatformTestRun(DeviceProfile? profile = null, Action<AndroidDevice>? setUp = null)
    {
        Host = EngineHost.CreateHeadless(profile ?? DeviceProfile.Android());
        setUp?.Invoke(AndroidDevice.Current);
        PlatformLog.Debug = m => Log.Add("debug: " + m);
        PlatformLog.Info = m => Log.Add("info: " + m);
        PlatformLog.Error = m => Log.Add("error: " + m);
        PlatformEnvironment.SavePreferences = () => Log.Add("prefs saved");
        PlatformEnvironment.UIReferenceHeight = () => 1334f;
        VibrateHelper.ResetForNewRun();
    }

    public static PlatformTestRun Android(string operatingSystem, Action<AndroidDevice>? setUp = null)
        => new(new DeviceProfile { OperatingSystem = operatingSystem }, setUp);

    public EngineHost Host { get; }

    public AndroidDevice Device => AndroidDevice.Current;

    /// <summary>Log lines ("debug: ...", "info: ...", "error: ...") and "prefs saved", in order.</summary>
    public List<string> Log { get; } = [];

    public void Dispose()
    {
        PlatformLog.Debug = _debug;
        PlatformLog.Info = _info;
        PlatformLog.Error = _error;
        PlatformEnvironment.SavePreferences = _save;
        PlatformEnvironment.UIReferenceHeight = _uiHeight;
        Host.Dispose();
    }
}
