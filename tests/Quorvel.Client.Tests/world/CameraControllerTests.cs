/*
 * Drives the orbit camera with scripted fingers and compares its position with geometry worked out
 * by hand. Controller builds a camera at (0, 10, -10) above a flat ground and steps once, so that
 * the look-at point, direction and distance are measured before a test acts. Each Put then shows
 * the controller one arrangement of fingers, and a gesture is the change from one Put to the next.
 * Placed checks the relation that ties position, look-at point, direction and distance together
 * after the controller has placed the camera.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using static Quorvel.Client.Tests.world.WorldTestWorld;

namespace Quorvel.Client.Tests.world;

/// <summary>The orbit camera: pan, twist, tilt, pinch, follow and glide, with fingers injected frame by frame.</summary>
public sealed class CameraControllerTests : IDisposable
{
    readonly WorldTestWorld _w = new();
    readonly FingerScript _fingers;

    public CameraControllerTests()
    {
        _fingers = new FingerScript(_w);
        var ground = At("ground", 0, -0.01f, 0); // its top face is the plane y = 0
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 0.02f, 200);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A perspective camera 10 up and 10 back from the origin, looking at it (pitch 45°).</summary>
    CameraController Controller(Action<CameraController>? set = null)
    {
        var go = At("camera", 0, 10, -10);
        go.transform.LookAt(Vector3.Zero);
        go.AddComponent<Camera>();
        var c = go.AddComponent<CameraController>();
        c.camPosXLimit = new Vector2(-20, 20);
        c.camPosZLimit = new Vector2(-20, 20);
        // The settings go in before the first step, so the controller starts with them.
        set?.Invoke(c);
        _w.Step();
        return c;
    }

    /// <summary>
    /// Not true right after the start: camDistance leaves out the near plane, so the first
    /// placement brings the camera closer to the look-at point by that much.
    /// </summary>
    static void Placed(CameraController c) => Near(c.lookAtPos - c.camDirection * c.camDistance, c.transform.position, 1e-3f);

    [Fact]
    public void On_start_the_look_at_point_is_where_the_centre_ray_meets_the_ground()
    {
        var c = Controller();
        Near(Vector3.Zero, c.lookAtPos, 1e-3f);
        // Camera rays start on the near plane: the distance counts from there.
        Assert.Equal(MathF.Sqrt(200) - c.GetComponent<Camera>()!.nearClipPlane, c.camDistance, 3);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), c.camDirection, 1e-4f);
    }

    [Fact]
    public void One_finger_moves_the_look_at_point_against_the_ground_movement_within_its_limits()
    {
        var c = Controller(c => c.camPosXLimit = new Vector2(-0.5f, 0.5f));
        var cam = c.GetComponent<Camera>()!;
        var from = new Vector2(375, 667);
        var to = new Vector2(475, 767);
        c.StartFollow();
        _fingers.Put((0, from.X, from.Y));
        // Both ground points are taken before the finger moves, because the camera moves with it
        // and the same pixels would then meet other ground.
        Gestures.ScreenToPlane(cam, from, Vector3.Zero, Vector3.UnitY, out var a);
        Gestures.ScreenToPlane(cam, to, Vector3.Zero, Vector3.UnitY, out var b);
        _fingers.Put((0, to.X, to.Y));

        var moved = (b - a) * c.Sensitivity;
        Assert.Equal(Math.Clamp(-moved.X, -0.5f, 0.5f), c.lookAtPos.X, 3);
        Assert.Equal(-moved.Z, c.lookAtPos.Z, 3);
        Assert.False(c.following);
        Placed(c);

        _fingers.Put((0, to.X + 2000, to.Y));
        Assert.Equal(-0.5f, c.lookAtPos.X, 4); // held by camPosXLimit
    }

    [Fact]
    public void Two_fingers_pinch_the_distance_within_its_limits_and_a_still_pinch_only_stops_following()
    {
        var c = Controller();
        float d0 = c.camDistance;
        _fingers.Put((0, 275, 667), (1, 475, 667));
        _fingers.Put((0, 250, 667), (1, 500, 667)); // spread 100 → 125: scale 1.25
        // The distance is multiplied by 2 − scale: 2 − 1.25 = 0.75.
        Assert.Equal(0.75f * d0, c.camDistance, 3);
        Placed(c);

        c.StartFollow();
        // The same positions again give scale 1, so the distance stays, yet the touch still ends
        // the following.
        _fingers.Put((0, 250, 667), (1, 500, 667));
        Assert.Equal(0.75f * d0, c.camDistance, 3);
        Assert.False(c.following);

        // The first of these frames widens 250 pixels to 310, scale 1.24, which would bring the
        // distance to about 8; the limit holds it at 10.
        for (int i = 0; i < 10; i++)
            _fingers.Put((0, 250 - 30 * (i + 1), 667), (1, 500 + 30 * (i + 1), 667));
        Assert.Equal(10f, c.camDistance, 3); // camDistanceLimit.min
    }

    [Fact]
    public void An_orthographic_camera_pinches_its_size()
    {
        var c = Controller(c => { var cam = c.GetComponent<Camera>()!; cam.orthographic = true; cam.orthographicSize = 40; });
        var before = c.transform.position;
        _fingers.Put((0, 275, 667), (1, 475, 667));
        _fingers.Put((0, 300, 667), (1, 450, 667)); // spread 100 → 75: scale 0.75
        // 40 × (2 − 0.75) = 50: closing the fingers shows more of the map, and the camera itself
        // stays put.
        Assert.Equal(50f, c.GetComponent<Camera>()!.orthographicSize, 3);
        Assert.Equal(before, c.transform.position);
    }

    [Fact]
    public void Twisting_turns_the_camera_about_the_vertical_through_the_look_at_point()
    {
        var c = Controller(c => { c.enableTwist = true; c.enablePinch = false; c.Sensitivity = 1f; });
        _fingers.Put((0, 275, 667), (1, 475, 667));
        _fingers.Put((0, 375, 567), (1, 375, 767)); // a quarter turn counter-clockwise on the screen
        var flat = c.transform.position with { Y = 0 };
        // A turn about the vertical keeps both the height and the flat radius of 10, so (0, 10,
        // -10) ends near (±10, 10, 0).
        Assert.Equal(10f, flat.Length(), 3);
        Assert.Equal(10f, c.transform.position.Y, 3);
        // The stored direction has to turn along, since later placements are computed from it.
        Near(Vector3.Normalize(c.lookAtPos - c.transform.position), c.camDirection, 1e-4f);
        Assert.True(MathF.Abs(c.transform.position.X) > 9.9f, $"turned a quarter: {c.transform.position}");
    }

    [Theory]
    [InlineData(40f, 85f)]
    [InlineData(-40f, 25f)]
    public void Tilting_stops_at_85_degrees_going_down_and_25_going_up(float step, float stop)
    {
        var c = Controller(c => { c.enableTwist = true; c.enablePinch = false; });
        float y = 400;
        _fingers.Put((0, 275, y), (1, 475, y));
        // Both fingers move by the same step, so their spread and angle stay constant and the
        // gesture is a pure tilt; sixty frames are enough to run into the stop.
        for (int i = 0; i < 60; i++)
        {
            y += step;
            _fingers.Put((0, 275, y), (1, 475, y));
        }
        float pitch = c.transform.localEulerAngles.X;
        // Euler angles may come back as 0 to 360; 350 is read as -10.
        pitch = pitch > 180 ? pitch - 360 : pitch;
        // It stops on the first frame past the limit: within one frame's tilt of it.
        float perFrame = MathF.Abs(step) * Gestures.scalingFactor * 0.07f;
        Assert.InRange(pitch, stop - perFrame - 0.01f, stop + perFrame + 0.01f);
        Assert.True(step > 0 ? pitch >= stop : pitch <= stop, $"pitch {pitch}");
        // The full √200 is still there; a placement from camDistance would have made it shorter by
        // the near plane.
        Assert.Equal(MathF.Sqrt(200), Vector3.Distance(c.transform.position, c.lookAtPos), 2); // turned about the point, not placed
    }

    [Fact]
    public void Following_drifts_from_the_player_towards_the_map_centre_as_the_camera_zooms_out()
    {
        var c = Controller();
        c.player = At("chef", 8, 0, 4);
        c.mapCenter = new Vector3(0, 0, 0);
        c.StartFollow();
        _w.Step(40);
        // t = distance / (100 × 0.8): the goal lies that share of the way from the player to the centre.
        float t = c.camDistance / 80f;
        // A distance of 14 would give t = 0.175 and the goal (6.6, 0, 3.3), well inside the
        // position limits.
        Near(new Vector3(8, 0, 4) * (1 - t), c.lookAtPos, 0.01f);
        Placed(c);
        Assert.True(c.following);
        c.StopFollow();
        // The player jumps away after following has stopped, so a camera that still followed would
        // be seen to move.
        c.player.transform.position = new Vector3(-8, 0, 0);
        _w.Step(10);
        Near(new Vector3(8, 0, 4) * (1 - t), c.lookAtPos, 0.01f);
    }

    [Fact]
    public void LookAt_glides_linearly_and_a_finger_cuts_the_glide_short()
    {
        var c = Controller();
        var start = c.transform.position;
        c.LookAt(new Vector3(4, 0, 0), 1f);
        var end = new Vector3(4, 0, 0) - c.camDirection * c.camDistance;
        // Four steps are half of the one-second glide, so a step lasts an eighth of a second.
        _w.Step(4);
        Near(Vector3.Lerp(start, end, 0.5f), c.transform.position, 0.01f);
        _w.Step(4);
        Near(end, c.transform.position, 0.01f);

        c.LookAt(new Vector3(-4, 0, 0), 1f);
        _w.Step(2);
        _fingers.Put((0, 375, 667));
        var held = c.transform.position;
        _w.Host.Input.SetTouches();
        // Eight steps would have finished the glide; the camera must not resume it once the finger
        // is gone.
        _w.Step(8);
        Assert.Equal(held, c.transform.position);
    }

    [Fact]
    public void Fingers_that_begin_over_the_UI_are_ignored()
    {
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var panel = new GameObject("panel", typeof(RectTransform), typeof(Image));
        panel.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)panel.transform;
        // With no size added to the anchors the panel fills the bottom fifth of the canvas, so the
        // drag begins on it at y = 100 and ends at y = 700 over the map.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1, 0.2f);
        rect.sizeDelta = Vector2.Zero;
        var c = Controller();
        var before = c.transform.position;
        _fingers.Drag(0, new Vector2(375, 100), new Vector2(375, 700), 5);
        Assert.Equal(before, c.transform.position);
    }
}
