using System.Numerics;

namespace Quorvel.Engine;

/// <summary>Input that tests drive frame by frame: what is set before a frame is what that frame sees.</summary>
public sealed class ScriptedInput : RawInput
{
    readonly HashSet<KeyCode> _tapped = new();

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void TapKey(KeyCode key)
    {
        HeldKeys.Add(key);
        PressedKeys.Add(key);
        _tapped.Add(key);
    }

    public void HoldKey(KeyCode key)
    {
        if (HeldKeys.Add(key))
            PressedKeys.Add(key);
    }

    public void ReleaseKey(KeyCode key) => HeldKeys.Remove(key);

    public void MoveMouse(float x, float y) => MousePosition = new Vector2(x, y);

    public void PressMouse(int button = 0) => MouseButtons[button] = true;

    public void ReleaseMouse(int button = 0) => MouseButtons[button] = false;

    public void ScrollWheel(float dy, float dx = 0f) => Scroll = new Vector2(dx, dy);

    public void SetTouches(params Touch[] touches)
    {
        Touches.Clear();
        Touches.AddRange(touches);
    }

    public override void EndFrame()
    {
        base.EndFrame();
        foreach (var key in _tapped)
            HeldKeys.Remove(key);
        _tapped.Clear();
    }
}
