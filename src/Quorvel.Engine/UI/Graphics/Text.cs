/*
 * Turns a string into coloured runs of text and hands them to the surface's DrawText, bypassing
 * the triangle drawing of the base class. EnsureSource feeds text, colour and advances to a shared
 * TextLayout, OnPopulateMesh breaks that into lines and AddRuns cuts the lines into runs, which
 * Draw transforms to screen space. The preferred size getters break lines in the same TextLayout,
 * so they must mark the mesh dirty afterwards. Two dirty flags are kept apart: the base class's
 * for the placed runs, and _sourceDirty for the text given to the layout.
 */
using System.Numerics;
using System.Text;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// A label drawn with a TrueType font (<see cref="Font.Default"/> unless one is set): aligned in its rectangle,
/// wrapped or not, with line spacing and colour tags. Its preferred width is the widest unwrapped line and its
/// preferred height the height of the text wrapped to the current width. Lines are laid out only when the text,
/// its settings or its rectangle change; drawing reuses the laid-out runs.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    static readonly Color DefaultTextColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    [Serialized] string _text = "";
    [Serialized] Font? _font;
    [Serialized] int _fontSize = 14;
    [Serialized] TextAnchor _alignment = TextAnchor.UpperLeft;
    [Serialized] float _lineSpacing = 1f;
    [Serialized] bool _supportRichText = true;
    [Serialized] HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [Serialized] VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>A piece of one line in one colour, placed by its top-left corner in local space.</summary>
    internal readonly record struct Run(string Text, Vector2 TopLeft, float Width, Color Color);

    /// <summary>
    /// Holds one set of broken lines at a time, shared by drawing and measuring; whoever calls
    /// BreakLines last overwrites the other's result.
    /// </summary>
    readonly TextLayout _layout = new();
    readonly List<Run> _runs = new();
    readonly StringBuilder _builder = new();
    bool _sourceDirty = true;
    Font? _sourceFont;
    /// <summary>
    /// Negative means not measured yet, as a measured width may be 0.
    /// </summary>
    float _preferredWidth = -1f;
    float _preferredHeight = -1f;
    /// <summary>
    /// The width _preferredHeight was measured for. NaN equals nothing, itself included, so it
    /// forces a new measurement.
    /// </summary>
    float _preferredHeightWidth = float.NaN;
    int _linesShown;
    Func<int, float>? _advance;

    public Text()
    {
        color = DefaultTextColor;
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
                return;
            _text = value;
            TextChanged();
        }
    }

    /// <summary>The font drawn with; <see cref="Font.Default"/> while none is set.</summary>
    public Font? font
    {
        get => _font ?? Font.Default;
        set
        {
            if (ReferenceEquals(_font, value))
                return;
            _font = value;
            TextChanged();
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set
        {
            // Size 0 is allowed; OnPopulateMesh then leaves no runs.
            value = Math.Max(0, value);
            if (_fontSize == value)
                return;
            _fontSize = value;
            TextChanged();
        }
    }

    public TextAnchor alignment
    {
        get => _alignment;
        // Alignment only moves lines, so the measured sizes stay valid and no layout rebuild is
        // requested.
        set { _alignment = value; SetVerticesDirty(); }
    }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = value; TextChanged(); }
    }

    public bool supportRichText
    {
        get => _supportRichText;
        set { _supportRichText = value; TextChanged(); }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        // Goes through TextChanged because wrapping changes the line count, and with it the
        // preferred height.
        set { _horizontalOverflow = value; TextChanged(); }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set { _verticalOverflow = value; SetVerticesDirty(); }
    }

    public override Texture2D? mainTexture => null;

    /// <summary>Lines shown at the last layout.</summary>
    public int lineCount
    {
        get
        {
            EnsureMesh(rectTransform.rect);
            return _linesShown;
        }
    }

    /// <summary>
    /// The base colour setter also lands here. Colours are stored per character in the layout, so a
    /// new colour needs the source set again, not just the runs placed again.
    /// </summary>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        _sourceDirty = true;
    }

    void TextChanged()
    {
        _preferredWidth = -1f;
        _preferredHeightWidth = float.NaN;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Distance between the tops of two lines, in local units.</summary>
    float LineHeight(Font f) => f.LineHeight(_fontSize) * _lineSpacing;

    /// <summary>
    /// Also compares the font, because the getter can return another Font.Default without any
    /// setter having run.
    /// </summary>
    void EnsureSource()
    {
        var f = font;
        if (!_sourceDirty && ReferenceEquals(f, _sourceFont))
            return;
        _sourceFont = f;
        _sourceDirty = false;
        if (f is not null && _text.Length > 0)
            f.RequestCharacters(_text);
        // The delegate is created once and reads _sourceFont and _fontSize when called, so it
        // follows later changes; _sourceFont must therefore be assigned before this line.
        _layout.SetText(_text, color, _supportRichText, f is null ? null : _advance ??= cp => _sourceFont!.GetAdvance(cp, _fontSize));
    }

    /// <summary>Height of <paramref name="lines"/> lines: the spacing between them plus one plain line.</summary>
    float BlockHeight(Font f, int lines) => lines <= 0 ? 0f : (lines - 1) * LineHeight(f) + f.LineHeight(_fontSize);

    /// <summary>
    /// Fills _runs and leaves the vertex helper empty. The old runs are cleared before the early
    /// return, so an emptied label draws nothing.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        _runs.Clear();
        _linesShown = 0;
        var f = font;
        if (f is null || _text.Length == 0 || _fontSize <= 0)
            return;
        EnsureSource();
        var r = rectTransform.rect;
        _layout.BreakLines(_horizontalOverflow == HorizontalWrapMode.Wrap, r.width);
        var lines = _layout.Lines;
        int shown = lines.Count;
        float lineHeight = LineHeight(f);
        if (_verticalOverflow == VerticalWrapMode.Truncate)
        {
            shown = 0;
            // The small tolerance keeps rounding from dropping the last line when the rectangle is
            // exactly as high as the text. At 16 per line and spacing 1, a height of 50 shows
            // three lines (48), not four (64).
            while (shown < lines.Count && BlockHeight(f, shown + 1) <= r.height + 1e-3f)
                shown++;
        }
        _linesShown = shown;
        float block = BlockHeight(f, shown);
        // Relies on the anchor values running in rows of three from the top, left to right: 5
        // gives row 1, column 2, which is middle right.
        int row = (int)_alignment / 3, column = (int)_alignment % 3;
        // Y points up, so this is the upper edge of the block and later lines subtract from it. A
        // block taller than the rectangle sticks out equally at both ends when centred, and at the
        // top when bottom aligned.
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + block / 2f,
            _ => r.yMin + block,
        };
        for (int l = 0; l < shown; l++)
        {
            var line = lines[l];
            float x = column switch
            {
                0 => r.xMin,
                1 => r.center.X - line.Width / 2f,
                _ => r.xMax - line.Width,
            };
            AddRuns(line, new Vector2(x, top - l * lineHeight));
        }
    }

    /// <summary>
    /// Trailing spaces are left out of the runs. Neighbouring characters of equal colour share a
    /// run, and x carries on across runs: two red letters and a white one give two runs, the second
    /// starting where the first ends.
    /// </summary>
    void AddRuns(TextLine line, Vector2 topLeft)
    {
        var cps = _layout.Codepoints;
        var colors = _layout.Colors;
        int end = line.End;
        while (end > line.Start && cps[end - 1] == ' ')
            end--;
        float x = topLeft.X;
        int i = line.Start;
        while (i < end)
        {
            var c = colors[i];
            float runX = x;
            _builder.Clear();
            while (i < end && colors[i] == c)
            {
                _builder.Append(char.ConvertFromUtf32(cps[i]));
                x += _layout.Advance(i);
                i++;
            }
            _runs.Add(new Run(_builder.ToString(), new Vector2(runX, topLeft.Y), x - runX, c));
        }
    }

    /// <summary>The runs drawn at the last layout, in local space.</summary>
    internal IReadOnlyList<Run> Runs
    {
        get
        {
            EnsureMesh(rectTransform.rect);
            return _runs;
        }
    }

    internal override void Draw(in CanvasDrawContext context)
    {
        EnsureMesh(rectTransform.CachedRect);
        var f = font;
        if (f is null || _runs.Count == 0)
            return;
        var tint = tintColor;
        float alpha = context.Alpha * tint.a;
        if (alpha <= 0f)
            return;
        var m = transform.localToWorldMatrix;
        // Length of the local Y axis after the transform, which rotation leaves unchanged. At
        // scale 2, font size 14 is drawn at 28.
        float scale = new Vector2(m.M21, m.M22).Length();
        float height = f.LineHeight(_fontSize) * scale;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var c = new Color(run.Color.r * tint.r, run.Color.g * tint.g, run.Color.b * tint.b, run.Color.a * alpha);
            if (c.a <= 0f)
                continue;
            var p = Vector2.Transform(run.TopLeft, m);
            // The point is the run's top-left corner and Y points up, so the bounds reach down
            // from it by one line height.
            if (!context.IsVisible(new Rect(p.X, p.Y - height, run.Width * scale, height)))
                continue;
            context.Surface.DrawText(f, run.Text, p, _fontSize * scale, c);
        }
    }

    // ---- layout ----

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    public virtual float preferredWidth
    {
        get
        {
            if (_preferredWidth >= 0f)
                return _preferredWidth;
            var f = font;
            // The 0 is not cached, so the text is measured once a font is available.
            if (f is null)
                return 0f;
            EnsureSource();
            _layout.BreakLines(wrap: false, float.PositiveInfinity);
            _preferredWidth = _layout.WidestLine();
            base.SetVerticesDirty(); // the drawn lines were replaced by the measurement
            return _preferredWidth;
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight
    {
        get
        {
            float width = rectTransform.rect.width;
            // Cached per width, since a narrower rectangle can wrap into more lines. Every line
            // counts here, even those Truncate would hide.
            if (width == _preferredHeightWidth)
                return _preferredHeight;
            var f = font;
            if (f is null)
                return 0f;
            EnsureSource();
            _layout.BreakLines(_horizontalOverflow == HorizontalWrapMode.Wrap, width);
            _preferredHeight = BlockHeight(f, _layout.Lines.Count);
            _preferredHeightWidth = width;
            // Calls the base version to have the runs rebuilt without marking the source dirty,
            // since the text in the layout is still current.
            base.SetVerticesDirty();
            return _preferredHeight;
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}
