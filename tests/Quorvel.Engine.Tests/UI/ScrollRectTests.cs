/*
 * Drives a ScrollRect with simulated touches, wheel turns and a linked scrollbar and checks where
 * its content ends up. Each test creates a View, which owns the scene, and advances time by
 * stepping the host. The content is 1000 tall in a 400 tall view, so its vertical position runs
 * from 0 at the top to 600 at the end. Dragging upwards raises that number.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200 × 400 vertical scroll view at the screen's lower left over a 1000 tall content anchored to its top.</summary>
    sealed class View : IDisposable
    {
        public readonly UiTestScene Ui = new(400, 600);
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;

        public View(ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
        {
            var frame = Ui.Add<Image>("view", 0, 0, 200, 400);
            frame.gameObject.AddComponent<RectMask2D>();
            Scroll = frame.gameObject.AddComponent<ScrollRect>();
            // Anchors and pivot at the top make an anchored Y of 0 mean that the top edges meet.
            // The width follows the view because the anchors stretch across it.
            Content = Ui.Rect("content", new(0, 1), Vector2.One, new Vector2(0, 1000), Vector2.Zero, new Vector2(0.5f, 1f), frame.transform);
            Scroll.content = Content;
            Scroll.horizontal = false;
            Scroll.movementType = movement;
            // Runs one frame so that the tests start from a scene that has already been updated
            // once.
            Ui.Host.Step();
        }

        public float Y => Content.anchoredPosition.Y;

        /// <summary>A quick upward swipe of 15 pixels a frame for six frames, then release.</summary>
        public void Fling()
        {
            // The pointer rises from 50 to 140, and the release comes straight after the last move
            // so that the content is still in motion.
            Ui.Press(new Vector2(100, 50));
            for (int i = 1; i <= 6; i++)
                Ui.MoveTo(new Vector2(100, 50 + 15 * i));
            Ui.Release();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Elastic_content_stretches_past_the_edge_and_springs_back()
    {
        using var v = new View();
        // Dragging down at the top pulls the content below 0, where only elastic movement lets it
        // go.
        v.Ui.Drag(new Vector2(100, 300), new Vector2(100, 100), steps: 4, release: false);

        float stretched = v.Y;
        Assert.InRange(stretched, -149f, -1f); // the pointer moved 150 past the threshold; the rubber gives less

        v.Ui.Release();
        v.Ui.Host.Step(10);
        // After 10 frames it has to be on its way back but not yet home, which rules out a jump to
        // the edge.
        Assert.InRange(v.Y, stretched + 1f, -0.01f);
        v.Ui.Host.Step(60);
        Assert.Equal(0f, v.Y, 0.05f);
        Assert.Equal(Vector2.Zero, v.Scroll.velocity);
    }

    [Fact]
    public void Clamped_content_stops_at_the_edge()
    {
        using var v = new View(ScrollRect.MovementType.Clamped);
        v.Ui.Drag(new Vector2(100, 300), new Vector2(100, 100), steps: 4, release: false);
        Assert.Equal(0f, v.Y);
        v.Ui.Release();
        v.Ui.Host.Step(30);
        Assert.Equal(0f, v.Y);

        // Far past the other end: stops with the content's bottom on the view's bottom.
        v.Ui.Drag(new Vector2(100, 20), new Vector2(100, 580), steps: 2);
        // One sweep covers 560 pixels at most, less than the 600 to the end, so a second one is
        // needed.
        v.Ui.Drag(new Vector2(100, 20), new Vector2(100, 580), steps: 2);
        v.Ui.Host.Step(120);
        Assert.Equal(600f, v.Y, 0.01f);
    }

    [Fact]
    public void The_content_follows_the_pointer_from_where_the_drag_began()
    {
        using var v = new View();
        // Without this the content would glide on after the release and the last check would fail.
        v.Scroll.inertia = false;

        v.Ui.Press(new Vector2(100, 100));
        v.Ui.MoveTo(new Vector2(100, 150)); // beyond the threshold: the drag begins here
        v.Ui.MoveTo(new Vector2(100, 200));
        v.Ui.MoveTo(new Vector2(100, 250));
        // Only the 100 pixels from 150 to 250 count; the first 50 are spent on starting the drag.
        Assert.Equal(100f, v.Y, 0.01f);
        v.Ui.Release();
        v.Ui.Host.Step(10);
        Assert.Equal(100f, v.Y, 0.01f);
    }

    [Fact]
    public void Inertia_carries_the_content_on_after_release_and_dies_away()
    {
        using var v = new View();
        v.Fling();

        var positions = new List<float> { v.Y };
        for (int i = 0; i < 30; i++)
        {
            v.Ui.Host.Step();
            positions.Add(v.Y);
        }
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        Assert.True(steps[0] > 1f, $"still moving after release: {steps[0]}");
        // Each frame's step may not exceed the one before, apart from rounding.
        for (int i = 1; i < steps.Count; i++)
            Assert.True(steps[i] <= steps[i - 1] + 1e-4f, $"slowing down: {string.Join(", ", steps)}");

        v.Ui.Host.Step(600);
        float rest = v.Y;
        v.Ui.Host.Step(10);
        // Compared exactly, because the glide has to end completely and not creep on in tiny
        // steps.
        Assert.Equal(rest, v.Y);
        Assert.Equal(Vector2.Zero, v.Scroll.velocity);
        // The content must not have turned back after the sampled frames or run past its end.
        Assert.InRange(rest, positions[^1], 600f);
    }

    [Fact]
    public void Stop_movement_ends_the_glide()
    {
        using var v = new View();
        v.Fling();
        v.Ui.Host.Step();
        // Makes sure there is a glide to stop; otherwise the test would pass without proving
        // anything.
        Assert.NotEqual(Vector2.Zero, v.Scroll.velocity);

        v.Scroll.StopMovement();
        float y = v.Y;
        v.Ui.Host.Step(5);
        Assert.Equal(y, v.Y);
    }

    [Fact]
    public void The_normalised_position_reads_sets_and_is_reported()
    {
        using var v = new View();
        var reported = new List<Vector2>();
        v.Scroll.onValueChanged.AddListener(reported.Add);
        // 1 is the top and 0 the end, so the position is (1 - value) * 600: 0.25 gives 450.
        Assert.Equal(1f, v.Scroll.verticalNormalizedPosition, 1e-4f);

        v.Scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(600f, v.Y, 0.01f);
        v.Scroll.verticalNormalizedPosition = 0.25f;
        Assert.Equal(450f, v.Y, 0.01f);
        v.Ui.Host.Step();

        // Two assignments before one frame yield a single report with the final value, and frames
        // without movement add none.
        Assert.Equal(0.25f, Assert.Single(reported).Y, 1e-4f);
        v.Ui.Host.Step(3);
        Assert.Single(reported);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity()
    {
        using var v = new View(ScrollRect.MovementType.Clamped);
        v.Scroll.scrollSensitivity = 40f;
        v.Ui.Host.Input.MoveMouse(100, 200);
        v.Ui.Host.Input.ScrollWheel(-1f);
        v.Ui.Host.Step();
        // One notch down at sensitivity 40 moves the content 40 further.
        Assert.Equal(40f, v.Y, 0.01f);

        v.Ui.Host.Input.ScrollWheel(3f);
        v.Ui.Host.Step();
        // Three notches up would lead to 40 - 120 = -80, and the clamped movement stops at 0.
        Assert.Equal(0f, v.Y, 0.01f);
    }

    [Fact]
    public void A_linked_scrollbar_shows_the_position_and_moves_the_content()
    {
        using var v = new View();
        var track = v.Ui.Add<Image>("bar", 200, 0, 20, 400);
        var handle = v.Ui.Rect("handle", Vector2.Zero, Vector2.One, Vector2.Zero, parent: track.transform);
        handle.gameObject.AddComponent<Image>();
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.handleRect = handle;
        v.Scroll.verticalScrollbar = bar;
        v.Scroll.verticalNormalizedPosition = 0.5f;
        v.Ui.Host.Step();

        // The handle's share is the visible part, 400 / 1000. The remaining 0.6 is its travel, so
        // at value 0.5 it starts at 0.3 of the track.
        Assert.Equal(0.4f, bar.size, 1e-4f);
        Assert.Equal(0.5f, bar.value, 1e-4f);
        Assert.Equal(new Vector2(0, 0.3f), handle.anchorMin);

        bar.value = 1f;
        Assert.Equal(0f, v.Y, 0.01f);

        // Dragging the handle to the bottom of the track scrolls to the end.
        v.Ui.Drag(new Vector2(210, 320), new Vector2(210, 0), steps: 3);
        Assert.Equal(0f, bar.value, 1e-4f);
        Assert.Equal(600f, v.Y, 0.01f);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_when_the_list_is_dragged()
    {
        using var v = new View();
        // The item fills the top 100 of the content, 300 to 400 on screen, so the tap at 350 lands
        // on it.
        var item = v.Ui.Rect("item", new(0, 1), new(1, 1), new Vector2(0, 100), Vector2.Zero, new Vector2(0.5f, 1f), v.Content);
        item.gameObject.AddComponent<Image>();
        int clicks = 0;
        item.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        v.Ui.Host.Step();

        v.Ui.Tap(new Vector2(100, 350));
        Assert.Equal(1, clicks);

        // Starts and ends within the item's initial area, so it is the drag, not leaving the
        // button, that has to suppress the click.
        v.Ui.Drag(new Vector2(100, 320), new Vector2(100, 390), steps: 3);
        Assert.Equal(1, clicks);
        Assert.True(v.Y > 0f);
    }
}
