/*
 * Caches the advance of each code point so that repeated text measuring skips the font file.
 * Advance and Prepare check the cache first and pass only unseen code points to Load, which has
 * Raylib build the glyphs and records their advances and which ones are absent.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>Advances of a font's code points at a reference size, read from the TTF data on the CPU.</summary>
internal sealed unsafe class FontMetrics(byte[] data)
{
    public const int ReferenceSize = 64;
    public const float LineSpacing = 1.25f;

    readonly Dictionary<int, float> _advance = new();
    readonly HashSet<int> _missing = new();
    readonly List<int> _wanted = new();

    public float Advance(int codepoint)
    {
        if (_advance.TryGetValue(codepoint, out var a))
            return a;
        Load([codepoint]);
        return _advance.GetValueOrDefault(codepoint, ReferenceSize * 0.5f);
    }

    public bool Has(int codepoint)
    {
        // Called for its side effect: an unseen code point is loaded here, so the set below is
        // already filled in for it.
        Advance(codepoint);
        return !_missing.Contains(codepoint);
    }

    public void Prepare(string text)
    {
        _wanted.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoints.Next(text, ref i);
            // The linear duplicate check keeps repeats out of the batch: "hello" requests four
            // code points, not five.
            if (cp != '\n' && !_advance.ContainsKey(cp) && !_wanted.Contains(cp))
                _wanted.Add(cp);
        }
        if (_wanted.Count > 0)
            Load(CollectionsMarshal.AsSpan(_wanted));
    }

    void Load(ReadOnlySpan<int> codepoints)
    {
        lock (this)
        {
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
            {
                GlyphInfo* glyphs = Raylib.LoadFontData(file, data.Length, ReferenceSize, cps, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    // Caching half the reference size, 32, stops later calls from retrying the
                    // failed load.
                    foreach (var cp in codepoints)
                        _advance[cp] = ReferenceSize * 0.5f;
                    return;
                }
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    float advance = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width;
                    _advance[codepoints[i]] = advance;
                    // A space legitimately has no image, so it is never marked missing.
                    if (g.Image.Width == 0 && codepoints[i] != ' ' && g.AdvanceX == 0)
                        _missing.Add(codepoints[i]);
                }
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }
}
