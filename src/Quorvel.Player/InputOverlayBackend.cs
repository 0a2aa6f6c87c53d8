using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>
/// Another backend with scripted input laid over its own, frame by frame, so a run can be driven from the
/// command line; everything else is the inner backend's.
/// </summary>
public abstract class InputOverlayBackend(IPlatformBackend inner) : IPlatformBackend
{
    int _frame;

    protected IPlatformBackend Inner => inner;

    public (int Width, int Height) Open(DeviceProfile device, string title) => inner.Open(device, title);

    public bool CloseRequested => inner.CloseRequested;

    public (int Width, int Height) ScreenSize => inner.ScreenSize;

    public RawInput PollInput()
    {
        var raw = inner.PollInput();
        Overlay(raw, ++_frame);
        return raw;
    }

    /// <summary>Adds the scripted input of a frame, counted from 1.</summary>
    protected abstract void Overlay(RawInput raw, int frame);

    public void Render() => inner.Render();

    public void Present() => inner.Present();

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public void Dispose() => inner.Dispose();
}
