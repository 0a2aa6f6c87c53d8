/*
 * Checks how AnimationTool's time scale, clock choice, pause and waits govern the time that
 * animations see. PlayingValue starts a tween whose fframe is then compared with the time the
 * stepped frames should have added. The settings are static, so AnimationTestWorld resets them
 * when it is built and again when it is disposed.
 */
using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.animation;

public sealed class AnimationClockTests : IDisposable
{
    readonly AnimationTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    ValueAnimation PlayingValue()
    {
        var v = _w.Add<ValueAnimation>();
        v.animationCurve = AnimationTestWorld.Linear;
        v.to = 1f;
        // Ten seconds is far longer than these tests step, so the tween cannot finish while fframe
        // is being compared.
        v.duration = 10f;
        v.Play(0);
        return v;
    }

    [Fact]
    public void The_global_time_scale_applies_to_unscaled_time_so_animations_run_while_the_engine_is_stopped()
    {
        var v = PlayingValue();
        Time.timeScale = 0f;
        AnimationTool.timeScale = 0.5f;

        _w.Step(4);

        // 4 frames of 0.125 s at scale 0.5 give 0.25; had the engine's zero scale counted, the
        // result would be 0.
        Assert.Equal(4 * AnimationTestWorld.Frame * 0.5f, v.fframe, 5);
    }

    /// <summary>
    /// A 0.05 s gap is cut to 0.017, while a 0.01 s gap is already smaller and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.017f)]
    [InlineData(0.01f, 0.01f)]
    public void The_fixed_clock_steps_by_the_smaller_of_the_gap_and_the_scaled_frame(float frame, float expected)
    {
        var v = PlayingValue();
        AnimationTool.isRealTime = false;
        AnimationTool.isFixedUnRealTime = true;

        _w.Host.Step(frame);

        Assert.Equal(expected, v.fframe, 5);
    }

    [Fact]
    public void The_global_pause_holds_animations_that_receive_it_and_they_resume_when_it_is_cleared()
    {
        var held = PlayingValue();
        var free = PlayingValue();
        free.isReceivePause = false;

        AnimationTool.isPaused = true;
        _w.Step(3);
        Assert.Equal(0f, held.fframe);
        Assert.Equal(3 * AnimationTestWorld.Frame, free.fframe, 5);

        AnimationTool.isPaused = false;
        _w.Step(2);
        Assert.Equal(2 * AnimationTestWorld.Frame, held.fframe, 5);
    }

    [Fact]
    public void Waits_started_together_get_their_own_ids_and_end_independently()
    {
        var ended = new List<string>();
        var tool = AnimationTool.instance;
        long before = AnimationTool.waitId;
        tool.StartCoroutine(Then(AnimationTool.Wait(0.25f), () => ended.Add("short")));
        tool.StartCoroutine(Then(AnimationTool.Wait(0.5f), () => ended.Add("long")));
        // Both ids are taken by the time StartCoroutine returns, before a frame has been stepped.
        Assert.Equal(before + 2, AnimationTool.waitId);

        // Three frames make 0.375 s, past 0.25 but short of 0.5; two more reach 0.625 s.
        _w.Step(3);
        Assert.Equal(["short"], ended);
        _w.Step(2);
        Assert.Equal(["short", "long"], ended);
    }

    [Fact]
    public void A_wait_counted_by_a_component_on_an_inactive_object_never_ends()
    {
        var sleeper = _w.Add<ValueAnimation>();
        sleeper.gameObject.SetActive(false);
        bool ended = false;
        AnimationTool.instance.StartCoroutine(Then(sleeper.WaitTime(0.25f, 99), () => ended = true));

        // 20 frames are 2.5 s, ten times the wait, so a running count would have ended.
        _w.Step(20);

        Assert.False(ended);
    }

    static IEnumerator Then(IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }
}
