using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.EventSystems;

/// <summary>
/// Lets the event system reach objects with colliders: put it on a camera and a pointer casts a ray through that
/// camera against the physics colliders, after the UI (UI in front wins). It looks only at layers the camera draws
/// and <see cref="eventMask"/> lets through, only within the camera's rectangle, and between its clip planes.
/// Cameras with a higher depth (drawn later, so in front) are asked first; each reports its hits nearest first. A
/// camera that draws into a texture is not on the screen, so a pointer does not cast through it.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour
{
    // Enough for what a pointer can reasonably be over; the cast keeps the nearest ones when more are in line.
    const int MaxHits = 8;

    [Serialized] int _eventMask = Physics.AllLayers;
    [Serialized] QueryTriggerInteraction _queryTriggerInteraction = QueryTriggerInteraction.UseGlobal;

    readonly RaycastHit[] _hits = new RaycastHit[MaxHits];

    /// <summary>Bit n set: objects on layer n can take pointer events, where the camera draws them too.</summary>
    public int eventMask
    {
        get => _eventMask;
        set => _eventMask = value;
    }

    /// <summary>The layers actually cast against: the camera's culling mask and the event mask.</summary>
    public int finalEventMask => eventCamera is { } cam ? cam.cullingMask & _eventMask : 0;

    /// <summary>Whether triggers take pointer events; by default as the physics queries do.</summary>
    public QueryTriggerInteraction queryTriggerInteraction
    {
        get => _queryTriggerInteraction;
        set => _queryTriggerInteraction = value;
    }

    /// <summary>The camera on this object, which the ray goes through.</summary>
    public Camera? eventCamera => GetComponent<Camera>() is { } cam && cam.isActiveAndEnabled ? cam : null;

    /// <summary>Adds the objects under a screen point, nearest first, to <paramref name="results"/>.</summary>
    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        if (eventCamera is not { } cam || cam.targetTexture is not null)
            return;
        int mask = finalEventMask;
        if (mask == 0 || !cam.pixelRect.Contains(screenPosition))
            return;
        var ray = cam.ScreenPointToRay(screenPosition);
        float along = Vector3.Dot(ray.direction, cam.transform.forward);
        if (along <= 1e-6f)
            return;
        // The ray starts on the near plane; it ends where it crosses the far plane.
        float maxDistance = (cam.farClipPlane - cam.nearClipPlane) / along;
        int count = Physics.RaycastNonAlloc(ray, _hits, maxDistance, mask, _queryTriggerInteraction);
        for (int i = 0; i < count; i++)
        {
            var hit = _hits[i];
            results.Add(new RaycastResult
            {
                gameObject = hit.collider!.gameObject,
                module = this,
                distance = hit.distance,
                worldPosition = hit.point,
                worldNormal = hit.normal,
                index = results.Count,
                screenPosition = screenPosition,
            });
            _hits[i] = default; // drop the collider so a destroyed object is not held here
        }
    }

    protected internal override void OnEnable() => UiState.Current.PhysicsRaycasters.Add(this);

    protected internal override void OnDisable() => UiState.Current.PhysicsRaycasters.Remove(this);
}
