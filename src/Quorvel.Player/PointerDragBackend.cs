using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>
/// Drags the pointer at chosen frames on top of another backend's input: pressed at the start point, moved in even
/// steps, one a frame, and released at the end point, so a windowed run can scroll a list or a pager for a screenshot.
/// </summary>
public sealed class PointerDragBackend(IPlatformBackend inner, IReadOnlyList<PointerDrag> drags) : InputOverlayBackend(inner)
{
    protected override void Overlay(RawInput raw, int frame)
    {
        foreach (var drag in drags)
        {
            int step = frame - drag.Frame;
            if (step < 0 || step > drag.Steps + 1)
                continue;
            var (w, h) = Inner.ScreenSize;
            var at = Vector2.Lerp(drag.From, drag.To, Math.Min(step, drag.Steps) / (float)drag.Steps);
            // Fractions from the top left, as one reads a screenshot; the engine counts pixels from the bottom left.
            raw.MousePosition = new Vector2(at.X * w, (1f - at.Y) * h);
            raw.MouseButtons[0] = step <= drag.Steps;
        }
    }
}

/// <summary>A drag from one point to another (fractions of the screen from the top left) that starts in the given
/// frame, counted from 1, and moves over <paramref name="Steps"/> frames before it lets go.</summary>
public readonly record struct PointerDrag(Vector2 From, Vector2 To, int Frame, int Steps = PointerDrag.DefaultSteps)
{
    public const int DefaultSteps = 12;
}
