using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Draws one line of text from glyph atlases. The pen advances by the font's measured advances, so drawn text
/// matches what layout measured; glyph pictures come from the atlas at the raster size and are scaled to the size asked.
/// </summary>
internal sealed class TextPainter(DrawBatch batch)
{
    readonly Dictionary<Font, GlyphAtlas> _atlases = new(ReferenceEqualityComparer.Instance);

    public int AtlasPageCount => _atlases.Values.Sum(a => a.PageCount);

    /// <summary>
    /// Draws at <paramref name="topLeft"/> in a y-up plane (screen pixels, or a text plane set up by the caller's
    /// transform). <paramref name="snap"/> puts glyphs on whole pixels, which keeps 1:1 screen text crisp.
    /// </summary>
    public void DrawLine(Font font, string text, float fontSize, int rasterSize, Color color, Vector2 topLeft, bool snap)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.a <= 0f)
            return;
        // Each font of the chains renders, in one pass, the glyphs it draws for this text.
        for (var f = font; f is not null; f = f.fallback)
            AtlasFor(f).Prepare(text, rasterSize, font);
        for (var f = Font.Default; f is not null; f = f.fallback)
            AtlasFor(f).Prepare(text, rasterSize, font);
        float scale = fontSize / rasterSize;
        // Glyph boxes are relative to the top of the em box; the line box is taller, so centre the em in it.
        float emTop = (font.LineHeight(fontSize) - fontSize) * 0.5f;
        float lineTop = 0f;
        float pen = 0f;
        uint bound = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoints.Next(text, ref i);
            if (cp == '\n')
            {
                pen = 0f;
                lineTop += font.LineHeight(fontSize);
                continue;
            }
            var atlas = AtlasFor(font.FontFor(cp));
            var g = atlas.Get(cp, rasterSize);
            if (!g.IsBlank)
            {
                uint page = atlas.PageTexture(g.Page);
                if (page != bound)
                {
                    batch.UseTexture(page, GlyphAtlas.WhiteTexel);
                    bound = page;
                }
                float x0 = topLeft.X + pen + g.OffsetX * scale;
                float y0 = topLeft.Y - lineTop - emTop - g.OffsetY * scale;
                if (snap)
                {
                    x0 = MathF.Round(x0);
                    y0 = MathF.Round(y0);
                }
                float x1 = x0 + g.Width * scale, y1 = y0 - g.Height * scale;
                batch.Begin(4);
                DrawBatch.Vertex(new Vector3(x0, y0, 0f), g.UvMin, color);
                DrawBatch.Vertex(new Vector3(x0, y1, 0f), new Vector2(g.UvMin.X, g.UvMax.Y), color);
                DrawBatch.Vertex(new Vector3(x1, y1, 0f), g.UvMax, color);
                DrawBatch.Vertex(new Vector3(x1, y0, 0f), new Vector2(g.UvMax.X, g.UvMin.Y), color);
                DrawBatch.End();
            }
            pen += font.GetAdvance(cp, fontSize);
        }
    }

    GlyphAtlas AtlasFor(Font font)
    {
        if (!_atlases.TryGetValue(font, out var atlas))
            _atlases[font] = atlas = new GlyphAtlas(font);
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
    }
}
