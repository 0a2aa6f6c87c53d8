using System.Numerics;

namespace Quorvel.Engine.EventSystems;

/// <summary>One object under a screen point, as found by a pointer cast; results come front to back.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;

    /// <summary>Position in its canvas's draw order (higher is drawn later, so nearer the front).</summary>
    public int depth;

    public int sortingOrder;

    /// <summary>Position in the list of results of the cast.</summary>
    public int index;

    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null && EngineObject.IsAlive(gameObject);

    public void Clear() => this = default;

    public override readonly string ToString() => $"{gameObject?.name ?? "none"} (depth {depth}, order {sortingOrder})";
}
