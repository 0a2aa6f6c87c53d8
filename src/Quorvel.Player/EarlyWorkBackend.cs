using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>
/// Another backend that runs a piece of work once the engine world exists and just before the window opens, so
/// what can go on without the window (the version request on the network) overlaps the window's slow start.
/// Everything else is the inner backend's.
/// </summary>
public sealed class EarlyWorkBackend(IPlatformBackend inner, Action beforeOpen) : IPlatformBackend
{
    public (int Width, int Height) Open(DeviceProfile device, string title)
    {
        beforeOpen();
        return inner.Open(device, title);
    }

    public bool CloseRequested => inner.CloseRequested;

    public (int Width, int Height) ScreenSize => inner.ScreenSize;

    public RawInput PollInput() => inner.PollInput();

    public void Render() => inner.Render();

    public void Present() => inner.Present();

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public Texture2D? CaptureFrame() => inner.CaptureFrame();

    public Texture2D? RenderCamera(Camera camera) => inner.RenderCamera(camera);

    public byte[]? RenderCameraPixels(Camera camera, int width, int height) => inner.RenderCameraPixels(camera, width, height);

    public void Dispose() => inner.Dispose();
}
