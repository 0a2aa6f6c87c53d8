using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Joins the clipping of the nearest rectangular UI mask above it and hands that mask's rectangle to the material
/// instances of the renderers under it, so that 3D models inside a scroll view are clipped like its UI.
/// </summary>
[ScriptVisible]
public class UIModelClip : Behaviour, IClippable
{
    /// <summary>The material keywords that switch rectangle clipping (and its alpha cut) on in the UI shaders.</summary>
    public const string ClipRectKeyword = RectMask2D.ClipRectKeyword;
    public const string AlphaClipKeyword = "UI_ALPHACLIP";

    RectMask2D? _parentMask;
    Transform? _lastParent;
    Vector4 _lastClip;
    bool _handed;
    readonly Vector3[] _corners = new Vector3[4];

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The mask this element is registered with.</summary>
    public RectMask2D? parentMask => _parentMask;

    protected override void OnEnable() => RecalculateClipping();

    protected override void OnDisable()
    {
        _parentMask?.RemoveClippable(this);
        _parentMask = null;
    }

    /// <summary>Re-parenting moves the element under another mask, or none.</summary>
    protected override void LateUpdate()
    {
        if (!ReferenceEquals(transform.parent, _lastParent))
            RecalculateClipping();
    }

    public void RecalculateClipping()
    {
        _lastParent = transform.parent;
        _handed = false;
        var mask = transform.parent?.GetComponentInParent<RectMask2D>();
        if (_parentMask is not null && (_parentMask != mask || !_parentMask.isActiveAndEnabled))
        {
            _parentMask.RemoveClippable(this);
            _parentMask = null;
        }
        if (mask is not null && mask.isActiveAndEnabled)
        {
            mask.AddClippable(this);
            _parentMask = mask;
        }
    }

    public void SetClipRect(Rect value, bool validRect)
    {
        if (_parentMask is null || !IsAlive(_parentMask))
            return;
        _parentMask.rectTransform.GetWorldCorners(_corners);
        var clip = new Vector4(_corners[0].X, _corners[0].Y, _corners[2].X, _corners[2].Y);
        // Handed over every frame by the mask; the materials need touching only when the rectangle moved.
        if (_handed && clip == _lastClip)
            return;
        _handed = true;
        _lastClip = clip;
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var mat in renderer.materials)
            {
                if (mat is null)
                    continue;
                mat.EnableKeyword(ClipRectKeyword);
                mat.EnableKeyword(AlphaClipKeyword);
                mat.SetVector("_ClipRect", clip);
            }
        }
    }

    public void Cull(Rect clipRect, bool validRect) { }

    public void SetClipSoftness(Vector2 clipSoftness) { }
}
