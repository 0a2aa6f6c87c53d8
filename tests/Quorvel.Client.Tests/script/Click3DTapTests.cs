/*
 * Boots a scripted world, has a script put a collider stall in front of a camera, and taps the
 * screen to learn which pointer slots of the bridge fire. Tap plays the mouse input into the host
 * and returns what the scripts logged meanwhile, so the order of the callbacks can be read from
 * the log. One bed carries boot, script, input and log, and is disposed after the test.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.script;

/// <summary>A click bridge on a world object hears a real tap through the camera's physics raycaster.</summary>
public sealed class Click3DTapTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public Click3DTapTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Press and release each get a frame of their own. The log is counted before the press, so
    /// only messages of type Log from these two frames come back, not warnings or errors.
    /// </summary>
    List<string> Tap(float x, float y)
    {
        int before = _bed.Log.Lines.Count;
        _bed.Host.Input.MoveMouse(x, y);
        _bed.Host.Input.PressMouse();
        _bed.Host.Step();
        _bed.Host.Input.ReleaseMouse();
        _bed.Host.Step();
        return _bed.Log.Lines.Skip(before).Where(l => l.Type == LogType.Log).Select(l => l.Message).ToList();
    }

    [Fact]
    public void A_tap_on_a_stall_with_a_collider_reaches_its_down_up_and_click_slots()
    {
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
        _bed.Host.Step();

        var lines = Tap(Screen.width / 2f, Screen.height / 2f);
        // The stall's centre is at z = 10 and its box is one unit deep, so the ray enters at 10 -
        // 0.5 = 9.50.
        Assert.Equal(["down\tstall\tstall\t9.50", "up\tstall\tstall\t9.50", "click\tstall\tstall\t9.50"], lines);

        // Beside the stall the ray meets nothing.
        Assert.Empty(Tap(5f, 5f));
    }
}
