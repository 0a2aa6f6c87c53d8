using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// What an input device reports for one frame: held keys, keys pressed since the last frame, the mouse and any
/// real touches. The engine derives the per-frame edges (down, up) and the touches from it. Tests fill one by hand.
/// </summary>
public class RawInput
{
    public readonly HashSet<KeyCode> HeldKeys = new();
    /// <summary>Keys that went down since the last frame, even if already released again.</summary>
    public readonly List<KeyCode> PressedKeys = new();
    /// <summary>Pixels, origin at the bottom left of the screen.</summary>
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 Scroll;
    public bool MousePresent = true;
    /// <summary>Real touches; when empty, the mouse acts as a finger.</summary>
    public readonly List<Touch> Touches = new();

    /// <summary>Clears what lasts one frame only (pressed keys, scroll); held state stays.</summary>
    public virtual void EndFrame()
    {
        PressedKeys.Clear();
        Scroll = Vector2.Zero;
    }
}
