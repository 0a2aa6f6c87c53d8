using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A TrueType font. Measuring works everywhere (headless too); backends rasterise the glyphs they draw.
/// Metrics are read once per code point at a reference size and scaled.
/// </summary>
public sealed class Font : EngineObject
{
    /// <summary>The font used when a label names none; the player sets it to the bundled font.</summary>
    public static Font? Default { get; set; }

    readonly FontMetrics _metrics;

    Font(string name, byte[] data)
    {
        this.name = name;
        Data = data;
        _metrics = new FontMetrics(data);
    }

    /// <summary>The TTF file's bytes.</summary>
    public byte[] Data { get; }

    Font? _fallback;

    /// <summary>
    /// A font that supplies the code points this one lacks (a CJK font without Latin letters, say); measuring and
    /// drawing both use it, so layout matches what is drawn.
    /// </summary>
    public Font? fallback
    {
        get => _fallback;
        set
        {
            for (var f = value; f is not null; f = f._fallback)
            {
                if (ReferenceEquals(f, this))
                    throw new ArgumentException("A font can't fall back on itself.", nameof(value));
            }
            _fallback = value;
        }
    }

    /// <summary>
    /// The font that draws this code point: this one, else the first of its fallbacks that has it, else the first of
    /// the default font's chain that has it (so a font loaded on its own still shows what the default font can),
    /// else this one again, which shows its replacement glyph.
    /// </summary>
    internal Font FontFor(int codepoint)
    {
        if (_metrics.Has(codepoint))
            return this;
        for (var f = _fallback; f is not null; f = f._fallback)
        {
            if (f._metrics.Has(codepoint))
                return f;
        }
        for (var f = Default; f is not null; f = f._fallback)
        {
            if (!ReferenceEquals(f, this) && f._metrics.Has(codepoint))
                return f;
        }
        return this;
    }

    public static Font FromBytes(string name, byte[] ttf)
    {
        if (ttf.Length < 12)
            throw new ArgumentException("Not a font file.", nameof(ttf));
        return new Font(name, ttf);
    }

    public static Font FromFile(string path) => FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Distance between two baselines.</summary>
    public float LineHeight(float fontSize) => fontSize * FontMetrics.LineSpacing;

    /// <summary>Horizontal advance of one code point.</summary>
    public float GetAdvance(int codepoint, float fontSize) => FontFor(codepoint)._metrics.Advance(codepoint) * fontSize / FontMetrics.ReferenceSize;

    /// <summary>True when this font, one of its fallbacks or the default font's chain has the code point.</summary>
    public bool HasGlyph(int codepoint) => FontFor(codepoint)._metrics.Has(codepoint);

    /// <summary>Width of the widest line and the height of all lines ("\n" breaks lines).</summary>
    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
            return Vector2.Zero;
        RequestCharacters(text);
        float widest = 0f, line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoints.Next(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += GetAdvance(cp, fontSize);
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, lines * LineHeight(fontSize));
    }

    /// <summary>Loads metrics for every code point of the text in one pass (optional; measuring does it too).</summary>
    public void RequestCharacters(string text)
    {
        _metrics.Prepare(text);
        for (var f = _fallback; f is not null; f = f._fallback)
            f._metrics.Prepare(text);
    }
}
