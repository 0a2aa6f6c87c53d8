using System.Numerics;

namespace Quorvel.Engine;

/// <summary>One finger on the screen this frame. Positions in pixels, origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
}
