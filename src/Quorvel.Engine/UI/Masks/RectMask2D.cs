using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Clips every object below it to its own rectangle, less <see cref="padding"/>: drawing is cut at the edge,
/// graphics wholly outside are not drawn at all, and pointer casts outside the rectangle miss them.
/// </summary>
public sealed class RectMask2D : Behaviour, IClipRegion
{
    /// <summary>The material keyword that makes the world renderer clip a mesh to the material's "_ClipRect"
    /// (x min, y min, x max, y max in screen pixels), as a mask clips the UI under it.</summary>
    public const string ClipRectKeyword = "UI_CLIP_RECT";

    [Serialized] Vector4 _padding;
    [Serialized] Vector2 _softness;
    readonly List<IClippable> _clippables = new();

    /// <summary>Insets from the rectangle's edges: left, bottom, right, top.</summary>
    public Vector4 padding
    {
        get => _padding;
        set => _padding = value;
    }

    /// <summary>Width of the faded edge in pixels (of the mask's canvas): what it clips fades out over that band inside its edges.</summary>
    public Vector2 softness
    {
        get => _softness;
        set => _softness = Vector2.Max(Vector2.Zero, value);
    }

    public RectTransform rectTransform => UiObjects.RectOf(this);

    /// <summary>The clipping rectangle in the mask's local space.</summary>
    public Rect rect
    {
        get
        {
            var r = rectTransform.rect;
            return Rect.MinMaxRect(r.xMin + _padding.X, r.yMin + _padding.Y, r.xMax - _padding.Z, r.yMax - _padding.W);
        }
    }

    /// <summary>The clipping rectangle on the screen (the bounds of its corners when rotated).</summary>
    public Rect canvasRect => UiObjects.ScreenBounds(transform, rect);

    protected internal override void Awake() => UiObjects.RectOf(this);

    /// <summary>Registers an element that is clipped by this mask but not drawn by the canvas.</summary>
    public void AddClippable(IClippable clippable)
    {
        if (clippable is not null && !_clippables.Contains(clippable))
            _clippables.Add(clippable);
    }

    public void RemoveClippable(IClippable clippable) => _clippables.Remove(clippable);

    /// <summary>Hands the clip rectangle to the registered elements, after every update and before drawing.</summary>
    protected internal override void LateUpdate()
    {
        if (_clippables.Count == 0)
            return;
        var clip = canvasRect;
        for (int i = _clippables.Count - 1; i >= 0; i--)
        {
            var c = _clippables[i];
            if (c.gameObject is not { } go || !IsAlive(go))
            {
                _clippables.RemoveAt(i);
                continue;
            }
            c.Cull(clip, true);
            c.SetClipSoftness(_softness);
            c.SetClipRect(clip, true);
        }
    }

    bool IClipRegion.IsClipping => true;

    Rect IClipRegion.ScreenClipRect() => canvasRect;

    Vector2 IClipRegion.ScreenSoftness()
    {
        if (_softness == Vector2.Zero)
            return Vector2.Zero;
        var scale = transform.lossyScale;
        return new Vector2(_softness.X * MathF.Abs(scale.X), _softness.Y * MathF.Abs(scale.Y));
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => UiObjects.Contains(rectTransform, rect, screenPoint);
}
