/*
 * Checks how fonts lend each other missing glyphs and how a text mesh sizes and shows its
 * renderer. Font.Default is shared static state that also takes part in glyph lookup, so tests
 * that change it save the old value and restore it in a finally block. Expected widths are
 * computed from the same fonts' own measurements, not written as numbers, so they don't depend on
 * the font's exact metrics.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Engine.Tests.Rendering.RenderFixtures;

namespace Quorvel.Engine.Tests.Rendering;

public class TextTests
{
    const string Chinese = "美食小镇";

    [Fact]
    public void A_fallback_font_measures_the_letters_the_first_font_lacks()
    {
        var previous = Font.Default;
        // With a default font present, its chain could supply the 'Q' that the first check needs
        // to be missing.
        Font.Default = null;
        try { MeasuresWithFallback(); }
        finally { Font.Default = previous; }
    }

    static void MeasuresWithFallback()
    {
        var cjk = BundledFont();
        var latin = LatinFont();
        Assert.False(cjk.HasGlyph('Q'));
        float cjkOnly = cjk.MeasureText(Chinese, 40).X;
        Assert.True(cjkOnly > 0f);

        cjk.fallback = latin;
        Assert.True(cjk.HasGlyph('Q'));
        Assert.Equal(latin.GetAdvance('Q', 40), cjk.GetAdvance('Q', 40));
        float mixed = cjk.MeasureText("Quorvel " + Chinese, 40).X;
        // The sum mirrors the lookup: the letters come from the fallback, while the space is asked
        // of the first font, which turns to its fallback only for glyphs it lacks.
        float expected = latin.MeasureText("Quorvel", 40).X + cjk.GetAdvance(' ', 40) + cjkOnly;
        Assert.Equal(expected, mixed, 3);

        // The first font already falls back to this one, so the link back would close a loop and a
        // lookup for a missing glyph could go round without end.
        Assert.Throws<ArgumentException>(() => latin.fallback = cjk);
    }

    [Fact]
    public void A_font_without_fallbacks_borrows_the_default_fonts_chain()
    {
        var previous = Font.Default;
        Font.Default = null;
        var loadedAlone = BundledFont();
        Assert.False(loadedAlone.HasGlyph('Q'));
        var latin = LatinFont();
        Font.Default = BundledFont();
        try
        {
            Font.Default.fallback = latin;
            // The same font object answered false above, so the default chain has to be consulted
            // at the time of the query and not fixed when the font is loaded.
            Assert.True(loadedAlone.HasGlyph('Q'));
            Assert.Equal(latin.GetAdvance('Q', 30), loadedAlone.GetAdvance('Q', 30));
            Assert.Equal(loadedAlone.GetAdvance('美', 30), Font.Default.GetAdvance('美', 30));
        }
        finally
        {
            Font.Default = previous;
        }
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -1f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, 0f)]
    public void Text_mesh_bounds_put_the_anchor_point_at_the_position(TextAnchor anchor, float left, float bottom)
    {
        using var host = EngineHost.CreateHeadless();
        var previous = Font.Default;
        Font.Default = BundledFont();
        try
        {
            var text = new GameObject("t").AddComponent<TextMesh>();
            text.transform.position = new Vector3(5, 5, 0);
            text.text = Chinese + "\n" + Chinese + Chinese;
            text.fontSize = 20;
            text.characterSize = 0.5f;
            text.anchor = anchor;
            var renderer = text.GetComponent<MeshRenderer>()!;

            // Ten points a world unit at character size 1: font size 20 at 0.5 is one unit per em.
            var font = Font.Default;
            // The second line is twice as long and alone sets the width; the height is two line
            // heights. The factor 0.05 is the character size 0.5 divided by ten points a unit.
            var size = new Vector2(font.MeasureText(Chinese + Chinese, 20).X, font.LineHeight(20) * 2) * 0.05f;
            var b = renderer.bounds;
            Assert.Equal(size.X, b.size.X, 4);
            Assert.Equal(size.Y, b.size.Y, 4);
            // The box's lower corner is the position plus a fraction of its size: UpperLeft gives
            // 0 and -1, so the box runs right and down from (5, 5).
            Assert.Equal(5 + left * size.X, b.min.X, 4);
            Assert.Equal(5 + bottom * size.Y, b.min.Y, 4);
        }
        finally
        {
            Font.Default = previous;
        }
    }

    [Fact]
    public void Text_mesh_brings_its_renderer_and_draws_nothing_without_text()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        var text = new GameObject("t").AddComponent<TextMesh>();
        text.font = BundledFont();
        var renderer = text.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer);
        // The font is already set here, so only the missing text can keep the renderer invisible.
        Assert.False(renderer!.isVisible);
        text.text = Chinese;
        Assert.True(renderer.isVisible);
    }
}
