namespace Quorvel.Engine;

/// <summary>No display at all: draws nothing, reads input from a <see cref="ScriptedInput"/>. Every behaviour test uses it.
/// Since nothing is drawn, every captured frame and every off-screen camera image is the screen size in opaque black.</summary>
public sealed class HeadlessBackend(ScriptedInput? input = null) : IPlatformBackend
{
    int _width, _height;

    public ScriptedInput Input { get; } = input ?? new ScriptedInput();

    public int FramesRendered { get; private set; }

    public (int Width, int Height) Open(DeviceProfile device, string title)
    {
        _width = device.ScreenWidth;
        _height = device.ScreenHeight;
        return (_width, _height);
    }

    public bool CloseRequested => false;

    public (int Width, int Height) ScreenSize => (_width, _height);

    /// <summary>Changes the simulated screen size, as a window resize would.</summary>
    public void Resize(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public RawInput PollInput() => Input;

    public void Render() => FramesRendered++;

    public void Present() { }

    public bool SaveScreenshot(string path) => false;

    /// <summary>Off-screen camera images asked for, in order.</summary>
    public List<Camera> CamerasRenderedOffscreen { get; } = new();

    public Texture2D? CaptureFrame() => BlackFrame();

    public Texture2D? RenderCamera(Camera camera)
    {
        CamerasRenderedOffscreen.Add(camera);
        return BlackFrame();
    }

    /// <summary>Nothing is drawn headless: an opaque black image of the asked size.</summary>
    public byte[]? RenderCameraPixels(Camera camera, int width, int height)
    {
        CamerasRenderedOffscreen.Add(camera);
        var pixels = new byte[width * height * 4];
        for (int i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        return pixels;
    }

    Texture2D BlackFrame()
    {
        var frame = new Texture2D(Math.Max(1, _width), Math.Max(1, _height));
        var pixels = frame.Pixels;
        for (int i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        frame.Apply();
        return frame;
    }

    public void Dispose() { }
}
