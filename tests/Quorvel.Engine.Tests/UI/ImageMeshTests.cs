/*
 * Draws single images through a UiTestScene and measures the triangles that come out, for the
 * filled, sliced, tiled and aspect-preserving modes, and checks the rectangle that native sizing
 * leaves behind. Scene places the image with its corner at the screen's origin, so expected
 * positions can be written as plain pixels. The tests then set properties, draw, and read
 * positions and texture coordinates, or hand the vertices to RecordingSurface for covered area and
 * point checks. Several tests change the same image and draw again, so later checks also depend on
 * the mesh following property changes. Each test owns its scene and disposes it through the using
 * declaration.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class ImageMeshTests
{
    /// <summary>A 100 × 100 image at the screen's lower left, so screen pixels and rect units coincide.</summary>
    static (UiTestScene, Image) Scene(float width = 100, float height = 100)
    {
        // The scene goes back to the caller together with the image, and the caller must dispose
        // it. Width and height are in screen pixels and must stay within 400 for the image to fit
        // the screen.
        var ui = new UiTestScene(400, 400);
        return (ui, ui.Add<Image>("image", 0, 0, width, height));
    }

    /// <summary>
    /// Joins the vertices of the triangle calls into one list, three per triangle, which is the
    /// form Area and Covers are given. The split into calls and their textures is lost here, so the
    /// texture test reads the calls itself.
    /// </summary>
    static Vertex2D[] Drawn(UiTestScene ui) => ui.Draw().TriangleCalls.SelectMany(c => c.Vertices).ToArray();

    /// <summary>(method, origin, clockwise, amount, covered area, points inside, points outside), points in fractions of the rect.</summary>
    public static TheoryData<Image.FillMethod, int, bool, float, float, float[], float[]> Fills => new()
    {
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, true, 0.3f, 3000, [0.1f, 0.5f, 0.29f, 0.9f], [0.31f, 0.5f, 0.9f, 0.1f] },
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, true, 0.3f, 3000, [0.9f, 0.5f], [0.5f, 0.5f, 0.1f, 0.5f] },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, true, 0.75f, 7500, [0.5f, 0.7f], [0.5f, 0.8f] },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, true, 0.25f, 2500, [0.5f, 0.9f], [0.5f, 0.7f] },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.125f, 1250, [0.6f, 0.9f], [0.9f, 0.6f, 0.4f, 0.9f] },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.25f, 2500, [0.75f, 0.75f], [0.25f, 0.75f, 0.75f, 0.25f, 0.25f, 0.25f] },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, false, 0.25f, 2500, [0.25f, 0.75f], [0.75f, 0.75f, 0.25f, 0.25f] },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.5f, 5000, [0.2f, 0.2f, 0.2f, 0.8f], [0.8f, 0.5f] },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Right, false, 0.6f, 5908.18f, // 5000 + 1250 tan 36°
            [0.9f, 0.9f, 0.1f, 0.9f, 0.25f, 0.45f], [0.45f, 0.2f, 0.75f, 0.25f] },
        { Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f, 5000, [0.25f, 0.5f], [0.75f, 0.5f] },
        { Image.FillMethod.Radial180, (int)Image.Origin180.Left, false, 0.5f, 5000, [0.5f, 0.25f], [0.5f, 0.75f] },
        { Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.5f, 5000, [0.2f, 0.8f], [0.8f, 0.2f] },
        { Image.FillMethod.Radial90, (int)Image.Origin90.TopRight, false, 0.5f, 5000, [0.2f, 0.8f], [0.8f, 0.2f] },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Left, true, 1f, 10000, [0.01f, 0.01f, 0.99f, 0.99f], [] },
    };

    /// <summary>
    /// Area alone can't tell which part was filled, and points alone can't tell how much, so each
    /// row gives both. For the row with 0.6 from the right, the sweep is 216°: the first 180° cover
    /// half the square, 5000, and the remaining 36° add a triangle with legs 50 and 50 tan 36°,
    /// which is 1250 tan 36° or about 908.18.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void Filled_images_cover_the_filled_part_only(Image.FillMethod method, int origin, bool clockwise, float amount, float area,
        float[] inside, float[] outside)
    {
        var (ui, image) = Scene();
        using var _ = ui;
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;

        var triangles = Drawn(ui);

        Assert.Equal(area, RecordingSurface.Area(triangles), 0.5f);
        // Points are stored flat as x, y pairs, hence the step of two, and are scaled by 100 to
        // pixels: 0.1, 0.5 becomes (10, 50). An empty array, as in the full-fill row, checks no
        // points.
        for (int i = 0; i < inside.Length; i += 2)
            Assert.True(RecordingSurface.Covers(triangles, new Vector2(inside[i], inside[i + 1]) * 100), $"({inside[i]}, {inside[i + 1]}) covered");
        for (int i = 0; i < outside.Length; i += 2)
            Assert.False(RecordingSurface.Covers(triangles, new Vector2(outside[i], outside[i + 1]) * 100), $"({outside[i]}, {outside[i + 1]}) not covered");
    }

    [Fact]
    public void Fill_texture_coordinates_follow_the_filled_part_of_the_sprite()
    {
        var (ui, image) = Scene();
        using var _ = ui;
        var texture = new Texture2D(100, 40);
        // The sprite takes pixels 25 to 75 of a texture 100 wide, so its U runs from 0.25 to 0.75.
        // A sprite over the whole texture would not show whether the fill is measured within the
        // sprite or within the texture.
        image.sprite = Sprite.Create(texture, new Rect(25, 0, 50, 40), new Vector2(0.5f, 0.5f));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 0.5f;

        var calls = ui.Draw().TriangleCalls.ToList();

        Assert.Same(texture, Assert.Single(calls).Texture);
        var v = calls[0].Vertices;
        // Half of the 100 pixel width ends at x = 50, and half of the sprite's U range ends at
        // 0.25 + 0.5 × 0.5 = 0.5.
        Assert.Equal(50f, v.Max(x => x.Position.X), 1e-3f);
        Assert.Equal(0.25f, v.Min(x => x.UV.X), 1e-4f);
        Assert.Equal(0.5f, v.Max(x => x.UV.X), 1e-4f);

        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Top;
        image.fillAmount = 0.25f;
        var radial = ui.Draw().TriangleCalls.Single().Vertices;
        // A quarter turn from the top fills the upper right quadrant, whose triangles must include
        // the image's centre and its corner at (100, 100). The centre maps to the middle of the
        // sprite, and the corner to the sprite's right edge, 75 / 100 = 0.75, at full height.
        var centre = radial.First(x => Vector2.Distance(x.Position, new Vector2(50, 50)) < 1e-3f);
        Assert.Equal(new Vector2(0.5f, 0.5f), centre.UV);
        var corner = radial.First(x => Vector2.Distance(x.Position, new Vector2(100, 100)) < 1e-3f);
        Assert.Equal(new Vector2(0.75f, 1f), corner.UV);
    }

    [Fact]
    public void Nothing_is_drawn_at_zero_fill()
    {
        var (ui, image) = Scene();
        using var _ = ui;
        image.type = Image.Type.Filled;
        image.fillAmount = 0f;
        // Expects no triangle call at all, which is stricter than triangles of zero area.
        Assert.Empty(ui.Draw().TriangleCalls);
    }

    [Fact]
    public void Native_size_takes_the_sprite_pixels_and_pivot()
    {
        var (ui, image) = Scene();
        using var _ = ui;
        // Spreads the anchors apart first, so the test can see SetNativeSize bring anchorMax back
        // to anchorMin. With separate anchors the size would also depend on the parent.
        image.rectTransform.anchorMax = Vector2.One;
        image.sprite = Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 40, 20), new Vector2(0.5f, 0f));

        image.SetNativeSize();

        Assert.Equal(image.rectTransform.anchorMin, image.rectTransform.anchorMax);
        // The size is the sprite's 40 × 20 rectangle, not the 64 × 64 texture. The rect is
        // relative to the pivot, so x = -0.5 × 40 = -20 holds only if the sprite's pivot was taken
        // over.
        Assert.Equal(new Rect(-20, 0, 40, 20), image.rectTransform.rect);
    }

    [Fact]
    public void Preserving_the_aspect_fits_the_sprite_inside_by_the_pivot()
    {
        var (ui, image) = Scene(200, 100);
        using var _ = ui;
        // A square sprite in a 200 × 100 box is limited by the height and becomes 100 × 100. That
        // leaves 100 pixels of spare width, which the box's pivot divides: 0 puts them all on the
        // right, 0.5 puts 50 on each side.
        image.sprite = Sprite.Create(new Texture2D(50, 50), new Rect(0, 0, 50, 50), new Vector2(0.5f, 0.5f));
        image.preserveAspect = true;
        var v = Drawn(ui);
        Assert.Equal(0f, v.Min(x => x.Position.X), 1e-3f); // the box's pivot is at its left edge
        Assert.Equal(100f, v.Max(x => x.Position.X), 1e-3f);

        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // Moves the box along with its new pivot, so it still spans x from 0 to 200 and only the
        // sprite's place inside it changes.
        image.rectTransform.anchoredPosition = new Vector2(100, 50);
        v = Drawn(ui);
        Assert.Equal(50f, v.Min(x => x.Position.X), 1e-3f);
        Assert.Equal(150f, v.Max(x => x.Position.X), 1e-3f);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_can_leave_the_centre_out()
    {
        var (ui, image) = Scene(100, 60);
        using var _ = ui;
        image.sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        image.type = Image.Type.Sliced;

        var v = Drawn(ui);
        // Nine quads of two triangles each give 9 × 6 = 54 vertices. The border lines stay 10
        // pixels from each edge, while the middle stretches to 80 × 40.
        Assert.Equal(54, v.Length);
        Assert.Equal([0f, 10f, 90f, 100f], v.Select(x => x.Position.X).Distinct().Order());
        Assert.Equal([0f, 10f, 50f, 60f], v.Select(x => x.Position.Y).Distinct().Order());
        var corner = v.First(x => x.Position == new Vector2(10, 10));
        // The inner corner lies 10 pixels into a 30 pixel sprite, so U = 10 / 30.
        Assert.Equal(1f / 3f, corner.UV.X, 1e-4f);
        Assert.Equal(6000f, RecordingSurface.Area(v), 0.5f);

        image.fillCenter = false;
        v = Drawn(ui);
        // Without the centre quad, 8 × 6 = 48 vertices remain.
        Assert.Equal(48, v.Length);
        Assert.False(RecordingSurface.Covers(v, new Vector2(50, 30)));

        // Borders wider than the rectangle shrink evenly.
        image.rectTransform.sizeDelta = new Vector2(10, 60);
        // Two borders of 10 need 20 pixels but only 10 are there, so each is halved to 5. The
        // middle column then has no width, and its two edges fall together at x = 5.
        Assert.Equal([0f, 5f, 10f], Drawn(ui).Select(x => x.Position.X).Distinct().Order());
    }

    [Fact]
    public void Tiled_images_repeat_the_sprite_and_cut_the_last_tiles()
    {
        var (ui, image) = Scene(100, 50);
        using var _ = ui;
        image.sprite = Sprite.Create(new Texture2D(40, 40), new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f));
        image.type = Image.Type.Tiled;

        var v = Drawn(ui);

        // Tiles of 40 pixels divide the width into 40, 40 and 20 and the height into 40 and 10,
        // giving 3 × 2 quads of six vertices.
        Assert.Equal(6 * 6, v.Length);
        Assert.Equal(5000f, RecordingSurface.Area(v), 0.5f);
        // The cut tiles must shorten their texture range instead of squeezing the sprite: 20 / 40
        // = 0.5 at the right edge and 10 / 40 = 0.25 at the top.
        Assert.Equal(0.5f, v.Where(x => x.Position.X == 100f).Max(x => x.UV.X), 1e-4f);
        Assert.Equal(0.25f, v.Where(x => x.Position.Y == 50f).Max(x => x.UV.Y), 1e-4f);
    }
}
