/*
 * Drives scripted touches, mouse, wheel and keys through a UI test scene and checks the pinch,
 * twist and movement that Gestures works out from them. Input is set first, then the host is
 * stepped, and the results describe the change between the last two frames, so a movement needs at
 * least two steps. Positions are screen pixels with y growing upwards. xUnit makes a new instance
 * for each test, so each gets its own scene and disposes it afterwards.
 */
using System.Numerics;
using Quorvel.Engine.Tests.UI;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.Input;

public class GestureTests : IDisposable
{
    readonly UiTestScene _ui = new();
    ScriptedInput In => _ui.Host.Input;

    public void Dispose() => _ui.Dispose();

    static Touch Finger(int id, float x, float y, TouchPhase phase) => new() { fingerId = id, position = new Vector2(x, y), phase = phase };

    /// <summary>
    /// Takes the complete set of touches for one frame and then steps. A call without arguments
    /// reports an empty set.
    /// </summary>
    void Frame(params Touch[] touches)
    {
        In.SetTouches(touches);
        _ui.Host.Step();
    }

    [Fact]
    public void Two_fingers_spreading_and_turning_give_the_pinch_scale_the_twist_and_the_centre_movement()
    {
        Frame(Finger(0, 300, 600, TouchPhase.Began), Finger(1, 400, 600, TouchPhase.Began));
        var fingers = Gestures.GetFingers();
        // Fingers that have just gone down have no earlier position to compare with, so the
        // neutral values come back: scale 1 and twist 0.
        Assert.Equal((2, 1f, 0f), (fingers.Count, Gestures.GetPinchScale(fingers), Gestures.GetTwistDegrees(fingers)));

        // Spread from 100 px apart to 200 px apart, turned a quarter turn counter-clockwise about a centre that moved 10 px up.
        Frame(Finger(0, 350, 510, TouchPhase.Moved), Finger(1, 350, 710, TouchPhase.Moved));
        fingers = Gestures.GetFingers();

        // The line from finger 0 to finger 1 goes from (100, 0) to (0, 200): length 100 becomes
        // 200, and the direction turns from right to up.
        Assert.Equal(2f, Gestures.GetPinchScale(fingers), 4);
        Assert.Equal(90f, Gestures.GetTwistDegrees(fingers), 3);
        // The centre goes from (350, 600) to (350, 610); the last centre is the one before the
        // move.
        Assert.Equal(new Vector2(0, 10), Gestures.GetScreenDelta(fingers));
        Assert.Equal(new Vector2(350, 600), Gestures.GetLastScreenCenter(fingers));
    }

    [Fact]
    public void Fingers_lifting_in_the_same_frame_leave_no_finger_and_no_jump()
    {
        Frame(Finger(0, 100, 100, TouchPhase.Began), Finger(1, 500, 500, TouchPhase.Began), Finger(2, 300, 900, TouchPhase.Began));
        Frame(Finger(0, 110, 100, TouchPhase.Moved), Finger(1, 510, 500, TouchPhase.Moved), Finger(2, 310, 900, TouchPhase.Moved));

        // Two lift together: the one left keeps its own movement, the centre does not jump to it.
        Frame(Finger(0, 120, 100, TouchPhase.Ended), Finger(1, 520, 500, TouchPhase.Ended), Finger(2, 320, 900, TouchPhase.Moved));
        var left = Gestures.GetFingers();
        Assert.Equal(2, Assert.Single(left).index);
        // Only finger 2 counts, going from x 310 to 320. Measured from the old centre of all
        // three, (310, 500), the result would be a jump of (10, 400).
        Assert.Equal(new Vector2(10, 0), Gestures.GetScreenDelta(left));
        // A single finger has no spread to compare, so the scale stays neutral.
        Assert.Equal(1f, Gestures.GetPinchScale(left));
        // Lifted fingers stay in allFingers for the frame in which they went up, although
        // GetFingers already leaves them out.
        Assert.Equal(2, Gestures.allFingers.Count(f => f.up));

        // The last one and a stale report of it: nothing remains down, nothing moves.
        Frame(Finger(2, 320, 900, TouchPhase.Ended));
        Assert.Empty(Gestures.GetFingers());
        Frame();
        Assert.Empty(Gestures.allFingers);
        // An empty list must give zero, not the result of dividing by no fingers.
        Assert.Equal(Vector2.Zero, Gestures.GetScreenDelta(Gestures.GetFingers()));
    }

    [Fact]
    public void A_finger_that_went_down_over_the_ui_is_left_out_even_after_it_moves_off_it()
    {
        _ui.Add<Image>("Panel", 0, 0, 200, 200);
        // Finger 0 starts over the panel and finger 1 beside it; where they start decides, not
        // where they go.
        Frame(Finger(0, 100, 100, TouchPhase.Began), Finger(1, 500, 500, TouchPhase.Began));
        Frame(Finger(0, 400, 400, TouchPhase.Moved), Finger(1, 520, 500, TouchPhase.Moved));

        var fingers = Gestures.GetFingers();
        Assert.Equal(1, Assert.Single(fingers).index);
        // Finger 0 moved 300 px along each axis, and none of that may show up here.
        Assert.Equal(new Vector2(20, 0), Gestures.GetScreenDelta(fingers));
        Assert.Equal(2, Gestures.GetFingers(ignoreStartedOverGui: false).Count);
        Assert.True(Gestures.allFingers.Single(f => f.index == 0).startedOverGui);
    }

    [Fact]
    public void The_mouse_with_left_ctrl_pinches_and_twists_and_the_wheel_pinches_away_from_the_ui()
    {
        // The mirrored finger sits opposite the mouse around the screen centre (375, 667).
        In.MoveMouse(475, 667);
        In.PressMouse();
        In.HoldKey(KeyCode.LeftControl);
        _ui.Host.Step();
        // The mouse goes from 100 to 200 px right of the centre and the mirrored finger does the
        // same on the left, so the gap grows from 200 to 400 px.
        In.MoveMouse(575, 667);
        _ui.Host.Step();
        var fingers = Gestures.GetFingers();
        Assert.Equal(2, fingers.Count);
        Assert.Equal(2f, Gestures.GetPinchScale(fingers), 4);

        // Still 200 px from the centre but now above it, so the pair turns a quarter without
        // spreading.
        In.MoveMouse(375, 867);
        _ui.Host.Step();
        Assert.Equal(90f, Gestures.GetTwistDegrees(Gestures.GetFingers()), 3);

        In.ReleaseMouse();
        In.ReleaseKey(KeyCode.LeftControl);
        // The first step reports the release and the second drops the lifted fingers, so the wheel
        // is tried with no finger left.
        _ui.Host.Step();
        _ui.Host.Step();
        In.MoveMouse(600, 1000);
        In.ScrollWheel(2);
        _ui.Host.Step();
        // Two wheel steps multiply: 1.1 x 1.1 = 1.21.
        Assert.Equal(1.21f, Gestures.GetPinchScale(Gestures.GetFingers()), 4);

        // The panel now lies under the resting mouse at (600, 1000), so the same scroll must have
        // no effect.
        _ui.Add<Image>("Panel", 500, 900, 200, 200);
        In.ScrollWheel(2);
        _ui.Host.Step();
        Assert.Equal(1f, Gestures.GetPinchScale(Gestures.GetFingers()));
    }

    [Fact]
    public void Scaled_movement_is_measured_against_the_reference_resolution()
    {
        ((HeadlessBackend)_ui.Host.Backend).Resize(375, 667);
        Frame(Finger(0, 100, 100, TouchPhase.Began));
        Frame(Finger(0, 110, 100, TouchPhase.Moved));

        var finger = Assert.Single(Gestures.GetFingers());
        // The screen is now half of 750 x 1334, so 10 px of movement count as 20.
        Assert.Equal(20f, finger.scaledDelta.X, 3);
        Assert.Equal(20f, Gestures.GetScaledDelta(Gestures.GetFingers()).X, 3);
    }

    [Fact]
    public void The_world_delta_keeps_the_ground_point_under_the_fingers()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, 0);
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // looking straight down
        cam.orthographic = false;
        cam.fieldOfView = 60;

        var centre = new Vector2(375, 667);
        Assert.True(Gestures.ScreenToPlane(cam, centre, Vector3.Zero, Vector3.UnitY, out var below));
        Assert.Equal(0f, Vector3.Distance(below, Vector3.Zero), 3);

        Frame(Finger(0, 375, 667, TouchPhase.Began));
        Frame(Finger(0, 475, 667, TouchPhase.Moved));
        var fingers = Gestures.GetFingers();
        var delta = Gestures.GetWorldDelta(fingers, cam);

        Assert.True(Gestures.ScreenToPlane(cam, new Vector2(475, 667), Vector3.Zero, Vector3.UnitY, out var now));
        // The finger started at the screen centre, whose ground point is the origin, so the point
        // now under it equals the whole movement.
        Assert.Equal(now, delta);
        Assert.Equal(0f, delta.Y, 4);
        // Rules out that the comparisons above hold merely because both sides are zero.
        Assert.True(delta.Length() > 0.5f);
        Assert.Equal(delta, Gestures.ScreenToWorldDelta(cam, centre, new Vector2(475, 667)));

        // A plane the camera looks away from is never met.
        Assert.False(Gestures.ScreenToPlane(cam, centre, new Vector3(0, 20, 0), Vector3.UnitY, out _));
        // The camera is at height 10 looking down, so a plane at 20 is behind it; the miss gives
        // zero movement.
        Assert.Equal(Vector3.Zero, Gestures.GetWorldDelta(fingers, cam, planeHeight: 20));
    }
}
