/*
 * Checks which UI objects a screen point hits and in what order. Most tests build a small scene in
 * UiTestScene, send a point through the event system with Cast and compare the object names, front
 * to back, using Names. The last test moves and presses a simulated pointer instead and asks the
 * event system whether it is over anything. Boxes are given as x, y, width and height from the
 * lower left, so a box at 50, 50 of size 200 spans 50 to 250.
 */
using System.Numerics;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class RaycastTests
{
    static string[] Names(List<RaycastResult> results) => results.Select(r => r.gameObject!.name).ToArray();

    /// <summary>
    /// Queries the event system directly, without moving a pointer or running a frame. The list
    /// starts empty, so it holds this cast's hits alone.
    /// </summary>
    static List<RaycastResult> Cast(UiTestScene ui, float x, float y)
    {
        var results = new List<RaycastResult>();
        ui.EventSystem!.RaycastAll(new Vector2(x, y), results);
        return results;
    }

    [Fact]
    public void Hits_come_front_to_back_across_canvases_and_hierarchy()
    {
        using var ui = new UiTestScene(400, 400);
        ui.Add<Image>("back", 0, 0, 200, 200);
        var front = ui.Add<Image>("front", 50, 50, 200, 200);
        // Placed relative to its parent, so it spans 60 to 110 on screen: 70, 70 hits it and 150,
        // 150 does not.
        ui.Add<Image>("child of front", 10, 10, 50, 50, front.transform);
        ui.Add<Image>("elsewhere", 300, 300, 50, 50);

        var overlay = new GameObject("overlay", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        overlay.sortingOrder = 5;
        ui.Add<Image>("on top", 0, 0, 400, 400, overlay.transform);
        // Created last but sorted lowest: the canvas's sortingOrder has to outweigh creation order
        // for this one to come out at the back.
        var under = new GameObject("under", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        under.sortingOrder = -1;
        ui.Add<Image>("below", 0, 0, 400, 400, under.transform);

        var results = Cast(ui, 70, 70);

        Assert.Equal(["on top", "child of front", "front", "back", "below"], Names(results));
        Assert.Equal([0, 1, 2, 3, 4], results.Select(r => r.index));
        // A child is drawn over its parent, so it must report the greater depth.
        Assert.True(results[1].depth > results[2].depth);
        Assert.Equal(["on top", "front", "back", "below"], Names(Cast(ui, 150, 150)));
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below and has to match it exactly; a name
    /// without a case, such as the plain image, leaves the scene unchanged.
    /// </summary>
    public static TheoryData<string, bool> Filters => new()
    {
        { "plain image", true },
        { "alpha zero is still a target", true },
        { "not a raycast target", false },
        { "group that lets casts through", false },
        { "group with zero alpha still blocks", true },
        { "group ignoring a pass-through parent", true },
        { "inactive object", false },
        { "disabled graphic", false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Casts_honour_targets_groups_and_activity(string setup, bool hit)
    {
        using var ui = new UiTestScene(400, 400);
        var parent = ui.Box("parent", 0, 0, 400, 400);
        var image = ui.Add<Image>("target", 100, 100, 100, 100, parent);
        switch (setup)
        {
            case "alpha zero is still a target": image.color = Color.clear; break;
            case "not a raycast target": image.raycastTarget = false; break;
            case "group that lets casts through": parent.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "group with zero alpha still blocks": parent.gameObject.AddComponent<CanvasGroup>().alpha = 0f; break;
            // The parent alone would let the cast through, as the earlier case shows; the target's
            // own group cuts that inheritance and makes it hittable again.
            case "group ignoring a pass-through parent":
                parent.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                image.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
            case "inactive object": image.gameObject.SetActive(false); break;
            case "disabled graphic": image.enabled = false; break;
        }

        // The point is the middle of the target, which spans 100 to 200, so a miss can come only
        // from the setup and not from the geometry.
        Assert.Equal(hit, Names(Cast(ui, 150, 150)).Contains("target"));
    }

    [Fact]
    public void A_graphic_clipped_by_a_mask_is_not_hit_outside_the_mask()
    {
        using var ui = new UiTestScene(400, 400);
        var rectMask = ui.Box("rect mask", 0, 0, 100, 100);
        // The third component insets the right side, so the mask lets hits through up to x = 80
        // instead of 100.
        rectMask.gameObject.AddComponent<RectMask2D>().padding = new Vector4(0, 0, 20, 0);
        ui.Add<Image>("in rect mask", 50, 50, 100, 100, rectMask);
        var graphicMask = ui.Add<Image>("graphic mask", 200, 0, 100, 100);
        graphicMask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        ui.Add<Image>("in graphic mask", 50, 50, 100, 100, graphicMask.transform);

        // The image spans 50 to 150, so this point lies in both the image and the mask. The mask's
        // own object carries no graphic and is therefore absent from the result.
        Assert.Equal(["in rect mask"], Names(Cast(ui, 70, 70)));
        Assert.Empty(Cast(ui, 90, 70)); // inside the image, inside the mask's rectangle, but in its right padding
        Assert.Empty(Cast(ui, 120, 120));
        // Hiding the mask's graphic does not stop it from being a target: it is still hit, behind
        // its child.
        Assert.Equal(["in graphic mask", "graphic mask"], Names(Cast(ui, 270, 70)));
        // Inside the child, which spans 250 to 350 across, but beyond the mask's right edge at
        // 300.
        Assert.Empty(Cast(ui, 320, 120));
    }

    sealed class Disc : Graphic
    {
        /// <summary>
        /// Replaces the rectangle test with a circle round the centre. The radius is in local units
        /// and the distance in screen pixels, so the two agree only while the canvas scale is 1.
        /// </summary>
        public override bool Raycast(Vector2 screenPoint)
        {
            var r = rectTransform;
            var centre = UiTestScene.Centre(r);
            return Vector2.Distance(centre, screenPoint) <= r.rect.width / 2f;
        }
    }

    sealed class RightHalfOnly : Behaviour, ICanvasRaycastFilter
    {
        /// <summary>
        /// Can only narrow the hit area of the graphic on the same object: for the image from 200
        /// to 300 the dividing line is x = 250.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint) => screenPoint.X >= UiTestScene.Centre((RectTransform)transform).X;
    }

    [Fact]
    public void Graphics_and_filters_can_shape_the_hit_area()
    {
        using var ui = new UiTestScene(400, 400);
        ui.Add<Disc>("disc", 0, 0, 100, 100);
        ui.Add<Image>("half", 200, 0, 100, 100).gameObject.AddComponent<RightHalfOnly>();

        Assert.Equal(["disc"], Names(Cast(ui, 50, 50)));
        Assert.Empty(Cast(ui, 5, 5)); // a corner of the rectangle, outside the disc
        Assert.Equal(["half"], Names(Cast(ui, 270, 50)));
        Assert.Empty(Cast(ui, 230, 50));
    }

    [Fact]
    public void A_turned_or_mirrored_graphic_is_hit_inside_its_own_rectangle_only()
    {
        using var ui = new UiTestScene(400, 400);
        var turned = ui.Rect("turned", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        turned.gameObject.AddComponent<Image>();
        // An eighth of a turn makes the square a diamond reaching 70.7 from its centre at 100,
        // 100. The point 65 above the centre is inside, while 60, 60 is outside because its
        // offsets add up to 80.
        turned.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var mirrored = ui.Rect("mirrored", Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(300, 100), Vector2.Zero);
        mirrored.gameObject.AddComponent<Image>();
        // The pivot is the lower left corner at x = 300, so the flip swings the rectangle over to
        // 200 to 300, leaving its unflipped place empty.
        mirrored.localScale = new Vector3(-1, 1, 1);

        Assert.Equal(["turned"], Names(Cast(ui, 100, 165))); // along the diagonal, beyond the unturned square's edge
        Assert.Empty(Cast(ui, 60, 60));                      // a corner of the unturned square, outside the diamond
        Assert.Equal(["mirrored"], Names(Cast(ui, 250, 120)));
        Assert.Empty(Cast(ui, 350, 120));
    }

    [Fact]
    public void Pointer_over_a_ui_object_is_reported_for_the_mouse_and_for_fingers()
    {
        using var ui = new UiTestScene(400, 400);
        ui.Add<Image>("panel", 0, 0, 100, 100);
        ui.Add<Image>("see-through", 200, 0, 100, 100).raycastTarget = false;
        var es = ui.EventSystem!;

        ui.MoveTo(new Vector2(50, 50));
        Assert.True(es.IsPointerOverGameObject());
        // The call without an argument and the one with -1 must agree for the mouse.
        Assert.True(es.IsPointerOverGameObject(-1));
        ui.MoveTo(new Vector2(250, 50));
        Assert.False(es.IsPointerOverGameObject());

        ui.Press(new Vector2(50, 50));
        // The press is tracked under finger 0; finger 1 has never touched and must report nothing.
        Assert.True(es.IsPointerOverGameObject(0));
        Assert.False(es.IsPointerOverGameObject(1));
        ui.MoveTo(new Vector2(250, 50));
        Assert.False(es.IsPointerOverGameObject(0));
        ui.Release();
        // A lifted finger is over nothing, so its id must not keep an old answer.
        Assert.False(es.IsPointerOverGameObject(0));
    }
}
