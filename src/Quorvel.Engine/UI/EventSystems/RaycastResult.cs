using System.Numerics;

namespace Quorvel.Engine.EventSystems;

/// <summary>One object under a screen point, as found by a pointer cast (a UI graphic or a collider); results come front to back.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;

    /// <summary>Position in its canvas's draw order (higher is drawn later, so nearer the front).</summary>
    public int depth;

    public int sortingOrder;

    /// <summary>Position in the list of results of the cast.</summary>
    public int index;

    public Vector2 screenPosition;

    /// <summary>The physics raycaster that found a world object; none for UI.</summary>
    public PhysicsRaycaster? module;

    /// <summary>For a world object: the distance along the ray from the camera's near plane.</summary>
    public float distance;

    /// <summary>For a world object: where the ray met its collider.</summary>
    public Vector3 worldPosition;

    /// <summary>For a world object: the collider's surface normal there.</summary>
    public Vector3 worldNormal;

    public readonly bool isValid => gameObject is not null && EngineObject.IsAlive(gameObject);

    public void Clear() => this = default;

    public override readonly string ToString() => $"{gameObject?.name ?? "none"} (depth {depth}, order {sortingOrder})";
}
