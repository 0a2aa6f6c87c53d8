namespace Quorvel.Engine;

/// <summary>No display at all: draws nothing, reads input from a <see cref="ScriptedInput"/>. Every behaviour test uses it.</summary>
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

    public void Dispose() { }
}
