using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>Draws a texture, or the part of it given by <see cref="uvRect"/>, stretched over the rectangle.</summary>
public class RawImage : Graphic
{
    [Serialized] Texture2D? _texture;
    [Serialized] Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
                return;
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture coordinates shown (0 to 1, origin bottom left).</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? mainTexture => _texture;

    /// <summary>Sizes the rectangle to the pixels of the texture part shown.</summary>
    public void SetNativeSize()
    {
        if (_texture is null)
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddQuad(r.min, r.max, _uvRect.min, _uvRect.max, color);
    }
}
