/*
 * Checks where layout groups and content size fitters put their children, when a changed layout
 * takes effect, and which sizes labels, images and layout elements report. Most placements come
 * from the Cases table: the theory looks a case up by name, lets it build children under a fresh
 * container, steps the host one frame so that layout runs, and compares each returned rect with
 * its expected row. The remaining tests build their own small trees, since they change something
 * between checks. Child and Sized create the children, and AssertPlaced turns world corners into
 * offsets from the container's top-left.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>Builds children under a container and returns the rects to check, each expected as (left, top, width, height) from the container's top-left.</summary>
    sealed record Case(Vector2 ContainerSize, Func<UiTestScene, RectTransform, RectTransform[]> Build, float[][] Expected);

    /// <summary>
    /// Build returns its rects in the order of the Expected rows, because the two are matched by
    /// index. The name serves as the key for the theory and appears in the failure message, so it
    /// must be unique.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["vertical: padding, spacing, preferred heights, widths fill"] = new(new(300, 400), (ui, c) =>
        {
            var g = c.gameObject.AddComponent<VerticalLayoutGroup>();
            // The offsets are left, right, top, bottom. Width is 300 - 10 - 20 = 270, and the
            // second child starts at 30 + 50 + 5 = 85 from the top.
            g.padding = new RectOffset(10, 20, 30, 40);
            g.spacing = 5;
            // With expansion off, the height left over below the children stays empty, and both
            // keep their preferred heights.
            g.childForceExpandHeight = false;
            return [Child(ui, c, prefH: 50), Child(ui, c, prefH: 70)];
        }, [[10, 30, 270, 50], [10, 85, 270, 70]]),

        ["vertical: uncontrolled sizes centred"] = new(new(300, 200), (ui, c) =>
        {
            var g = c.gameObject.AddComponent<VerticalLayoutGroup>();
            g.spacing = 10;
            // The children keep their own sizes, so only their positions are set. The stack is 40
            // + 10 + 20 = 70 high and starts at (200 - 70) / 2 = 65. Each child is centred by its
            // own width: (300 - 100) / 2 = 100 and (300 - 60) / 2 = 120.
            g.childControlWidth = g.childControlHeight = false;
            g.childForceExpandWidth = g.childForceExpandHeight = false;
            g.childAlignment = TextAnchor.MiddleCenter;
            return [Sized(ui, c, 100, 40), Sized(ui, c, 60, 20)];
        }, [[100, 65, 100, 40], [120, 115, 60, 20]]),

        ["horizontal: surplus shared by flexible weight"] = new(new(600, 100), (ui, c) =>
        {
            var g = c.gameObject.AddComponent<HorizontalLayoutGroup>();
            g.childForceExpandWidth = false;
            // The preferred widths use 300 of 600. The other 300 are shared 0 : 1 : 3, giving 0,
            // 75 and 225 on top of 100 each. Expansion is off, so that the child of weight 0
            // really gets nothing.
            return [Child(ui, c, minW: 50, prefW: 100, flexW: 0), Child(ui, c, minW: 50, prefW: 100, flexW: 1), Child(ui, c, minW: 50, prefW: 100, flexW: 3)];
        }, [[0, 0, 100, 100], [100, 0, 175, 100], [275, 0, 325, 100]]),

        ["horizontal: squeezed between minimum and preferred"] = new(new(200, 100), (ui, c) =>
        {
            var g = c.gameObject.AddComponent<HorizontalLayoutGroup>();
            g.childForceExpandWidth = false;
            g.childControlHeight = false;
            // The minimums add up to 100 and the preferred widths to 300, so 200 lies halfway
            // between them. Each child gets 50 + 0.5 × (150 - 50) = 100. Height isn't controlled,
            // so the children keep their own 30.
            return [Child(ui, c, minW: 50, prefW: 150, height: 30), Child(ui, c, minW: 50, prefW: 150, height: 30)];
        }, [[0, 0, 100, 30], [100, 0, 100, 30]]),

        ["grid: two fixed columns with padding and spacing"] = new(new(400, 400), (ui, c) =>
        {
            var g = c.gameObject.AddComponent<GridLayoutGroup>();
            g.padding = new RectOffset(10, 10, 10, 10);
            g.cellSize = new Vector2(100, 50);
            g.spacing = new Vector2(10, 5);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            // The second column starts at 10 + 100 + 10 = 120, and the rows follow every 50 + 5 =
            // 55 from 10. The fifth child opens a third row. The cell size replaces the children's
            // own 10 × 10.
            g.constraintCount = 2;
            return [.. Enumerable.Range(0, 5).Select(_ => Sized(ui, c, 10, 10))];
        }, [[10, 10, 100, 50], [120, 10, 100, 50], [10, 65, 100, 50], [120, 65, 100, 50], [10, 120, 100, 50]]),

        ["grid: flexible columns from the lower right, centred"] = new(new(350, 300), (ui, c) =>
        {
            var g = c.gameObject.AddComponent<GridLayoutGroup>();
            g.startCorner = GridLayoutGroup.Corner.LowerRight;
            g.childAlignment = TextAnchor.MiddleCenter;
            // Cells of 100 × 100 fit three times into 350, so four children need two rows, a block
            // of 300 × 200 with margins of 25 and 50 when centred. Filling starts at the lower
            // right cell, (225, 150), runs left, and then continues in the row above at (225, 50).
            return [.. Enumerable.Range(0, 4).Select(_ => Sized(ui, c, 10, 10))];
        }, [[225, 150, 100, 100], [125, 150, 100, 100], [25, 150, 100, 100], [225, 50, 100, 100]]),

        ["content size fitter: content grows to its vertical group"] = new(new(300, 1000), (ui, c) =>
        {
            // Anchored along the container's top edge with its pivot at the top, so the width
            // follows the container and the fitted height grows downwards. The height comes to 5 +
            // 40 + 10 + 40 + 10 + 40 + 5 = 150.
            var content = ui.Rect("content", new(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), c);
            var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
            g.padding = new RectOffset(5, 5, 5, 5);
            g.spacing = 10;
            g.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            return [content, Child(ui, content, prefH: 40), Child(ui, content, prefH: 40), Child(ui, content, prefH: 40)];
        }, [[0, 0, 300, 150], [5, 5, 290, 40], [5, 55, 290, 40], [5, 105, 290, 40]]),

        ["content size fitter: minimum size of a horizontal group"] = new(new(500, 500), (ui, c) =>
        {
            var row = ui.Rect("row", new(0, 1), new(0, 1), new Vector2(10, 10), Vector2.Zero, new Vector2(0, 1), c);
            var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            g.spacing = 4;
            g.childForceExpandWidth = false;
            var fitter = row.gameObject.AddComponent<ContentSizeFitter>();
            // The row shrinks to its minimum width, 30 + 4 + 40 = 74, which leaves nothing to lift
            // the children towards their preferred widths. Its height is the larger preferred one,
            // 35, and both children fill it.
            fitter.horizontalFit = ContentSizeFitter.FitMode.MinSize;
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            return [row, Child(ui, row, minW: 30, prefW: 80, prefH: 20), Child(ui, row, minW: 40, prefW: 90, prefH: 35)];
        }, [[0, 0, 74, 35], [0, 0, 30, 35], [34, 0, 40, 35]]),
    };

    /// <summary>
    /// Built from the table's keys, so a new entry in Cases is tested without further changes.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Groups_and_fitters_place_their_children(string name)
    {
        var c = Cases[name];
        using var ui = new UiTestScene(1000, 1000);
        // The container stands 50 pixels off the origin, so a result measured from the screen
        // instead of from the container would fail.
        var container = ui.Rect("container", Vector2.Zero, Vector2.Zero, c.ContainerSize, new Vector2(50, 0), Vector2.Zero);
        var subjects = c.Build(ui, container);

        // Layout runs during the frame step. Before it, the children still have the sizes and
        // positions they were created with.
        ui.Host.Step();

        for (int i = 0; i < subjects.Length; i++)
            AssertPlaced(container, subjects[i], c.Expected[i], $"{name} #{i}");
    }

    [Fact]
    public void A_forced_rebuild_applies_at_once_and_a_marked_one_by_the_next_frame()
    {
        using var ui = new UiTestScene(400, 400);
        var container = ui.Rect("container", Vector2.Zero, Vector2.Zero, new Vector2(200, 300), Vector2.Zero, Vector2.Zero);
        var group = container.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        var a = Child(ui, container, prefH: 100);
        // Settles the first child, so that b is the only change still waiting when the rebuild is
        // forced.
        ui.Host.Step();
        var b = Child(ui, container, prefH: 50);
        AssertPlaced(container, a, [0, 0, 200, 100], "a before");

        // No frame is stepped between this call and the check, so b can have reached its place at
        // 100 only through the forced rebuild.
        LayoutRebuilder.ForceRebuildLayoutImmediate(container);
        AssertPlaced(container, b, [0, 100, 200, 50], "b forced");

        group.spacing = 20;
        // Setting the spacing only marks the layout: b stays at 100 until the next step moves it
        // to 100 + 20 = 120.
        AssertPlaced(container, b, [0, 100, 200, 50], "spacing pending");
        ui.Host.Step();
        AssertPlaced(container, b, [0, 120, 200, 50], "spacing applied");
    }

    [Fact]
    public void Deactivated_and_ignoring_children_leave_the_layout()
    {
        using var ui = new UiTestScene(400, 400);
        var container = ui.Rect("container", Vector2.Zero, Vector2.Zero, new Vector2(300, 100), Vector2.Zero, Vector2.Zero);
        var group = container.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        var a = Child(ui, container, prefW: 50);
        var b = Child(ui, container, prefW: 60);
        var c = Child(ui, container, prefW: 70);
        ui.Host.Step();
        // The third child starts after 50 + 60 = 110. Later checks read from its position which of
        // the others still take up room.
        AssertPlaced(container, c, [110, 0, 70, 100], "all three");

        b.gameObject.SetActive(false);
        ui.Host.Step();
        AssertPlaced(container, c, [50, 0, 70, 100], "b inactive");

        b.gameObject.SetActive(true);
        // The object stays active and only its layout element opts out, so b moves to 0 and c to
        // 60. The ignored child's own rect isn't checked.
        a.GetComponent<LayoutElement>()!.ignoreLayout = true;
        ui.Host.Step();
        AssertPlaced(container, b, [0, 0, 60, 100], "a ignored");
        AssertPlaced(container, c, [60, 0, 70, 100], "a ignored");
    }

    [Fact]
    public void A_label_reports_its_text_size_and_wraps_to_a_fixed_width()
    {
        using var ui = new UiTestScene(800, 800);
        var font = UiTestScene.TestFont;
        var label = ui.Box("label", 0, 0, 10, 10).gameObject.AddComponent<Text>();
        label.text = "排版 文字";
        label.fontSize = 20;
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        // Both axes follow the text here, so the starting size of 10 × 10 must be replaced by the
        // measured one.
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        LayoutRebuilder.ForceRebuildLayoutImmediate(label.rectTransform);
        var measured = font.MeasureText("排版 文字", 20);
        Assert.True(measured.X > 0f);
        Assert.Equal(measured.X, label.rectTransform.rect.width, 0.01f);
        Assert.Equal(measured.Y, label.rectTransform.rect.height, 0.01f);

        // Fixed width: the height follows the wrapped lines.
        fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        // The width holds the first word with one pixel to spare but not the whole text, so the
        // line has to break at the space. The height of 10 is overwritten, because the vertical
        // fit is still on.
        label.rectTransform.sizeDelta = new Vector2(font.MeasureText("排版", 20).X + 1, 10);
        LayoutRebuilder.ForceRebuildLayoutImmediate(label.rectTransform);
        Assert.Equal(2 * font.LineHeight(20), label.rectTransform.rect.height, 0.01f);
        Assert.Equal(2, label.lineCount);
    }

    [Fact]
    public void A_layout_element_of_higher_priority_overrides_the_image_size()
    {
        using var ui = new UiTestScene();
        var texture = new Texture2D(64, 32);
        var image = ui.Box("img", 0, 0, 10, 10).gameObject.AddComponent<Image>();
        image.sprite = Sprite.Create(texture, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        // Axis 0 is the width and axis 1 the height. With no layout element, the sprite's 64 × 32
        // pixels are the preferred size.
        Assert.Equal(new Vector2(64, 32), new Vector2(LayoutUtility.GetPreferredSize(image.rectTransform, 0), LayoutUtility.GetPreferredSize(image.rectTransform, 1)));

        var element = image.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = 100;
        Assert.Equal(100, LayoutUtility.GetPreferredSize(image.rectTransform, 0));
        // The element sets no preferred height, so this axis still gets the image's 32. Overriding
        // works per value, not per component.
        Assert.Equal(32, LayoutUtility.GetPreferredSize(image.rectTransform, 1));
        element.minWidth = 150;
        // The preferred size is never below the minimum: the element prefers 100, but its minimum
        // of 150 wins.
        Assert.Equal(150, LayoutUtility.GetPreferredSize(image.rectTransform, 0));
        Assert.Equal(150, LayoutUtility.GetMinSize(image.rectTransform, 0));
    }

    /// <summary>
    /// A default of -1 leaves that layout value unset. Zero is a real value, which is why the
    /// weight case passes flexW: 0 explicitly. The height counts only where the group doesn't
    /// control it.
    /// </summary>
    static RectTransform Child(UiTestScene ui, RectTransform parent, float minW = -1, float prefW = -1, float flexW = -1, float prefH = -1, float height = 10)
    {
        var rt = ui.Rect("child", Vector2.Zero, Vector2.Zero, new Vector2(10, height), parent: parent);
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.minWidth = minW;
        e.preferredWidth = prefW;
        e.flexibleWidth = flexW;
        e.preferredHeight = prefH;
        return rt;
    }

    /// <summary>
    /// Has no LayoutElement, so a group has only the rect's own size to go by.
    /// </summary>
    static RectTransform Sized(UiTestScene ui, RectTransform parent, float width, float height)
        => ui.Rect("sized", Vector2.Zero, Vector2.Zero, new Vector2(width, height), parent: parent);

    static void AssertPlaced(RectTransform container, RectTransform rect, float[] expected, string what)
    {
        var outer = new Vector3[4];
        var inner = new Vector3[4];
        container.GetWorldCorners(outer);
        rect.GetWorldCorners(inner);
        // Corners run from bottom-left through top-left and top-right to bottom-right. World y
        // points up, so the top offset is the container's top minus the child's: tops at 200 and
        // 135 give 65.
        var actual = new[] { inner[1].X - outer[1].X, outer[1].Y - inner[1].Y, inner[2].X - inner[1].X, inner[1].Y - inner[0].Y };
        for (int i = 0; i < 4; i++)
        {
            if (MathF.Abs(actual[i] - expected[i]) > 0.01f)
                Assert.Fail($"{what}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]");
        }
    }
}
