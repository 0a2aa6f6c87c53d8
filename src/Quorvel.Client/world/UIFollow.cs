using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Keeps a UI element over a world object: the target is projected through the main camera every late tick.</summary>
[ScriptVisible]
public class UIFollow : Behaviour
{
    public Transform? target;
    public RectTransform? ui;
    public Vector2 offset;
    public Camera? cameraUI;
    public Vector2 lastPos;

    bool _lostTarget;

    public void Init(Camera? cameraUi)
    {
        cameraUI = cameraUi;
        target = transform;
    }

    public void Follow(RectTransform? ui, Vector2 offset, Transform? target)
    {
        this.ui = ui;
        this.offset = offset;
        this.target = target ? target : transform;
        _lostTarget = false;
        lastPos = Vector2.Zero;
    }

    public void UpdateOffset(Vector2 offset)
    {
        this.offset = offset;
        lastPos = Vector2.Zero;
    }

    public void Clear()
    {
        ui = null;
        lastPos = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (!ui || !ui!.gameObject.activeInHierarchy)
        {
            lastPos = Vector2.Zero;
            return;
        }
        if (!target)
        {
            // The followed object is gone: the element stays where it was last placed.
            if (!_lostTarget)
                Log.Error($"UIFollow {name}: its target was destroyed; {ui.name} stays in place");
            _lostTarget = true;
            return;
        }
        var cam = Camera.main;
        if (cam is null)
            return;
        var screen = cam.WorldToScreenPoint(target!.position);
        var point = ToParentSpace(ui, new Vector2(screen.X, screen.Y));
        if (Vector2.DistanceSquared(point, lastPos) < 1e-10f)
            return;
        lastPos = point;
        ui.anchoredPosition = point + offset;
    }

    /// <summary>
    /// The screen point in the plane of the element's parent. Canvases are drawn over the screen in pixels, so the UI
    /// camera adds no projection of its own here.
    /// </summary>
    static Vector2 ToParentSpace(RectTransform ui, Vector2 screen)
    {
        var parent = ui.parent;
        if (parent is null)
            return screen;
        var local = parent.InverseTransformPoint(new Vector3(screen, 0f));
        // Anchored positions count from the anchor; with the usual centred anchors that is the parent rectangle's centre.
        if (parent is RectTransform rect)
        {
            var r = rect.rect;
            var anchor = new Vector2(r.x + r.width * (ui.anchorMin.X + ui.anchorMax.X) * 0.5f, r.y + r.height * (ui.anchorMin.Y + ui.anchorMax.Y) * 0.5f);
            return new Vector2(local.X, local.Y) - anchor;
        }
        return new Vector2(local.X, local.Y);
    }
}
