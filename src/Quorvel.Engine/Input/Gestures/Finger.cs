using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// One finger as the gesture layer tracks it across frames: where it went down, where it was last frame and
/// where it is now. Positions are screen pixels from the bottom left. A lifted finger is reported once with
/// <see cref="up"/> set, then forgotten.
/// </summary>
public sealed class Finger
{
    /// <summary>The touch's finger id (on the desktop: 0 for the mouse, 1 for the mirrored finger).</summary>
    public int index { get; internal set; }

    /// <summary>Went down this frame.</summary>
    public bool down { get; internal set; }

    /// <summary>Lifted this frame; its position is the last one it had.</summary>
    public bool up { get; internal set; }

    /// <summary>The event system found a UI element under it when it went down.</summary>
    public bool startedOverGui { get; internal set; }

    /// <summary>Seconds since it went down.</summary>
    public float age { get; internal set; }

    public int tapCount { get; internal set; }

    public Vector2 startScreenPosition { get; internal set; }
    public Vector2 lastScreenPosition { get; internal set; }
    public Vector2 screenPosition { get; internal set; }

    /// <summary>Pixels moved since the last frame.</summary>
    public Vector2 screenDelta => screenPosition - lastScreenPosition;

    /// <summary><see cref="screenDelta"/> at the reference resolution, so a gesture moves as far on any screen size.</summary>
    public Vector2 scaledDelta => screenDelta * Gestures.scalingFactor;

    /// <summary>The point on the plane under this finger, seen through the camera; false when the ray misses the plane.</summary>
    public bool GetWorldPosition(Camera camera, Vector3 planePoint, Vector3 planeNormal, out Vector3 position)
        => Gestures.ScreenToPlane(camera, screenPosition, planePoint, planeNormal, out position);

    public override string ToString() => $"finger {index} at ({screenPosition.X:0.#}, {screenPosition.Y:0.#}){(up ? " up" : down ? " down" : "")}";
}
