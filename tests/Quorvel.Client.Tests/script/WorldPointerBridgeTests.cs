/*
 * Drives Lua bridges bound to 3D objects with simulated mouse input. Each test boots an empty main
 * module, then has a script hide the boot screen, add a camera with a physics raycaster, and place
 * a box collider in front of it with a table of handlers bound to it. The handlers print what they
 * receive, so the order and content of the pointer events are read from the log lines written
 * after the gesture began.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.script;

/// <summary>The click and drag bridges on world objects hear real presses through the camera's physics raycaster.</summary>
public sealed class WorldPointerBridgeTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public WorldPointerBridgeTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns only the information lines logged during the press frame and the release frame, so
    /// earlier output cannot mix in.
    /// </summary>
    List<string> Tap(float x, float y)
    {
        int before = _bed.Log.Lines.Count;
        _bed.TapAt(x, y);
        return _bed.Log.Lines.Skip(before).Where(l => l.Type == LogType.Log).Select(l => l.Message).ToList();
    }

    [Fact]
    public void A_tap_on_a_stall_with_a_collider_reaches_its_down_up_and_click_slots()
    {
        // e is the table passed to Bind, so e.name shows that the handler got its own entity,
        // while the raycast names the object that was hit.
        _bed.Run("""
            local F = CS.BehaviourFunc
            CS.GameObject.Find('UI/Canvas/booting'):SetActive(false) -- the boot screen is over the world until the game runs
            local cam = CS.GameObject('Stall Camera'):AddComponent(CS.Camera)
            cam.depth = 10
            cam.gameObject:AddComponent(CS.PhysicsRaycaster)
            local stall = CS.GameObject('stall')
            stall.transform.position = CS.Vector3(0, 0, 10)
            stall:AddComponent(CS.BoxCollider)
            local function say(what)
              return function(e, evt)
                local hit = evt.pointerPressRaycast
                print(what, e.name, hit.gameObject.name, string.format('%.2f', hit.worldPosition.z))
              end
            end
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Click3D, stall, { name = 'stall' }, {
              [F.OnPointerDown] = say('down'), [F.OnPointerUp] = say('up'), [F.OnPointerClick] = say('click'),
            })
            """);
        // Gives the new camera, raycaster and bridge one frame before input arrives.
        _bed.Host.Step();

        var lines = Tap(Screen.width / 2f, Screen.height / 2f);
        // The box is one unit deep and centred at z = 10, so the ray through the middle of the
        // screen meets its near face at 10 - 0.5 = 9.50. Up and click still report the hit of the
        // press.
        Assert.Equal(["down\tstall\tstall\t9.50", "up\tstall\tstall\t9.50", "click\tstall\tstall\t9.50"], lines);

        // Beside the stall the ray meets nothing.
        Assert.Empty(Tap(5f, 5f));
    }

    [Fact]
    public void A_drag_bridge_on_a_crate_begins_on_the_press_reports_each_frame_and_ends_on_the_release()
    {
        _bed.Run("""
            local F = CS.BehaviourFunc
            CS.GameObject.Find('UI/Canvas/booting'):SetActive(false)
            local cam = CS.GameObject('Crate Camera'):AddComponent(CS.Camera)
            cam.gameObject:AddComponent(CS.PhysicsRaycaster)
            local crate = CS.GameObject('crate')
            crate.transform.position = CS.Vector3(0, 0, 10)
            crate:AddComponent(CS.BoxCollider)
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Dragable3D, crate, { name = 'crate' }, {
              [F.OnBeginDrag] = function(e, evt) print('begin', e.name, evt.pointerPressRaycast.gameObject.name) end,
              [F.OnDrag] = function(e, p) print('drag', string.format('%.0f,%.0f', p.x, p.y)) end,
              [F.OnEndDrag] = function(e, evt) print('end', e.name) end,
            })
            """);
        _bed.Host.Step();
        float x = Screen.width / 2f, y = Screen.height / 2f;

        // The steps are separate frames on purpose: press, move by 40 pixels while held, release.
        // Moving and releasing in one frame would leave no held frame at the new point.
        int before = _bed.Log.Lines.Count;
        _bed.Host.Input.MoveMouse(x, y);
        _bed.Host.Input.PressMouse();
        _bed.Host.Step();
        _bed.Host.Input.MoveMouse(x + 40, y);
        _bed.Host.Step();
        _bed.Host.Input.ReleaseMouse();
        _bed.Host.Step();
        var lines = _bed.Log.Lines.Skip(before).Where(l => l.Type == LogType.Log).Select(l => l.Message).ToList();

        Assert.Equal("begin\tcrate\tcrate", lines[0]);
        // Only the first and last lines are fixed by position; the number of drag reports between
        // them is left open, as long as one carries the moved point.
        Assert.Contains($"drag\t{x + 40:F0},{y:F0}", lines);
        Assert.Equal("end\tcrate", lines[^1]);
    }
}
