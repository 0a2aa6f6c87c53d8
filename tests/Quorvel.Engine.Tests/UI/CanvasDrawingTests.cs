/*
 * Checks what a canvas sends to its drawing surface: the order of calls, group alpha, clipping,
 * vertex positions and winding, textures and materials. Tagged gives each image a texture carrying
 * its own name, and Order turns the recorded calls into those names plus push and pop for clips. A
 * test builds a tree, calls Draw, and reads the recording; changes made afterwards show up in the
 * next Draw.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class CanvasDrawingTests
{
    /// <summary>
    /// The position is relative to the parent if one is given. The named texture is what lets a
    /// test recognise the image among the recorded calls.
    /// </summary>
    static Image Tagged(UiTestScene ui, string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var image = ui.Add<Image>(name, x, y, w, h, parent);
        image.sprite = Sprite.Create(new Texture2D(1, 1) { name = name }, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        return image;
    }

    /// <summary>
    /// Reads the name from each triangle call's texture, so a graphic drawn without one would throw
    /// here. Kinds not listed are reported as "pop".
    /// </summary>
    static string[] Order(RecordingSurface s) => s.Calls.Select(c => c.Kind switch
    {
        RecordingSurface.Kind.Triangles => c.Texture!.name,
        RecordingSurface.Kind.Text => "text:" + c.Text,
        RecordingSurface.Kind.PushClip => "push",
        _ => "pop",
    }).ToArray();

    [Fact]
    public void Canvases_draw_by_sorting_order_and_their_objects_in_hierarchy_order()
    {
        using var ui = new UiTestScene(400, 400);
        var a = Tagged(ui, "a", 0, 0, 50, 50);
        Tagged(ui, "a.child", 0, 0, 10, 10, a.transform);
        Tagged(ui, "b", 100, 0, 50, 50);
        var top = new GameObject("top", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        top.sortingOrder = 3;
        Tagged(ui, "top", 0, 0, 50, 50, top.transform);
        var bottom = new GameObject("bottom", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        bottom.sortingOrder = -2;
        Tagged(ui, "bottom", 0, 0, 50, 50, bottom.transform);

        // The canvas at -2 comes first and the one at 3 last. Within a canvas a parent is drawn
        // before its children, and those before the parent's next sibling.
        Assert.Equal(["bottom", "a", "a.child", "b", "top"], Order(ui.Draw()));

        // Moving a behind b takes its child along, and at -5 the former top canvas now sorts below
        // the one at -2.
        a.transform.SetAsLastSibling();
        top.sortingOrder = -5;
        Assert.Equal(["top", "bottom", "b", "a", "a.child"], Order(ui.Draw()));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree()
    {
        using var ui = new UiTestScene(400, 400);
        var outer = ui.Box("outer", 0, 0, 400, 400);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = ui.Box("inner", 0, 0, 400, 400, outer);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = Tagged(ui, "image", 0, 0, 10, 10, inner);
        image.color = new Color(1, 1, 1, 0.8f);
        var free = Tagged(ui, "free", 20, 0, 10, 10, inner);
        free.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;

        var draws = ui.Draw().TriangleCalls.ToDictionary(c => c.Texture!.name);

        // The image's 0.8 is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2. The free image
        // ignores the groups above it and keeps 1.
        Assert.All(draws["image"].Vertices, v => Assert.Equal(0.2f, v.Color.a, 1e-5f));
        Assert.All(draws["free"].Vertices, v => Assert.Equal(1f, v.Color.a, 1e-5f));

        // At zero alpha the image is left out of the calls altogether rather than drawn invisibly.
        outer.GetComponent<CanvasGroup>()!.alpha = 0f;
        Assert.Equal(["free"], Order(ui.Draw()));
    }

    [Fact]
    public void A_rect_mask_clips_its_subtree_and_drops_what_lies_outside()
    {
        using var ui = new UiTestScene(400, 400);
        var mask = ui.Box("mask", 100, 100, 100, 100);
        // The first component pads the left edge, so the clip starts at 110 instead of 100 and is
        // 90 wide.
        mask.gameObject.AddComponent<RectMask2D>().padding = new Vector4(10, 0, 0, 0);
        Tagged(ui, "inside", 20, 20, 20, 20, mask);
        // Spans x 180 to 230 and so crosses the mask's right edge at 200. It is still sent, and
        // the clip does the cutting.
        Tagged(ui, "across", 80, 80, 50, 50, mask);
        // Starts at x 250, wholly beyond the mask, so no call is expected for it.
        Tagged(ui, "outside", 150, 0, 20, 20, mask);
        Tagged(ui, "after", 300, 300, 20, 20);

        var s = ui.Draw();

        Assert.Equal(["push", "inside", "across", "pop", "after"], Order(s));
        Assert.Equal(new Rect(110, 100, 90, 100), s.Calls[0].Clip);
        Assert.Equal(new Rect(110, 100, 90, 100), s.TriangleCalls.First(c => c.Texture!.name == "across").Clip);
        // The pop must restore the unclipped state, or graphics after the mask would be cut too.
        Assert.Null(s.TriangleCalls.Single(c => c.Texture!.name == "after").Clip);
    }

    [Fact]
    public void Nested_masks_intersect_and_a_mask_graphic_can_be_hidden()
    {
        using var ui = new UiTestScene(400, 400);
        var outer = Tagged(ui, "outer", 0, 0, 200, 200);
        outer.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var inner = ui.Box("inner", 100, 100, 200, 200, outer.transform);
        inner.gameObject.AddComponent<RectMask2D>();
        Tagged(ui, "deep", 50, 50, 20, 20, inner);
        // Lies at x 220 to 240, inside the inner mask's own rect of 100 to 300 but outside the
        // outer one ending at 200, so only the intersection can drop it.
        Tagged(ui, "clipped away", 120, 0, 20, 20, inner);

        var s = ui.Draw();

        // The outer image is missing from the list because its graphic is hidden, yet its clip is
        // still pushed.
        Assert.Equal(["push", "push", "deep", "pop", "pop"], Order(s));
        Assert.Equal(new Rect(0, 0, 200, 200), s.Calls[0].Clip);
        Assert.Equal(new Rect(100, 100, 100, 100), s.Calls[1].Clip);
    }

    [Fact]
    public void A_moved_graphic_is_drawn_at_its_new_place_and_an_edited_one_with_its_new_mesh()
    {
        using var ui = new UiTestScene(400, 400);
        var image = Tagged(ui, "image", 0, 0, 100, 100);
        Assert.Equal(100f, ui.Draw().TriangleCalls.Single().Vertices.Max(v => v.Position.X));

        image.rectTransform.anchoredPosition = new Vector2(50, 0);
        Assert.Equal(150f, ui.Draw().TriangleCalls.Single().Vertices.Max(v => v.Position.X));

        // The left edge stays at 50 while the width doubles to 200, which puts the right edge at
        // 250.
        image.rectTransform.localScale = new Vector3(2, 1, 1);
        Assert.Equal(250f, ui.Draw().TriangleCalls.Single().Vertices.Max(v => v.Position.X));

        image.color = Color.red;
        Assert.All(ui.Draw().TriangleCalls.Single().Vertices, v => Assert.Equal(Color.red, v.Color));
    }

    [Fact]
    public void Triangles_reach_the_surface_counter_clockwise_even_when_mirrored()
    {
        using var ui = new UiTestScene(400, 400);
        var image = Tagged(ui, "image", 100, 100, 100, 100);
        image.type = Image.Type.Filled;
        image.fillAmount = 0.7f;
        // A negative scale flips the winding of every triangle, so the vertex order has to be
        // corrected before it reaches the surface.
        image.rectTransform.localScale = new Vector3(-1, 1, 1);

        var v = ui.Draw().TriangleCalls.Single().Vertices;

        for (int i = 0; i < v.Length; i += 3)
        {
            var (a, b, c) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            // Vertices come in threes without indices. The cross product of two edges is twice the
            // signed area, and is positive when the corners run counter-clockwise.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f, $"triangle {i / 3}");
        }
    }

    [Fact]
    public void A_raw_image_draws_its_texture_part()
    {
        using var ui = new UiTestScene(400, 400);
        var raw = ui.Add<RawImage>("raw", 0, 0, 10, 10);
        raw.texture = new Texture2D(64, 32);
        raw.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        raw.SetNativeSize();

        var call = ui.Draw().TriangleCalls.Single();

        Assert.Same(raw.texture, call.Texture);
        // The native size covers only the part shown: half of 64 by all of 32 gives 32 × 32.
        Assert.Equal(new Vector2(32, 32), raw.rectTransform.rect.size);
        Assert.Equal(0.5f, call.Vertices.Min(v => v.UV.X));
        Assert.Equal(1f, call.Vertices.Max(v => v.UV.X));
    }

    [Fact]
    public void An_image_passes_its_material_to_the_surface()
    {
        using var ui = new UiTestScene(400, 400);
        var image = Tagged(ui, "image", 0, 0, 10, 10);
        var material = new Material(Shader.Find("UI/Default"));
        image.material = material;

        Assert.Same(material, ui.Draw().TriangleCalls.Single().Material);
    }
}
