using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using Quorvel.Lua;
using static Quorvel.Client.Tests.world.WorldTestWorld;

namespace Quorvel.Client.Tests.world;

/// <summary>
/// A clickable object on a map seen from far above, where a move too small to cancel a click (under the drag
/// threshold) still pans the camera by more than a unit: the click bridge must tell that drag from a tap.
/// </summary>
public sealed class CameraDragClickTests : IDisposable
{
    // Orthographic size 150: 1334 / 300 ≈ 4.4 pixels a unit, so 8 pixels move the camera 1.8 units.
    static readonly Vector2 Centre = new(375, 667);
    static readonly Vector2 Nudge = new(8, 0);

    readonly WorldTestWorld _w = new();
    readonly FingerScript _fingers;
    readonly LuaEnv _lua = new();
    readonly CameraDrag _drag;

    public CameraDragClickTests()
    {
        _fingers = new FingerScript(_w);
        var camera = At("camera", 0, 200, 0);
        camera.transform.rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var cam = camera.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 150f;
        _drag = camera.AddComponent<CameraDrag>();
        _drag.leftBottom = new Vector2(-500, -500);
        _drag.rightTop = new Vector2(500, 500);
        _drag.lockScale = true;

        new GameObject("events").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // On the map's layer, not the UI's: a touch on it may start a camera drag.
        var stall = new GameObject("stall", typeof(RectTransform), typeof(Image));
        stall.transform.SetParent(canvas.transform, false);
        ((RectTransform)stall.transform).sizeDelta = new Vector2(200, 200);

        _lua.DoString("""
            clicks, downs = 0, 0
            entity = {}
            slots = { [9] = function() downs = downs + 1 end, [11] = function() clicks = clicks + 1 end }
            """);
        stall.AddComponent<LuaBridgeClick3D>().Initilize(_lua.GetGlobal<LuaTable>("entity"), _lua.GetGlobal<LuaTable>("slots"));
        _w.Step();
    }

    public void Dispose()
    {
        CameraDrag.isDragging = false;
        LuaBridgeClick3D.CameraDragging = static () => false;
        _w.Dispose();
        _lua.Dispose();
    }

    (long Downs, long Clicks) Heard() => (_lua.GetGlobal<long>("downs"), _lua.GetGlobal<long>("clicks"));

    [Fact]
    public void A_small_drag_that_pans_the_camera_is_no_click_and_a_tap_is_one()
    {
        _fingers.Drag(0, Centre, Centre + Nudge, 1);
        Assert.True(CameraDrag.isDragging);
        _fingers.Lift();
        Assert.Equal((1, 0), Heard());
        _w.Step(); // the frame after the drag's end lowers the flag

        _fingers.Put((0, Centre.X, Centre.Y));
        _fingers.Lift();
        Assert.Equal((2, 1), Heard());
    }

    [Fact]
    public void A_camera_drag_switched_off_halfway_leaves_later_taps_clicking()
    {
        _fingers.Drag(0, Centre, Centre + Nudge, 1);
        _drag.enabled = false;
        _fingers.Lift();
        _w.Step(3);
        long before = Heard().Clicks;

        _fingers.Put((0, Centre.X, Centre.Y));
        _fingers.Lift();

        Assert.False(CameraDrag.isDragging);
        Assert.Equal(before + 1, Heard().Clicks);
    }
}
