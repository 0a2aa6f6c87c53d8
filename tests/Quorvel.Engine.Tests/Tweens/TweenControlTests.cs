/*
 * Checks the life of a tween: start, delay, pause, loops, completion and kill, and how often each
 * callback runs. Most tests drive the Value of a Probe, which also counts its started, completed
 * and killed callbacks, and advance a TweenWorld in frames of a quarter second. Those steps add up
 * exactly in float, so a test can stop right on a boundary. End values are mostly compared exactly
 * and values on the way with a tolerance.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Tweens;

public class TweenControlTests
{
    [Fact]
    public void A_tween_follows_its_easing_and_lands_exactly_on_the_end()
    {
        using var world = new TweenWorld();
        // Chosen so that start + (end - start) misses the end in float: the end must be written as given.
        var probe = new Probe { Value = 0.7f };
        var tween = probe.To(0.1f, 1f, Easing.OutCubic);

        world.Advance(0.25f, frames: 2);
        // OutCubic is 0.875 at half time, so the value has covered 0.525 of the 0.6 down to 0.1.
        Assert.Equal(0.7f - 0.6f * 0.875f, probe.Value, 5);
        Assert.True(tween.IsPlaying);

        // Runs to 1.25 s, past the end, to show that the value does not overrun.
        world.Advance(0.25f, frames: 3);
        Assert.Equal(0.1f, probe.Value);
        Assert.False(tween.IsActive);
        // A tween that finishes by itself also reports its kill, once.
        Assert.Equal((1, 1, 1), (probe.Started, probe.Completed, probe.Killed));
    }

    [Fact]
    public void A_killed_tween_keeps_its_value_and_never_completes()
    {
        using var world = new TweenWorld();
        var probe = new Probe();
        var tween = probe.To(100f, 1f);
        world.Advance(0.25f, frames: 2);

        tween.Kill();
        world.Advance(0.25f, frames: 4);

        // The four frames after the kill would have reached 100; the value stays where the kill
        // found it.
        Assert.Equal(50f, probe.Value, 4);
        Assert.False(tween.IsActive);
        Assert.Equal(0, probe.Completed);
        Assert.Equal(1, probe.Killed);
    }

    /// <summary>
    /// The moments in a tween's life at which it is told to complete: before any frame, inside its
    /// delay, and half way.
    /// </summary>
    public enum CompleteWhen { BeforeFirstFrame, DuringDelay, Midway }

    /// <summary>
    /// Different calls that must all have the same outcome.
    /// </summary>
    public enum CompleteHow { Complete, KillCompleting, CompleteAll }

    [Theory]
    [InlineData(CompleteWhen.BeforeFirstFrame, CompleteHow.Complete)]
    [InlineData(CompleteWhen.DuringDelay, CompleteHow.KillCompleting)]
    [InlineData(CompleteWhen.Midway, CompleteHow.Complete)]
    [InlineData(CompleteWhen.Midway, CompleteHow.KillCompleting)]
    [InlineData(CompleteWhen.Midway, CompleteHow.CompleteAll)]
    public void Completing_jumps_to_the_end_and_calls_back_exactly_once(CompleteWhen when, CompleteHow how)
    {
        using var world = new TweenWorld();
        var probe = new Probe { Value = 5f };
        var tween = probe.To(20f, 1f, Easing.InQuad).WithDelay(when == CompleteWhen.DuringDelay ? 1f : 0f);
        // Half a second is half of a tween without a delay, but only half of the one-second delay
        // in the other case.
        if (when != CompleteWhen.BeforeFirstFrame)
            world.Advance(0.25f, frames: 2);

        switch (how)
        {
            case CompleteHow.Complete: tween.Complete(); break;
            case CompleteHow.KillCompleting: tween.Kill(complete: true); break;
            // The return value counts the completed tweens, and only one exists here.
            case CompleteHow.CompleteAll: Assert.Equal(1, Tween.CompleteAll()); break;
        }
        Assert.Equal(20f, probe.Value);

        // Neither a second completion nor the frames after may call back again.
        tween.Complete();
        tween.Kill(complete: true);
        world.Advance(0.25f, frames: 6);
        // The start callback is counted even when the tween was completed before its first frame
        // or during its delay, so started and completed stay paired.
        Assert.Equal((1, 1, 1), (probe.Started, probe.Completed, probe.Killed));
        Assert.Equal(20f, probe.Value);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        using var world = new TweenWorld();
        var probe = new Probe();
        probe.To(10f, 1f).WithDelay(0.5f);

        world.Advance(0.25f);
        Assert.Equal(0, probe.Started);
        // Changed while the delay still runs. The tween must pick up 4 as its start, not the 0 it
        // saw when it was created.
        probe.Value = 4f;
        world.Advance(0.25f);
        Assert.Equal(1, probe.Started);
        Assert.Equal(4f, probe.Value);

        world.Advance(0.25f);
        // A quarter of the way from 4 to 10 is 5.5.
        Assert.Equal(4f + 6f * 0.25f, probe.Value, 4);
    }

    [Fact]
    public void Starting_from_a_value_shows_it_at_once_and_runs_to_the_end()
    {
        using var world = new TweenWorld();
        var probe = new Probe { Value = 7f };
        probe.To(2f, 1f).StartingFrom(0f).WithDelay(0.25f);
        // The start value is written by the call itself, before any frame and although a delay is
        // still to come.
        Assert.Equal(0f, probe.Value);

        // Of the 0.75 s the delay takes 0.25, which leaves half the tween: half way from 0 to 2.
        world.Advance(0.25f, frames: 3);
        Assert.Equal(1f, probe.Value, 4);
        world.Advance(0.25f, frames: 2);
        Assert.Equal(2f, probe.Value);
    }

    /// <summary>
    /// The 5 is added to the start: 10 gives 15, and an overridden start of 3 gives 8.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 15f)]
    [InlineData(true, 3f, 8f)]
    public void A_relative_tween_moves_by_its_end_value(bool fromOverride, float start, float end)
    {
        using var world = new TweenWorld();
        var probe = new Probe { Value = 10f };
        var tween = probe.To(5f, 1f).AsRelative();
        // The override comes after AsRelative and still counts, so the end is worked out from the
        // final start value.
        if (fromOverride)
            tween.StartingFrom(3f);

        world.Advance(0.25f, frames: 2);
        Assert.Equal(start + 2.5f, probe.Value, 4);
        world.Advance(0.25f, frames: 2);
        Assert.Equal(end, probe.Value);
        // Once started, EndValue reports the absolute end and no longer the distance that was
        // passed in.
        Assert.Equal(end, tween.EndValue);
    }

    [Fact]
    public void Pause_holds_play_resumes_and_restart_goes_back_to_the_start()
    {
        using var world = new TweenWorld();
        var probe = new Probe();
        var tween = probe.To(100f, 1f);
        world.Advance(0.25f);

        tween.Pause();
        // Time spent paused is not made up: after Play the next quarter leads from 25 to 50, and
        // Elapsed reads 0.5 although a full second has passed.
        world.Advance(0.25f, frames: 2);
        Assert.Equal(25f, probe.Value, 4);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        world.Advance(0.25f);
        Assert.Equal(50f, probe.Value, 4);
        Assert.Equal(0.5f, tween.Elapsed, 4);

        tween.Restart();
        // Restart resets value and time at once, without waiting for a frame.
        Assert.Equal(0f, probe.Value);
        Assert.Equal(0f, tween.Elapsed);
        world.Advance(0.25f);
        Assert.Equal(25f, probe.Value, 4);
        // Going back to the start is not a new start, so the callback has still run only once.
        Assert.Equal(1, probe.Started);
    }

    [Fact]
    public void A_speed_based_tween_takes_distance_over_speed()
    {
        using var world = new TweenWorld();
        var probe = new Probe { Value = 2f };
        // As a speed, the 5 means units per second: a distance of 10 takes 2 s, and after one
        // second the value is half way at 7.
        var tween = probe.To(12f, 5f).AsSpeed();

        world.Advance(0.25f, frames: 4);
        Assert.Equal(2f, tween.Duration, 4);
        Assert.Equal(7f, probe.Value, 4);
        world.Advance(0.25f, frames: 4);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_custom_curve_drives_the_value_overshoot_included()
    {
        using var world = new TweenWorld();
        var probe = new Probe();
        // Past the end (1.125 at three quarters), then back to exactly 1.
        var tween = Tween.Value(() => probe.Value, v => probe.Value = v, 10f, 1f)
            .WithEasing(t => t + 2f * t * (1f - t));

        world.Advance(0.25f);
        // The curve gives 0.25 + 2 * 0.25 * 0.75 = 0.625 at a quarter.
        Assert.Equal(6.25f, probe.Value, 4);
        world.Advance(0.25f, frames: 2);
        Assert.Equal(11.25f, probe.Value, 4);
        // Going past the end value does not finish a tween; only its time does.
        Assert.True(tween.IsActive);
        world.Advance(0.25f);
        Assert.Equal(10f, probe.Value);
    }

    [Fact]
    public void Restart_and_yoyo_loops_replay_and_complete_once_at_the_end()
    {
        using var world = new TweenWorld();
        var restart = new Probe();
        var yoyo = new Probe();
        var r = restart.To(10f, 1f).WithLoops(2);
        var y = yoyo.To(10f, 1f).WithLoops(2, TweenLoopMode.Yoyo);

        // At 1.25 s both are a quarter into their second loop: one starts over from 0 and shows
        // 2.5, the other is on its way back from 10 and shows 7.5.
        world.Advance(0.25f, frames: 5);
        Assert.Equal(2.5f, restart.Value, 4);
        Assert.Equal(7.5f, yoyo.Value, 4);
        Assert.Equal(1, r.CompletedLoops);

        world.Advance(0.25f, frames: 3);
        Assert.Equal(10f, restart.Value);
        // An even number of yoyo loops ends at the start value, not at the end value.
        Assert.Equal(0f, yoyo.Value);
        Assert.Equal((1, 1), (restart.Completed, yoyo.Completed));
        Assert.Equal(2, y.CompletedLoops);
        Assert.False(r.IsActive || y.IsActive);
    }

    [Fact]
    public void An_endless_loop_never_completes()
    {
        using var world = new TweenWorld();
        var probe = new Probe();
        var tween = probe.To(10f, 0.5f).WithLoops(-1);

        // The 41 frames make 10.25 s, or 20 loops of half a second and half of another. The odd
        // count keeps the check away from a loop boundary, where the value jumps.
        world.Advance(0.25f, frames: 41);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0, probe.Completed);
        Assert.Equal(20, tween.CompletedLoops);
        Assert.Equal(5f, probe.Value, 4);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_stops_only_its_own_tween()
    {
        using var world = new TweenWorld();
        var probe = new Probe();
        // Created before the good tween, so the failure comes while another tween is still waiting
        // to be driven in the same world.
        var bad = Tween.Value(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        var good = probe.To(1f, 1f);

        world.Advance(0.25f);

        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(0.25f, probe.Value, 4);
        Assert.Contains(world.Errors, e => e.Contains("broken setter"));
    }
}
