using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>
/// Presses keys at chosen frames on top of another backend's input, so a run can be driven from the command
/// line (a back-key press under Xvfb, for a screenshot of what it opens).
/// </summary>
public sealed class KeyPressBackend(IPlatformBackend inner, IReadOnlyList<KeyPress> presses) : InputOverlayBackend(inner)
{
    protected override void Overlay(RawInput raw, int frame)
    {
        foreach (var press in presses)
        {
            if (press.Frame == frame)
                raw.PressedKeys.Add(press.Key);
        }
    }
}

/// <summary>A key that goes down (and up again) in the given frame, counted from 1.</summary>
public readonly record struct KeyPress(KeyCode Key, int Frame);
