using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Text in the world, on the object's x-y plane, drawn by the object's <see cref="MeshRenderer"/> (added with it)
/// in the renderer's sorting layer and order. Ten points of <see cref="fontSize"/> make one world unit at a
/// <see cref="characterSize"/> of 1. "\n" breaks lines.
/// </summary>
public class TextMesh : Behaviour, IMeshRendererContent
{
    /// <summary>The size used when <see cref="fontSize"/> is 0.</summary>
    public const int DefaultFontSize = 13;

    [Serialized] string _text = "";
    [Serialized] Font? _font;
    [Serialized] int _fontSize;
    [Serialized] float _characterSize = 1f;
    [Serialized] float _lineSpacing = 1f;
    [Serialized] TextAnchor _anchor = TextAnchor.UpperLeft;
    [Serialized] TextAlignment _alignment = TextAlignment.Left;
    [Serialized] Color _color = Color.white;

    readonly List<TextBlockLayout.Line> _lines = new();
    string? _laidOutText;
    Font? _laidOutFont;
    float _laidOutSize, _laidOutSpacing;
    Vector2 _blockSize;

    public string text { get => _text; set => _text = value ?? ""; }

    /// <summary>The font; <see cref="Font.Default"/> when none is set.</summary>
    public Font? font { get => _font; set => _font = value; }

    public int fontSize { get => _fontSize; set => _fontSize = Math.Max(0, value); }

    public float characterSize { get => _characterSize; set => _characterSize = value; }

    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    public float lineSpacing { get => _lineSpacing; set => _lineSpacing = value; }

    public TextAnchor anchor { get => _anchor; set => _anchor = value; }

    public TextAlignment alignment { get => _alignment; set => _alignment = value; }

    public Color color { get => _color; set => _color = value; }

    Font? DrawFont => _font ?? Font.Default;

    float PointSize => _fontSize > 0 ? _fontSize : DefaultFontSize;

    /// <summary>World units per point of font size, before the object's scale.</summary>
    float UnitsPerPoint => _characterSize * 0.1f;

    protected internal override void Awake()
    {
        if (GetComponent<MeshRenderer>() is null)
            gameObject.AddComponent<MeshRenderer>();
    }

    bool IMeshRendererContent.IsOpaque => false;

    bool IMeshRendererContent.TryGetLocalBounds(out Bounds local)
    {
        local = default;
        var f = DrawFont;
        if (f is null || _text.Length == 0)
            return false;
        Layout(f);
        var origin = TextBlockLayout.BlockOrigin(_anchor, _blockSize);
        float k = UnitsPerPoint;
        var min = new Vector3(origin.X * k, (origin.Y - _blockSize.Y) * k, 0f);
        var max = new Vector3((origin.X + _blockSize.X) * k, origin.Y * k, 0f);
        local = Bounds.FromMinMax(min, max);
        return true;
    }

    void IMeshRendererContent.Draw(IWorldCanvas canvas, MeshRenderer renderer, Camera camera)
    {
        var f = DrawFont;
        if (f is null || _text.Length == 0)
            return;
        Layout(f);
        var model = renderer.DrawMatrix();
        var origin = TextBlockLayout.BlockOrigin(_anchor, _blockSize);
        var tint = _color * (renderer.MaterialAt(0)?.color ?? Color.white);
        float k = UnitsPerPoint;
        var scale = Matrix4x4.CreateScale(k, k, 1f);
        foreach (var line in _lines)
        {
            var offset = new Vector2(origin.X + TextBlockLayout.AlignedX(_alignment, line.Width, _blockSize.X), origin.Y - line.Top);
            var planeToWorld = Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f) * scale * model;
            canvas.DrawText(f, line.Text, PointSize, tint, planeToWorld);
        }
    }

    void Layout(Font f)
    {
        if (ReferenceEquals(_laidOutText, _text) && ReferenceEquals(_laidOutFont, f) && _laidOutSize == PointSize && _laidOutSpacing == _lineSpacing)
            return;
        _blockSize = TextBlockLayout.Lines(f, _text, PointSize, _lineSpacing, _lines);
        _laidOutText = _text;
        _laidOutFont = f;
        _laidOutSize = PointSize;
        _laidOutSpacing = _lineSpacing;
    }
}
