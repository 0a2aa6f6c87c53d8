using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>
/// Presses keys at chosen frames on top of another backend's input, so a run can be driven from the command
/// line (a back-key press under Xvfb, for a screenshot of what it opens).
/// </summary>
public sealed class KeyPressBackend(IPlatformBackend inner, IReadOnlyList<KeyPress> presses) : IPlatformBackend
{
    int _frame;

    public (int Width, int Height) Open(DeviceProfile device, string title) => inner.Open(device, title);

    public bool CloseRequested => inner.CloseRequested;

    public (int Width, int Height) ScreenSize => inner.ScreenSize;

    public RawInput PollInput()
    {
        var raw = inner.PollInput();
        _frame++;
        foreach (var press in presses)
        {
            if (press.Frame == _frame)
                raw.PressedKeys.Add(press.Key);
        }
        return raw;
    }

    public void Render() => inner.Render();

    public void Present() => inner.Present();

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public void Dispose() => inner.Dispose();
}

/// <summary>A key that goes down (and up again) in the given frame, counted from 1.</summary>
public readonly record struct KeyPress(KeyCode Key, int Frame);
