/*
 * Holds one run's mutable state behind Application's static members; Application.Quit, for
 * example, only records QuitRequested and ExitCode here.
 */
namespace Quorvel.Engine.Internal;

/// <summary>Per-run application settings and requests that the host and backends read.</summary>
internal sealed class AppState(DeviceProfile device)
{
    public DeviceProfile Device { get; } = device;
    public int TargetFrameRate = -1;
    public bool PaceFrames = true;
    public int VSyncCount = 1;
    public int QualityLevel = 2;
    public int SleepTimeout = Engine.SleepTimeout.SystemSetting;
    public bool QuitRequested;
    public int ExitCode;
    public bool IsFocused = true;
    public bool IsPaused;
    /// <summary>
    /// Copied once at construction, so later changes to the profile's screen size do not reach
    /// these two fields.
    /// </summary>
    public int ScreenWidth = device.ScreenWidth;
    public int ScreenHeight = device.ScreenHeight;
    public readonly List<string> OpenedUrls = new();
}
