namespace Quorvel.Engine;

/// <summary>
/// The one place platform code lives: a window (or none), input devices, drawing and screenshots.
/// The host calls it in frame order: poll input, draw, present.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Opens the window (or nothing) for the device; returns the screen size in pixels.</summary>
    (int Width, int Height) Open(DeviceProfile device, string title);

    /// <summary>True when the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Current drawable size in pixels (the window can be resized).</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Reads the input devices; the report stays the backend's and is cleared for one-frame state after the frame.</summary>
    RawInput PollInput();

    /// <summary>Draws every camera of the loaded scenes.</summary>
    void Render();

    /// <summary>Shows the drawn frame.</summary>
    void Present();

    /// <summary>Writes the last drawn frame as a PNG; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);

    /// <summary>A copy of the last drawn frame as a new RGBA32 texture, top row first; null when there is nothing
    /// to capture. Between drawing and showing a frame (end-of-frame routines) this is the frame just drawn.</summary>
    Texture2D? CaptureFrame() => null;

    /// <summary>Draws <paramref name="camera"/> alone, once, into a temporary target of the screen size and returns
    /// what it drew; the screen is left as it was. Backends that cannot draw off-screen return the whole frame.</summary>
    Texture2D? RenderCamera(Camera camera) => CaptureFrame();

    /// <summary>Draws <paramref name="camera"/> alone, once, off-screen at the given size: RGBA rows, top row first.
    /// Null when the backend cannot draw off-screen.</summary>
    byte[]? RenderCameraPixels(Camera camera, int width, int height) => null;
}
