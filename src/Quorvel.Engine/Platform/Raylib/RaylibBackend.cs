using Quorvel.Engine.Internal;
using Raylib_cs;

namespace Quorvel.Engine;

/// <summary>
/// The desktop window: a resizable window in the device's proportions, as large as fits in 90% of the monitor;
/// draws the cameras and screen overlays with OpenGL, reads keys and the mouse, and captures frames as PNG.
/// There is one window per process.
/// </summary>
public sealed class RaylibBackend(RaylibWindowOptions? options = null) : IPlatformBackend
{
    static bool _windowOpen;

    readonly RaylibWindowOptions _options = options ?? new RaylibWindowOptions();
    readonly RaylibInput _input = new();
    FrameRenderer? _renderer;
    bool _open, _inFrame;
    int _vsync = -1;
    byte[]? _lastFrame;
    int _lastWidth, _lastHeight;

    /// <summary>Starts checking the display on a worker, for a window opened soon after; optional.</summary>
    public static void PrepareDisplay() => DisplayProbe.Start();

    /// <summary>Texture binds in the last frame, a measure of batching.</summary>
    public int LastFrameTextureSwitches => _renderer?.LastTextureSwitches ?? 0;

    public (int Width, int Height) Open(DeviceProfile device, string title)
    {
        if (_windowOpen)
            throw new InvalidOperationException("A window is already open in this process.");
        if (DisplayProbe.Take(out var probe) is { } problem)
            throw new InvalidOperationException($"No window can be opened: {problem} (start a display, for example with xvfb-run, or run headless).");
        using var heldUntilTheWindowIsOpen = probe;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // Opened at the size the display's screen suggests, the window usually needs no resize (and no wait for one).
        var (openW, openH) = probe?.ScreenSize() is (int screenW, int screenH)
            ? WindowSizing.Choose(device.ScreenWidth, device.ScreenHeight, screenW, screenH, _options.Width, _options.Height)
            : (device.ScreenWidth / 2, device.ScreenHeight / 2);
        Raylib.InitWindow(openW, openH, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("No window could be opened (start a display, for example with xvfb-run, or run headless).");
        _windowOpen = true;
        _open = true;
        // The exit key would close the window on Escape, which is the phone's back key here.
        Raylib.SetExitKey(KeyboardKey.Null);

        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSizing.Choose(device.ScreenWidth, device.ScreenHeight, monitorWidth, monitorHeight, _options.Width, _options.Height);
        if ((w, h) != (openW, openH))
            Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (monitorWidth - w) / 2), (int)origin.Y + Math.Max(0, (monitorHeight - h) / 2));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        WaitForSize(w, h);
        ApplyVSync();
        _renderer = new FrameRenderer();
        AudioSystem.Current.DeviceFactory = RaylibAudioDevice.Open;
        return ScreenSize;
    }

    /// <summary>The window system applies a new size asynchronously; wait briefly so the first frame has it.</summary>
    static void WaitForSize(int w, int h)
    {
        for (int i = 0; i < 50 && (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h); i++)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        }
    }

    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    public (int Width, int Height) ScreenSize => _open ? (Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight())) : (1, 1);

    public RawInput PollInput()
    {
        var (w, h) = ScreenSize;
        return _input.Poll(w, h);
    }

    public void Render()
    {
        if (_renderer is null)
            return;
        var (w, h) = ScreenSize;
        Raylib.BeginDrawing();
        _inFrame = true;
        _renderer.Draw(w, h);
        if (_options.KeepLastFrame)
            Keep(w, h);
    }

    public void Present()
    {
        if (!_open)
            return;
        ApplyVSync();
        if (!_inFrame)
            Raylib.BeginDrawing();
        _inFrame = false;
        Raylib.EndDrawing();
    }

    /// <summary>Between drawing and showing a frame (for example from the host's FrameDrawn event) this captures that
    /// frame; otherwise it writes the last frame kept by <see cref="RaylibWindowOptions.KeepLastFrame"/>.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!TakeFrame())
            return false;
        FrameCapture.WritePng(path, _lastFrame!, _lastWidth, _lastHeight);
        return true;
    }

    /// <summary>The same frame <see cref="SaveScreenshot"/> would write, as a texture.</summary>
    public Texture2D? CaptureFrame() => TakeFrame() ? FrameCapture.ToTexture(_lastFrame!, _lastWidth, _lastHeight) : null;

    /// <summary>Draws the camera into a temporary render texture of the screen size; the window's frame is untouched.</summary>
    public Texture2D? RenderCamera(Camera camera)
    {
        if (_renderer is null || !EngineObject.IsAlive(camera))
            return null;
        var (w, h) = ScreenSize;
        return FrameCapture.ToTexture(_renderer.DrawCameraOffscreen(camera, w, h), w, h);
    }

    public byte[]? RenderCameraPixels(Camera camera, int width, int height)
        => _renderer is null || !EngineObject.IsAlive(camera) ? null : _renderer.DrawCameraOffscreen(camera, width, height);

    bool TakeFrame()
    {
        if (_renderer is null)
            return false;
        if (_inFrame)
        {
            var (w, h) = ScreenSize;
            Keep(w, h);
        }
        if (_lastFrame is null)
        {
            Log.Warning("No frame to capture: capture while a frame is drawn, or open the window with KeepLastFrame.");
            return false;
        }
        return true;
    }

    void Keep(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        _lastFrame = FrameCapture.Read(w, h);
        _lastWidth = w;
        _lastHeight = h;
    }

    /// <summary>Vertical sync follows the quality setting; with it off the host paces frames to the target rate.</summary>
    void ApplyVSync()
    {
        int wanted = QualitySettings.vSyncCount > 0 ? 1 : 0;
        if (wanted == _vsync)
            return;
        _vsync = wanted;
        if (wanted == 1)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _renderer?.Dispose();
        _renderer = null;
        Raylib.CloseWindow();
        _open = false;
        _windowOpen = false;
    }
}
