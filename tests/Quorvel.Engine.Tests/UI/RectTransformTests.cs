/*
 * Checks how anchors, pivot, size and position of a RectTransform become a local rectangle and a
 * place on the screen, and how changes to one of them affect the others. Each test builds its own
 * UiTestScene and compares with numbers worked out by hand. Later tests cover changing the parent,
 * cloning, replacing a plain transform, resizing the screen and the canvas scaler. The expected
 * world positions are screen pixels with the origin at the lower left.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Allows for float rounding where scaling is involved; several tests with plain whole numbers
    /// compare exactly instead.
    /// </summary>
    const float Tolerance = 1e-3f;

    /// <summary>
    /// A 750 × 1334 screen under a canvas for a 375 × 667 reference (scale 2), with a child panel stretched over the
    /// canvas less 5 units on every side: (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition) → local rect and
    /// the world corners (screen pixels) bottom-left and top-right.
    /// </summary>
    public static TheoryData<float[], float[], float[]> Layouts => new()
    {
        // centred point anchor
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 10, 20], [-50, -25, 100, 50], [295, 657, 495, 757] },
        // stretched both ways with insets of 10 and 20
        { [0, 0, 1, 1, 0.5f, 0.5f, -20, -40, 0, 0], [-172.5f, -308.5f, 345, 617], [30, 50, 720, 1284] },
        // top-left corner, pivot at its top left
        { [0, 1, 0, 1, 0, 1, 100, 50, 10, -10], [0, -50, 100, 50], [30, 1204, 230, 1304] },
        // a strip across the top
        { [0, 1, 1, 1, 0.5f, 1, 0, 80, 0, 0], [-182.5f, -80, 365, 80], [10, 1164, 740, 1324] },
        // bottom-right corner with an offset inwards
        { [1, 0, 1, 0, 1, 0, 50, 30, -5, 5], [-50, 0, 50, 30], [630, 20, 730, 80] },
        // pivot off-centre on a point anchor: the rect hangs from the pivot
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.25f, 0.75f, 80, 40, 0, 0], [-20, -30, 80, 40], [335, 607, 495, 687] },
    };

    /// <summary>
    /// In the first row the panel is 365 by 657 units with its centre at 187.5, 333.5. The position
    /// 10, 20 puts the pivot at 197.5, 353.5, half the size leads to the corner at 147.5, 328.5,
    /// and scale 2 gives 295, 657.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_position_give_the_rect_and_world_corners(float[] input, float[] rect, float[] corners)
    {
        using var ui = new UiTestScene(750, 1334);
        ui.Scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        ui.Scaler.referenceResolution = new Vector2(375, 667);
        // Width and height both give a ratio of 2, so the result does not depend on how the scaler
        // weighs them. The expected corners rely on this factor.
        Assert.Equal(2f, ui.Canvas.scaleFactor, Tolerance);
        var panel = ui.Rect("panel", Vector2.Zero, Vector2.One, new Vector2(-10, -10));
        // The row lists the pivot before size and position, while Rect takes it after them, hence
        // the jump in the indices.
        var rt = ui.Rect("r", new(input[0], input[1]), new(input[2], input[3]), new(input[6], input[7]), new(input[8], input[9]),
            new(input[4], input[5]), panel);

        var r = rt.rect;
        Assert.Equal(rect[0], r.x, Tolerance);
        Assert.Equal(rect[1], r.y, Tolerance);
        Assert.Equal(rect[2], r.width, Tolerance);
        Assert.Equal(rect[3], r.height, Tolerance);
        var world = new Vector3[4];
        rt.GetWorldCorners(world);
        // Corner 0 is the bottom left and corner 2 the top right.
        Assert.Equal(corners[0], world[0].X, Tolerance);
        Assert.Equal(corners[1], world[0].Y, Tolerance);
        Assert.Equal(corners[2], world[2].X, Tolerance);
        Assert.Equal(corners[3], world[2].Y, Tolerance);
        // The position must read back exactly as given, whatever the anchors and pivot.
        Assert.Equal(new Vector2(input[8], input[9]), rt.anchoredPosition);
    }

    [Fact]
    public void Offsets_set_the_edges_relative_to_the_anchors()
    {
        using var ui = new UiTestScene(400, 300);
        var rt = ui.Rect("r", Vector2.Zero, Vector2.One, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        // Moving the upper edges must leave the lower ones where the previous line put them,
        // although both change the same size and position.
        rt.offsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // The 400 by 300 parent loses 10 + 30 across and 20 + 40 down.
        Assert.Equal(new Vector2(360, 240), rt.rect.size);
        var world = new Vector3[4];
        rt.GetWorldCorners(world);
        Assert.Equal(new Vector3(10, 20, 0), world[0]);
        Assert.Equal(new Vector3(370, 260, 0), world[2]);
    }

    [Fact]
    public void Size_with_current_anchors_and_inset_from_an_edge()
    {
        using var ui = new UiTestScene(400, 300);
        var stretched = ui.Rect("s", new(0.25f, 0), new(0.75f, 1), Vector2.Zero);
        stretched.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        Assert.Equal(150, stretched.rect.width, Tolerance);
        // The anchors span half of 400, which is 200, and sizeDelta is the difference from that:
        // 150 - 200 = -50.
        Assert.Equal(-50, stretched.sizeDelta.X, Tolerance);

        var docked = ui.Rect("d", new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(10, 10));
        docked.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20, 60);
        // The two calls act on separate axes, so this one must not undo the vertical placement.
        docked.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 5, 40);
        var world = new Vector3[4];
        docked.GetWorldCorners(world);
        // Across, 400 - 5 - 40 = 355 and the right edge is 395. Up, 300 - 20 - 60 = 220 and the
        // top edge is 280.
        Assert.Equal(new Vector3(355, 220, 0), world[0]);
        Assert.Equal(new Vector3(395, 280, 0), world[2]);
    }

    [Fact]
    public void A_resized_parent_keeps_the_childs_anchored_position_and_moves_it_with_its_anchor()
    {
        using var ui = new UiTestScene(400, 300);
        var parent = ui.Rect("p", new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(200, 100));
        var child = ui.Rect("c", Vector2.One, Vector2.One, new Vector2(20, 20), new Vector2(-15, -15), parent: parent);
        // The parent is centred on 200, 150, so its top right corner is 300, 200, and the child's
        // pivot sits 15 inside it.
        Assert.Equal(new Vector3(285, 185, 0), child.position);

        parent.sizeDelta = new Vector2(300, 200);

        Assert.Equal(new Vector2(-15, -15), child.anchoredPosition);
        // The parent grows about its centre, so the corner moves to 350, 250 and takes the child
        // along.
        Assert.Equal(new Vector3(335, 235, 0), child.position);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position_with_it()
    {
        using var ui = new UiTestScene(400, 300);
        var rt = ui.Rect("r", Vector2.One, Vector2.One, new Vector2(20, 20), new Vector2(-10, -10));
        // Local position is measured from the parent's pivot in its centre. The anchor in the top
        // right corner is 200, 150 away from there, less 10 on each axis.
        Assert.Equal(new Vector3(190, 140, 0), rt.localPosition);

        rt.localPosition = new Vector3(100, 50, 3);

        // The anchor stays at 200, 150, so 100 - 200 and 50 - 150 give -100 on both axes; z passes
        // through unchanged.
        Assert.Equal(new Vector2(-100, -100), rt.anchoredPosition);
        Assert.Equal(new Vector3(-100, -100, 3), rt.anchoredPosition3D);
    }

    [Fact]
    public void Re_parenting_keeps_the_anchored_position_or_the_world_place_as_asked()
    {
        using var ui = new UiTestScene(400, 300);
        var left = ui.Box("left", 0, 0, 100, 300);
        var right = ui.Box("right", 200, 0, 200, 300);
        var a = ui.Rect("a", new(0, 1), new(0, 1), new Vector2(10, 10), new Vector2(20, -20), Vector2.Zero, left);
        var b = ui.Rect("b", new(0, 1), new(0, 1), new Vector2(10, 10), new Vector2(20, -20), Vector2.Zero, left);
        var worldBefore = b.position;

        // Both start at 20, 280 in the world. Passing false keeps the anchored position, so a
        // lands at 220, 280 by the new parent's top left corner.
        a.SetParent(right, false);
        // Passing true keeps the world place, so the anchored position has to absorb the move of
        // the anchor from x = 0 to 200: 20 - 200 = -180.
        b.SetParent(right, true);

        Assert.Equal(new Vector2(20, -20), a.anchoredPosition);
        Assert.Equal(new Vector3(220, 280, 0), a.position);
        Assert.Equal(worldBefore, b.position);
        Assert.Equal(new Vector2(-180, -20), b.anchoredPosition);
    }

    [Fact]
    public void A_clone_keeps_its_rectangle_and_anchoring_under_a_different_parent()
    {
        using var ui = new UiTestScene(400, 300);
        var small = ui.Box("small", 0, 0, 100, 100);
        var big = ui.Box("big", 100, 0, 300, 300);
        var template = ui.Rect("t", new(1, 1), new(1, 1), new Vector2(30, 40), new Vector2(-5, -5), new Vector2(1, 1), small);
        ui.Rect("inner", Vector2.Zero, Vector2.One, new Vector2(-10, -10), parent: template);

        // The new parent has another size and place, so values copied from world space instead of
        // anchored ones would show up below.
        var clone = EngineObject.Instantiate(template.gameObject, big).transform as RectTransform;

        Assert.NotNull(clone);
        Assert.Equal(template.anchorMin, clone!.anchorMin);
        Assert.Equal(template.pivot, clone.pivot);
        Assert.Equal(template.sizeDelta, clone.sizeDelta);
        Assert.Equal(new Vector2(-5, -5), clone.anchoredPosition);
        // The top right corner of the big box is 400, 300, less 5 on each axis.
        Assert.Equal(new Vector3(395, 295, 0), clone.position);
        var inner = (RectTransform)clone.Find("inner")!;
        // The stretched child takes its size from the cloned parent: 30 by 40 less 10 each way.
        Assert.Equal(new Vector2(20, 30), inner.rect.size);
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_transform_in_place()
    {
        using var ui = new UiTestScene(400, 300);
        var go = new GameObject("plain");
        go.transform.SetParent(ui.Root, false);
        go.transform.localPosition = new Vector3(12, 34, 0);

        // An object has a single transform, so adding this one swaps the old one out; parent and
        // local position must survive, and the size starts at 100 by 100.
        var rt = go.AddComponent<RectTransform>();

        Assert.Same(rt, go.transform);
        Assert.Same(ui.Root, rt.parent);
        Assert.Equal(new Vector3(12, 34, 0), rt.localPosition);
        Assert.Equal(new Vector2(100, 100), rt.rect.size);
    }

    [Fact]
    public void The_canvas_covers_the_screen_and_follows_a_resize()
    {
        using var ui = new UiTestScene(750, 1334);
        ui.Scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        ui.Scaler.referenceResolution = new Vector2(750, 1334);
        var topRight = ui.Rect("tr", Vector2.One, Vector2.One, new Vector2(10, 10), new Vector2(-5, -5));
        Assert.Equal(new Vector3(745, 1329, 0), topRight.position);

        ((HeadlessBackend)ui.Host.Backend).Resize(1500, 2668);
        // A frame runs between the resize and the checks, giving the canvas the chance to take up
        // the new screen size.
        ui.Host.Step();

        Assert.Equal(2f, ui.Canvas.scaleFactor, Tolerance);
        // Twice the pixels at twice the scale leaves the canvas the same size in units, so layouts
        // inside it do not change.
        Assert.Equal(new Vector2(750, 1334), ui.Root.rect.size);
        var world = new Vector3[4];
        topRight.GetWorldCorners(world);
        // The box is 10 wide and centred 5 inside the corner, so its own corner touches the
        // screen's.
        Assert.Equal(1500, world[2].X, Tolerance);
        Assert.Equal(2668, world[2].Y, Tolerance);
    }

    /// <summary>
    /// The width ratio is 800 / 400 = 2 and the height ratio 600 / 1200 = 0.5. Matching halfway
    /// gives 1, their geometric mean, not the average of 1.25. Expand takes the smaller ratio and
    /// Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f)]
    public void The_scaler_matches_the_reference_resolution(CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        using var ui = new UiTestScene(800, 600);
        ui.Scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        ui.Scaler.referenceResolution = new Vector2(400, 1200);
        ui.Scaler.screenMatchMode = mode;
        ui.Scaler.matchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.scaleFactor, Tolerance);
        // The canvas is the screen divided by the scale, for example 1600 units wide at 0.5.
        Assert.Equal(800 / expected, ui.Root.rect.width, 0.01f);
    }
}
