using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one): stretched over the rectangle, nine-sliced by the sprite's borders,
/// tiled at the sprite's pixel size, or filled to <see cref="fillAmount"/> along a line or around a centre.
/// Its preferred layout size is the sprite's pixel size.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [Serialized] Sprite? _sprite;
    [Serialized] Type _type;
    [Serialized] bool _preserveAspect;
    [Serialized] bool _fillCenter = true;
    [Serialized] FillMethod _fillMethod = FillMethod.Radial360;
    [Serialized] float _fillAmount = 1f;
    [Serialized] bool _fillClockwise = true;
    [Serialized] int _fillOrigin;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            SetAllDirty();
        }
    }

    public Type type
    {
        get => _type;
        set { _type = value; SetAllDirty(); }
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images), placed by the pivot.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set { _preserveAspect = value; SetVerticesDirty(); }
    }

    public bool fillCenter
    {
        get => _fillCenter;
        set { _fillCenter = value; SetVerticesDirty(); }
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set { _fillMethod = value; SetVerticesDirty(); }
    }

    /// <summary>0 to 1: how much of a filled image shows.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            value = MathUtil.Clamp01(value);
            if (_fillAmount == value)
                return;
            _fillAmount = value;
            SetVerticesDirty();
        }
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set { _fillClockwise = value; SetVerticesDirty(); }
    }

    /// <summary>Where the fill starts, one of the origin enumerations that matches <see cref="fillMethod"/>.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set { _fillOrigin = value; SetVerticesDirty(); }
    }

    public bool hasBorder => _sprite is not null && _sprite.border != Vector4.Zero;

    public override Texture2D? mainTexture => _sprite?.texture;

    /// <summary>Sizes the rectangle to the sprite's pixel size, with the sprite's pivot as the rectangle's pivot.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.pivot = _sprite.pivot;
        rt.sizeDelta = _sprite.rect.size;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var uv = _sprite?.uv ?? new Vector4(0f, 0f, 1f, 1f);
        switch (_type)
        {
            case Type.Sliced when _sprite is not null:
                ImageMeshBuilder.Sliced(vh, r, _sprite, _fillCenter, color);
                break;
            case Type.Tiled when _sprite is not null:
                ImageMeshBuilder.Tiled(vh, r, _sprite, color);
                break;
            case Type.Filled:
                ImageMeshBuilder.Filled(vh, AspectRect(r), uv, _fillMethod, _fillOrigin, _fillClockwise, _fillAmount, color);
                break;
            default:
                ImageMeshBuilder.Simple(vh, AspectRect(r), uv, color);
                break;
        }
    }

    Rect AspectRect(Rect r)
    {
        if (!_preserveAspect || _sprite is null || _sprite.rect.height <= 0f || r.height <= 0f)
            return r;
        float spriteRatio = _sprite.rect.width / _sprite.rect.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > r.width / r.height)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    // ---- layout ----

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => _type == Type.Sliced && _sprite is not null ? _sprite.border.X + _sprite.border.Z : 0f;

    public virtual float preferredWidth => _sprite?.rect.width ?? 0f;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => _type == Type.Sliced && _sprite is not null ? _sprite.border.Y + _sprite.border.W : 0f;

    public virtual float preferredHeight => _sprite?.rect.height ?? 0f;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}
