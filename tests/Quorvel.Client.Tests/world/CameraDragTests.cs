/*
 * Drives the map camera by scripted touches and reads its position, zoom and drag flags after
 * chosen frames. Drag builds a camera looking straight down, so a finger movement converts to
 * ground units by PixelsPerUnit and the camera moves the opposite way. isDrag tells that a finger
 * is panning now, while the static isDragging tells others that the ground moved far enough to be
 * no tap, and outlives the release by one touch step. Pan and zoom may both overshoot their rest
 * range and spring back after the release.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Engine.EventSystems;
using static Quorvel.Client.Tests.world.WorldTestWorld;

namespace Quorvel.Client.Tests.world;

/// <summary>Panning and zooming the map camera by touch, with overshoot and spring-back.</summary>
public sealed class CameraDragTests : IDisposable
{
    readonly WorldTestWorld _w = new();
    readonly FingerScript _fingers;

    public CameraDragTests() => _fingers = new FingerScript(_w);

    public void Dispose()
    {
        // The flag is static and would otherwise carry over into the next test.
        CameraDrag.isDragging = false;
        _w.Dispose();
    }

    /// <summary>An orthographic camera 20 above the ground, looking straight down, of size 30: 1334 / 60 pixels a unit.</summary>
    static CameraDrag Drag(bool lockScale = true, Action<CameraDrag>? set = null)
    {
        var go = At("camera", 0, 20, 0);
        go.transform.rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        // Inactive while it is built, so the components start with their settings in place when it
        // is switched on below.
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 30f;
        var drag = go.AddComponent<CameraDrag>();
        drag.leftBottom = new Vector2(-50, -50);
        drag.rightTop = new Vector2(50, 50);
        drag.lockScale = lockScale;
        drag.paddingCurve = AnimationCurve.Linear(0, 0, 1, 1);
        set?.Invoke(drag);
        go.SetActive(true);
        return drag;
    }

    /// <summary>
    /// Screen height over twice the orthographic size, about 22.2; it holds while the size is 30.
    /// </summary>
    const float PixelsPerUnit = 1334f / 60f;
    static readonly Vector2 Centre = new(375, 667);

    [Fact]
    public void A_drag_keeps_the_grabbed_ground_point_under_the_finger_and_raises_the_drag_flag_until_the_next_touch_step()
    {
        var drag = Drag();
        _fingers.Drag(0, Centre, Centre + new Vector2(5 * PixelsPerUnit, 2 * PixelsPerUnit), 4);

        // The ground point stays under the finger, so 5 units right and 2 up on the screen move
        // the camera by -5 in x and -2 in z.
        Near(new Vector3(-5, 20, -2), drag.transform.position, 0.01f);
        Assert.True(CameraDrag.isDragging);
        Assert.True(drag.isDrag);
        _fingers.Lift(); // the frame after the finger's end the drag ends; the flag still tells the release was a drag
        Assert.False(drag.isDrag);
        Assert.True(CameraDrag.isDragging);
        _w.Step();
        Assert.False(CameraDrag.isDragging);
    }

    [Fact]
    public void A_finger_put_down_elsewhere_the_frame_after_a_drag_ends_starts_afresh_instead_of_jumping_the_camera()
    {
        var drag = Drag();
        _fingers.Drag(0, Centre, Centre + new Vector2(5 * PixelsPerUnit, 0), 4);
        _fingers.Put(); // the finger's end: the drag ends on the next touch step
        var after = drag.transform.position;

        // Were the old grabbed point still in use, the camera would jump from -5 to +8, thirteen
        // units.
        _fingers.Put((0, Centre.X - 8 * PixelsPerUnit, Centre.Y));
        _fingers.Put((0, Centre.X - 8 * PixelsPerUnit, Centre.Y));

        Near(after, drag.transform.position, 0.01f);
        Assert.True(drag.isDrag);
    }

    [Fact]
    public void A_tap_whose_ground_point_moves_less_than_a_unit_is_not_a_drag()
    {
        var drag = Drag();
        _fingers.Drag(0, Centre, Centre + new Vector2(0.8f * PixelsPerUnit, 0), 2);
        Assert.False(CameraDrag.isDragging);
        // The camera pans even below the one-unit threshold; only the flag stays down.
        Near(new Vector3(-0.8f, 20, 0), drag.transform.position, 0.01f);
        // The same finger, not lifted, goes on by 1.7 units and so passes the threshold.
        _fingers.Drag(0, Centre + new Vector2(0.8f * PixelsPerUnit, 0), Centre + new Vector2(2.5f * PixelsPerUnit, 0), 1);
        Assert.True(CameraDrag.isDragging);
    }

    [Fact]
    public void A_touch_that_begins_over_the_UI_never_pans_even_when_it_moves_over_the_map()
    {
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // The layer matters: the touch is kept from the map because the button it begins on
        // belongs to the UI.
        canvas.layer = LayerMask.NameToLayer("UI");
        var button = new GameObject("button", typeof(RectTransform), typeof(Image));
        button.layer = LayerMask.NameToLayer("UI");
        button.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)button.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(300, 200);
        rect.anchoredPosition = new Vector2(0, 100);
        var drag = Drag();

        _fingers.Drag(0, new Vector2(375, 100), Centre, 5);

        Near(new Vector3(0, 20, 0), drag.transform.position);
        Assert.False(CameraDrag.isDragging);
    }

    [Fact]
    public void Released_beyond_the_rest_bounds_the_camera_glides_back_and_ignores_drags_meanwhile()
    {
        // The hard limit is 10 and the padding 3, so the camera may be dragged to 10 but comes to
        // rest at 7.
        var drag = Drag(set: d => { d.leftBottom = new Vector2(-10, -10); d.rightTop = new Vector2(10, 10); d.padding = new Vector2(3, 3); d.paddingTime = 0.5f; });
        _fingers.Drag(0, Centre, Centre - new Vector2(14 * PixelsPerUnit, 0), 7); // 14 to the right, stopped at 10
        Near(new Vector3(10, 20, 0), drag.transform.position, 0.01f);
        _fingers.Lift();
        Assert.True(drag.isLock);

        _fingers.Drag(0, Centre, Centre + new Vector2(5 * PixelsPerUnit, 0), 1); // during the glide: no pan
        var x = drag.transform.position.X;
        // Still between the two bounds: had the drag counted, 5 units would have taken the camera
        // below 7.
        Assert.InRange(x, 7f, 9.99f);
        _fingers.Lift();
        _w.Step(4);
        Near(new Vector3(7, 20, 0), drag.transform.position, 0.01f);
        Assert.False(drag.isLock);
    }

    /// <summary>
    /// The zoom range is 25 to 37 with a padding of 2: the pinch reaches 23 or 39, and the release
    /// settles at 27 or 35.
    /// </summary>
    [Theory]
    [InlineData(100f, 400f, 23f, 27f)] // fingers apart: smaller size down to min − padding, back to min + padding
    [InlineData(400f, 100f, 39f, 35f)]
    public void A_pinch_passes_the_zoom_range_by_the_padding_and_springs_back_inside_it(float fromHalf, float toHalf, float reached, float settled)
    {
        // A curve that holds until the end: the spring-back that each pinch frame starts (and the next one stops)
        // shows nothing, so the sizes the pinch itself reaches can be read.
        var hold = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.99f, 0), new Keyframe(1, 1));
        var drag = Drag(lockScale: false, set: d => { d.scalePadding = 2f; d.paddingCurve = hold; });
        var cam = drag.GetComponent<Camera>()!;
        _w.Step(6); // the spring-back that runs once after start brings 30 into the rest range and ends
        Assert.Equal(30f, cam.orthographicSize);
        Assert.True(drag.scalePaddingFlag);

        // The first round puts the fingers down and the other four move them. Their distance
        // changes by 600 pixels, worth about 20 in size, so the limit is what stops the zoom.
        for (int i = 0; i <= 4; i++)
        {
            float half = fromHalf + (toHalf - fromHalf) * i / 4;
            _fingers.Put((0, 375 - half, 667), (1, 375 + half, 667));
        }
        Assert.Equal(reached, cam.orthographicSize, 3);
        _fingers.Lift();
        _w.Step(5);
        Assert.Equal(settled, cam.orthographicSize, 3);
    }

    [Fact]
    public void A_second_finger_ends_the_drag_and_the_pinch_measures_from_when_it_came_down()
    {
        var drag = Drag(lockScale: false);
        var cam = drag.GetComponent<Camera>()!;
        // Lets the spring-back that follows the start run out, so that it cannot disturb the sizes
        // measured below.
        _w.Step(6);
        _fingers.Drag(0, Centre, Centre + new Vector2(100, 0), 2);
        Assert.True(drag.isDrag);
        var panned = drag.transform.position;
        // The first finger stays where the drag left it, at 375 + 100 = 475, so the landing of the
        // second is the one change.
        _fingers.Put((0, 475, 667), (1, 275, 667)); // 200 apart as the second finger lands
        Assert.False(drag.isDrag);
        Assert.Equal(200f, drag.startDis);
        _fingers.Put((0, 475 + 76.25f, 667), (1, 275, 667)); // 76.25 px further apart: 50 × 76.25 / 1527.6 ≈ 2.5 smaller
        float screen = MathF.Sqrt(750f * 750f + 1334f * 1334f);
        // A spread as long as the screen diagonal is worth 50 in size. The result of about 27.5
        // lies inside the rest range of 27 to 35, so neither limit nor spring-back alters it.
        Assert.Equal(30f - 76.25f / screen * 50f, cam.orthographicSize, 3);
        Assert.Equal(panned, drag.transform.position);
    }

    [Fact]
    public void Zooming_in_widens_the_pan_range_in_z_by_up_to_ten()
    {
        var drag = Drag(set: d => { d.leftBottom = new Vector2(-5, -5); d.rightTop = new Vector2(5, 5); });
        var cam = drag.GetComponent<Camera>()!;
        _w.Step();
        cam.orthographicSize = 25f;
        // The size was set directly, so the pan offset has to be recomputed by hand before the
        // drag.
        drag.HanddleScrollSize();
        Assert.Equal(new Vector2(0, 10), drag.paddingOffset);
        _fingers.Drag(0, Centre, Centre - new Vector2(0, 30 * PixelsPerUnit), 10);
        // The bound of 5 plus the offset of 10. At size 25 the drag is worth about 25 units, still
        // well past the limit.
        Assert.Equal(15f, drag.transform.position.Z, 3);

        cam.orthographicSize = 37f;
        drag.HanddleScrollSize();
        Assert.Equal(Vector2.Zero, drag.paddingOffset);
    }

    [Fact]
    public void Without_a_camera_nothing_pans_and_nothing_fails()
    {
        var drag = new GameObject("no camera").AddComponent<CameraDrag>();
        _fingers.Drag(0, Centre, Centre + new Vector2(200, 0), 3);
        // Two fingers moving apart take the zoom path as well, so both gestures meet the missing
        // camera.
        _fingers.Put((0, 375, 667), (1, 500, 667));
        _fingers.Put((0, 375, 667), (1, 700, 667));
        _fingers.Lift();
        Assert.Equal(Vector3.Zero, drag.transform.position);
        Assert.Empty(_w.Errors);
    }
}
