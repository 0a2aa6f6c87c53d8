/*
 * Checks how a Text label becomes draw calls: colour runs, alignment, wrapping, line spacing,
 * vertical clipping, canvas scale and masking. Scene builds a canvas with one label, a test
 * changes the label's properties, and Drawn renders a frame into a recording surface and returns
 * its text calls. Expected positions come from measuring with the same font the label uses, so
 * they do not depend on particular glyph sizes. Screen Y grows upward, so a lower line has a
 * smaller TopLeft.Y.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class TextTests
{
    // The bundled font has CJK glyphs but no Latin letters (they measure zero), so measured text here is Chinese.
    static Font F => UiTestScene.TestFont;

    /// <summary>A white label whose rectangle has its lower-left corner at (100, 100) on an unscaled canvas.</summary>
    static (UiTestScene, Text) Scene(string text, float width = 300, float height = 100, int size = 20)
    {
        var ui = new UiTestScene(800, 800);
        var label = ui.Add<Text>("label", 100, 100, width, height);
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        return (ui, label);
    }

    /// <summary>
    /// Copied to a list so that tests can index the calls. Each use draws again, which is how a
    /// property changed between two uses shows up.
    /// </summary>
    static List<RecordingSurface.Call> Drawn(UiTestScene ui) => ui.Draw().TextCalls.ToList();

    /// <summary>
    /// Compares by channel with a tolerance, because a channel parsed from hex need not equal the
    /// expected float exactly.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 1e-3f);
        Assert.Equal(expected.g, actual.g, 1e-3f);
        Assert.Equal(expected.b, actual.b, 1e-3f);
        Assert.Equal(expected.a, actual.a, 1e-3f);
    }

    [Fact]
    public void Colour_tags_colour_their_runs_and_other_tags_stay_literal()
    {
        var (ui, _) = Scene("<color=#ff0000>红色</color>和<color=blue>蓝色<color=#00ff0080>半透</color></color> <b>粗</b> <color=nope>字</color>", 800);
        using var _ui = ui;

        var calls = Drawn(ui);

        // One call per colour run. The unsupported bold tag and the unknown colour name stay in
        // the text and share the last run. After the nested tag closes, so does the blue one, and
        // the colour is white again.
        Assert.Equal(["红色", "和", "蓝色", "半透", " <b>粗</b> <color=nope>字</color>"], calls.Select(c => c.Text));
        AssertColor(Color.red, calls[0].Color);
        AssertColor(Color.white, calls[1].Color);
        AssertColor(Color.blue, calls[2].Color);
        // Alpha 80 in hex is 128, hence 128 / 255.
        AssertColor(new Color(0, 1, 0, 128f / 255f), calls[3].Color);
        AssertColor(Color.white, calls[4].Color);
        // The second run starts where the first one ends, so runs on a line are laid end to end.
        Assert.Equal(calls[0].TopLeft.X + F.MeasureText("红色", 20).X, calls[1].TopLeft.X, 1e-3f);
        // Guards the check above: with a measured width of zero it would also pass if both runs
        // were drawn at the same place.
        Assert.True(F.MeasureText("红色", 20).X > 0f);
    }

    [Fact]
    public void Tags_are_drawn_literally_when_rich_text_is_off()
    {
        var (ui, label) = Scene("<color=red>a</color>", 800);
        using var _ = ui;
        label.supportRichText = false;

        Assert.Equal(["<color=red>a</color>"], Drawn(ui).Select(c => c.Text));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor alignment, float across, float down)
    {
        var (ui, label) = Scene("对齐文字", 300, 100);
        using var _ = ui;
        label.alignment = alignment;
        var size = F.MeasureText("对齐文字", 20);

        var call = Assert.Single(Drawn(ui));

        // The spare width is shared out by the factor: 0 keeps the left edge at 100, 1 puts the
        // text's right edge at 400.
        Assert.Equal(100 + (300 - size.X) * across, call.TopLeft.X, 1e-3f);
        // The rectangle's top is at 200. With a factor of 1 the top of the text lies at 100 +
        // size.Y, so its bottom rests on the lower edge.
        Assert.Equal(200 - (100 - size.Y) * down, call.TopLeft.Y, 1e-3f);
        Assert.Equal(20f, call.FontSize);
    }

    [Fact]
    public void Lines_wrap_to_the_width_and_follow_the_line_spacing()
    {
        // Two units of slack keep rounding from wrapping the first five characters, while a third
        // word still does not fit.
        var width = F.MeasureText("一二 三四", 20).X + 2;
        var (ui, label) = Scene("一二 三四 五六\n七", width, 200);
        using var _ = ui;

        var calls = Drawn(ui);
        Assert.Equal(["一二 三四", "五六", "七"], calls.Select(c => c.Text));
        Assert.Equal(F.LineHeight(20), calls[0].TopLeft.Y - calls[1].TopLeft.Y, 1e-3f);

        label.lineSpacing = 2f;
        calls = Drawn(ui);
        Assert.Equal(2 * F.LineHeight(20), calls[0].TopLeft.Y - calls[1].TopLeft.Y, 1e-3f);

        label.lineSpacing = 1f;
        // Horizontal overflow turns wrapping off, leaving the explicit newline as the only break.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["一二 三四 五六", "七"], Drawn(ui).Select(c => c.Text));
    }

    [Fact]
    public void Chinese_text_wraps_between_characters()
    {
        var (ui, _) = Scene("一二三四五六", F.MeasureText("一二三四", 20).X + 1, 200);
        using var _ui = ui;
        Assert.Equal(["一二三四", "五六"], Drawn(ui).Select(c => c.Text));
    }

    [Fact]
    public void Lines_below_the_rectangle_are_dropped_unless_overflow_is_allowed()
    {
        // Room for two lines plus one unit, so the third line falls outside.
        var (ui, label) = Scene("一\n二\n三", 300, F.LineHeight(20) * 2 + 1);
        using var _ = ui;
        Assert.Equal(["一", "二"], Drawn(ui).Select(c => c.Text));
        // Read after drawing; the count leaves out the dropped line.
        Assert.Equal(2, label.lineCount);

        label.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(["一", "二", "三"], Drawn(ui).Select(c => c.Text));
    }

    [Fact]
    public void A_label_without_a_font_draws_with_the_default_font_and_scales_with_the_canvas()
    {
        var (ui, label) = Scene("缩放", 300, 100);
        using var _ = ui;
        // Scene assigns no font to the label, so it gets Font.Default, which the scene set to the
        // test font.
        Assert.Same(F, label.font);
        ui.Scaler.scaleFactor = 2f;

        var call = Assert.Single(Drawn(ui));

        // Scale 2 doubles the size 20 and the corner: left 100 becomes 200, and top 100 + 100
        // becomes 400.
        Assert.Equal(40f, call.FontSize, 1e-4f);
        Assert.Equal(200f, call.TopLeft.X, 1e-3f);
        Assert.Equal(400f, call.TopLeft.Y, 1e-3f);
    }

    [Fact]
    public void Text_outside_a_mask_is_not_drawn()
    {
        var (ui, label) = Scene("隐藏", 300, 100);
        using var _ = ui;
        var mask = ui.Box("mask", 500, 500, 100, 100);
        mask.gameObject.AddComponent<RectMask2D>();
        // Passing true keeps the label's world position, so it stays near (100, 100), far from the
        // mask at (500, 500).
        label.transform.SetParent(mask, true);

        Assert.Empty(Drawn(ui));
    }
}
