/*
 * Checks how a sequence places tweens, callbacks, gaps and nested sequences on one timeline, and
 * how it loops, reverses, completes and is killed. Each test builds its sequence inside a
 * TweenWorld, advances it in quarter-second frames, and compares probe values and callback counts
 * with the time reached. Building has to be finished before the first frame, because a started
 * sequence refuses changes.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Tweens;

public class TweenSequenceTests
{
    /// <summary>
    /// A quarter is exact in binary, so frame times add up without rounding and land exactly on the
    /// half-second and one-second marks the tests use.
    /// </summary>
    const float Step = 0.25f;

    [Fact]
    public void Inserted_tweens_and_callbacks_happen_on_the_frame_their_time_is_reached()
    {
        using var world = new TweenWorld();
        var a = new Probe();
        var b = new Probe();
        var fired = new List<(string Name, int Frame)>();
        // Taken after the world has run its opening frame, so Frame() gives 1 during the first
        // Advance.
        int first = Time.frameCount;
        int Frame() => Time.frameCount - first;
        var seq = Tween.Sequence()
            .Append(a.To(1f, 1f))
            .Insert(0.5f, b.To(1f, 0.5f))
            .InsertCallback(0.25f, () => fired.Add(("quarter", Frame())))
            .AppendCallback(() => fired.Add(("after a", Frame())))
            .AppendInterval(0.5f)
            .AppendCallback(() => fired.Add(("last", Frame())))
            .OnCompleted(() => fired.Add(("complete", Frame())));
        // Append and AppendInterval extend the end: 1 for a plus 0.5 for the gap. The inserted
        // tween ends at 0.5 + 0.5 = 1, inside that span, and adds nothing.
        Assert.Equal(1.5f, seq.Duration);

        var bSeen = world.Record(() => b.Value, 8, Step);

        // Time 0.25 is frame 1, the end of a at 1.0 is frame 4, and the end of the gap at 1.5 is
        // frame 6, where the last callback comes before completion.
        Assert.Equal([("quarter", 1), ("after a", 4), ("last", 6), ("complete", 6)], fired);
        Assert.Equal([0f, 0f, 0.5f, 1f, 1f, 1f, 1f, 1f], bSeen);
        Assert.Equal((1f, 1f), (a.Value, b.Value));
        Assert.Equal((1, 1), (a.Completed, b.Completed));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Joined_tweens_start_together_and_a_nested_sequence_plays_in_its_slot()
    {
        using var world = new TweenWorld();
        var x = new Probe();
        var y = new Probe();
        var z = new Probe();
        var inner = Tween.Sequence().Append(x.To(1f, 0.5f)).Append(x.To(3f, 0.5f));
        // Join starts z together with y, so both share the first half second. The inner sequence
        // lasts one second and fills 0.5 to 1.5.
        var seq = Tween.Sequence().Append(y.To(2f, 0.5f)).Join(z.To(4f, 0.5f)).Append(inner);
        Assert.Equal(1.5f, seq.Duration);
        // Four tweens and an inner sequence exist by now, but only the outer sequence counts as
        // running, since placed children are driven by their parent.
        Assert.Equal(1, Tween.RunningCount);

        world.Advance(Step);
        Assert.Equal((1f, 2f, 0f), (y.Value, z.Value, x.Value));
        // At time 1.0 the inner sequence is 0.5 in, where its first tween has just brought x to 1
        // and the second is about to take it on to 3.
        world.Advance(Step, frames: 3);
        Assert.Equal(1f, x.Value, 4);
        world.Advance(Step, frames: 2);
        Assert.Equal(3f, x.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restart_loops_rewind_the_children_and_rerun_every_callback_each_loop()
    {
        using var world = new TweenWorld();
        var a = new Probe();
        int starts = 0, middles = 0, ends = 0, completions = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => starts++)
            .Append(a.To(10f, 0.5f))
            .InsertCallback(0.25f, () => middles++)
            .AppendCallback(() => ends++)
            .WithLoops(3)
            .OnCompleted(() => completions++);

        // One loop lasts 0.5, or two frames, so odd frames land in the middle of a loop, where a
        // is 5.
        world.Advance(Step);
        Assert.Equal((1, 0, 5f), (starts, ends, a.Value));

        // Time 0.75 is 0.25 into the second loop: the end callback has run once and the start
        // callback twice.
        world.Advance(Step, frames: 2);
        Assert.Equal((2, 1, 5f), (starts, ends, a.Value));
        // The rewind between loops is not play: the middle callback ran once per loop, not again on the way back.
        Assert.Equal(2, middles);

        world.Advance(Step, frames: 2);
        Assert.Equal((3, 2, 5f), (starts, ends, a.Value));
        Assert.Equal(2, seq.CompletedLoops);

        // The third loop ends on the sixth frame and the remaining three change nothing. The child
        // completes once per loop but reports its start only once.
        world.Advance(Step, frames: 4);
        Assert.Equal((3, 3, 1), (starts, ends, completions));
        Assert.Equal(10f, a.Value);
        Assert.Equal(3, a.Completed);
        Assert.Equal(1, a.Started);
    }

    [Fact]
    public void An_endless_sequence_keeps_looping_and_never_completes()
    {
        using var world = new TweenWorld();
        var a = new Probe();
        int laps = 0;
        var seq = Tween.Sequence().Append(a.To(1f, 0.5f)).AppendCallback(() => laps++).WithLoops(-1);

        // Forty frames make 10 seconds, which is 20 laps of 0.5.
        world.Advance(Step, frames: 40);

        Assert.True(seq.IsPlaying);
        Assert.Equal(20, laps);
        Assert.Equal(0, a.Killed);
        Assert.Equal(20, a.Completed);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_in_reverse_with_its_callbacks()
    {
        using var world = new TweenWorld();
        var a = new Probe();
        var b = new Probe();
        var marks = new List<string>();
        Tween.Sequence()
            .Append(a.To(10f, 0.5f))
            .AppendCallback(() => marks.Add("middle"))
            .Append(b.To(10f, 0.5f))
            .AppendCallback(() => marks.Add("end"))
            .WithLoops(2, TweenLoopMode.Yoyo)
            .OnCompleted(() => marks.Add("complete"));

        world.Advance(Step, frames: 4);
        Assert.Equal((10f, 10f), (a.Value, b.Value));
        // The way back plays the timeline from its end, so b falls to 5 while a stays at 10 until
        // its own slot is reached.
        world.Advance(Step);
        Assert.Equal((10f, 5f), (a.Value, b.Value));
        world.Advance(Step, frames: 3);
        Assert.Equal((0f, 0f), (a.Value, b.Value));
        // The end callback sits on the turning point and fires once, while the middle one is
        // passed in both directions.
        Assert.Equal(["middle", "end", "middle", "complete"], marks);
    }

    [Fact]
    public void Tweens_of_one_value_hand_over_cleanly_forwards_and_backwards()
    {
        using var world = new TweenWorld();
        var v = new Probe();
        // The second tween has to start from the 10 left by the first, not from the 0 the probe
        // held when the sequence was built. On the way back each tween must write only within its
        // own slot, or the value would jump.
        Tween.Sequence().Append(v.To(10f, 0.5f)).Append(v.To(20f, 0.5f)).WithLoops(2, TweenLoopMode.Yoyo);

        Assert.Equal([5f, 10f, 15f, 20f, 15f, 10f, 5f, 0f], world.Record(() => v.Value, 8, Step));
    }

    [Fact]
    public void Completing_a_sequence_runs_what_is_left_and_killing_it_leaves_values_where_they_are()
    {
        using var world = new TweenWorld();
        var done = new Probe();
        var left = new Probe();
        var whole = new Probe();
        int callbacks = 0;
        // Watch hooks the sequence's own callbacks to whole, so its completion is counted apart
        // from that of its children.
        var completed = whole.Watch(Tween.Sequence().Append(done.To(4f, 1f)).AppendCallback(() => callbacks++).Append(left.To(2f, 1f)));
        var killedChild = new Probe();
        var killed = Tween.Sequence().Append(killedChild.To(4f, 1f));
        world.Advance(Step);

        // At 0.25 done stands at 1. Completing finishes it, runs the callback and plays left in
        // full, though left had not begun.
        completed.Complete();
        killed.Kill();
        world.Advance(Step, frames: 4);

        Assert.Equal((4f, 2f, 1), (done.Value, left.Value, callbacks));
        Assert.Equal((1, 1, 1), (whole.Completed, done.Completed, left.Completed));
        // The killed child keeps 4 × 0.25 = 1 through the four later frames and gets the kill
        // callback, not the completion one.
        Assert.Equal(1f, killedChild.Value, 4);
        Assert.Equal((0, 1), (killedChild.Completed, killedChild.Killed));
        Assert.False(completed.IsActive || killed.IsActive);
    }

    [Fact]
    public void Only_fresh_tweens_go_in_and_a_started_sequence_cannot_change()
    {
        using var world = new TweenWorld();
        var probe = new Probe();
        var running = probe.To(1f, 1f);
        var seq = Tween.Sequence().AppendInterval(1f);
        var placed = probe.To(2f, 1f);
        seq.Append(placed);
        // This frame starts both running and seq, which is what makes the calls below illegal. The
        // tween called placed is refused for already belonging to seq.
        world.Advance(Step);

        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));

        // A placed tween is the sequence's to drive: its own controls do nothing.
        placed.Complete();
        Assert.True(placed.IsActive);
        Assert.Equal(0, probe.Completed);
    }
}
