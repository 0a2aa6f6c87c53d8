/*
 * Runs Lua text through ScriptTestBed against the animation components and checks what the scripts
 * print. The constructor boots an empty main module, after which a test runs a script, steps the
 * host and reads the printed lines. Values cross into Lua as floats, hence expected text such as
 * "1.0", with tabs between the printed arguments.
 */
using Quorvel.Client.Tests.script;

namespace Quorvel.Client.Tests.animation;

/// <summary>Scripts drive the animation components: the one-call tool, and tweens they add, play, stop and hear back from.</summary>
public sealed class AnimationScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public AnimationScriptTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose()
    {
        SingletonMng.map.Clear();
        _bed.Dispose();
    }

    [Fact]
    public void A_script_shows_a_panel_with_the_tool_waits_for_the_end_and_hears_a_tween_finish()
    {
        // Errors logged during boot are counted first, so the last assertion covers just those the
        // script adds.
        int bootErrors = _bed.Errors.Count();
        var started = _bed.Run("""
            local panel = CS.GameObject('panel', CS.RectTransform)
            local group = panel:AddComponent(CS.CanvasGroup)
            panel:SetActive(false)
            CS.LuaHelper.Yieldk(CS.AnimationTool.YieldShowObjectWithAlpha(panel, 0.25), function()
              print('shown', panel.activeSelf, group.alpha)
            end)
            local v = panel:AddComponent(CS.ValueAnimation)
            v.animationCurve = CS.AnimationCurve.Linear(0, 0, 1, 1)
            v.to = 10
            v.duration = 0.5
            v.finishedCallBack = function(a) print('value done', a.cur, a.isPlaying) end
            v:Play(0)
            print('started', panel.activeSelf, v.isPlaying)
            """);
        Assert.Equal(["started\ttrue\ttrue"], started);

        // 8 frames of 0.125 s make one second, enough for both the 0.25 s fade and the 0.5 s tween
        // to end and call back.
        _bed.Host.Step(8, 0.125f);

        Assert.Contains("shown\ttrue\t1.0", _bed.Printed);
        Assert.Contains("value done\t10.0\tfalse", _bed.Printed);
        Assert.Equal(bootErrors, _bed.Errors.Count());
    }

    [Fact]
    public void A_script_stops_a_tween_part_way_and_sets_the_global_clock()
    {
        // mover is a Lua global, not a local, because the second script must reach the same
        // component.
        _bed.Run("""
            local go = CS.GameObject('mover')
            mover = go:AddComponent(CS.LineAnimation)
            mover.animationCurve = CS.AnimationCurve.Linear(0, 0, 1, 1)
            mover.to = CS.Vector3(4, 0, 0)
            mover:Play(0)
            CS.AnimationTool.isPaused = true
            """);
        _bed.Host.Step(4, 0.125f);
        var lines = _bed.Run("""
            print('paused', mover.fframe)
            CS.AnimationTool.isPaused = false
            mover:Stop(0.5)
            local p = mover.transform.localPosition
            print('stopped', mover.isPlaying, p.X, p.Y, p.Z)
            """);

        // The half second stepped under the pause adds nothing to fframe. Stopping at 0.5 on the
        // linear curve puts x half way to 4, which is 2.0.
        Assert.Equal(["paused\t0.0", "stopped\tfalse\t2.0\t0.0\t0.0"], lines);
    }
}
