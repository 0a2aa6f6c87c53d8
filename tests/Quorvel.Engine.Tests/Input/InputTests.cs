/*
 * Checks how scripted keys, mouse and touches show up in Engine.Input, one frame at a time. Each
 * test changes the host's scripted input first and reads the result only after a Step, since a
 * Step is what makes the change visible and moves phases on. The host is created for each test and
 * disposed after it.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.Input;

public class InputTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tapped_key_is_down_for_exactly_one_frame()
    {
        // One call covers press and release: down in the first frame, up in the second, nothing in
        // the third.
        _host.Input.TapKey(KeyCode.Escape);
        _host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.GetKey(KeyCode.Escape));
        _host.Step();
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Escape));
        _host.Step();
        Assert.False(Engine.Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void The_mouse_is_one_finger_and_the_modifier_adds_a_second_mirrored_around_the_centre()
    {
        var input = _host.Input;
        input.MoveMouse(100, 200);
        input.PressMouse();
        _host.Step();
        Assert.Equal(1, Engine.Input.touchCount);
        Assert.Equal(TouchPhase.Began, Engine.Input.GetTouch(0).phase);
        Assert.True(Engine.Input.GetMouseButtonDown(0));

        // The key and the move arrive in one frame, so the first finger has moved while the second
        // only begins.
        input.HoldKey(KeyCode.LeftControl);
        input.MoveMouse(110, 200);
        _host.Step();
        Assert.Equal(2, Engine.Input.touchCount);
        var first = Engine.Input.GetTouch(0);
        var second = Engine.Input.GetTouch(1);
        Assert.Equal((TouchPhase.Moved, new Vector2(10, 0)), (first.phase, first.deltaPosition));
        Assert.Equal((1, TouchPhase.Began), (second.fingerId, second.phase));
        // Mirroring takes the position from the 750 x 1334 screen size, giving (640, 1134).
        Assert.Equal(new Vector2(750 - 110, 1334 - 200), second.position);

        _host.Step();
        Assert.Equal(TouchPhase.Stationary, Engine.Input.GetTouch(0).phase);

        // The modifier is still held here; letting go of the mouse alone ends both fingers.
        input.ReleaseMouse();
        _host.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Engine.Input.touches.Select(t => t.phase));
        // Ended touches are reported for one frame and are gone in the next.
        _host.Step();
        Assert.Equal(0, Engine.Input.touchCount);
    }

    [Fact]
    public void Injected_touches_replace_the_mouse_finger()
    {
        _host.Input.PressMouse();
        // The mouse is pressed as well, so a single touch with id 3 shows that its finger was
        // suppressed.
        _host.Input.SetTouches(new Touch { fingerId = 3, position = new Vector2(5, 5), phase = TouchPhase.Began });
        _host.Step();
        Assert.Equal(3, Assert.Single(Engine.Input.touches).fingerId);
    }
}
