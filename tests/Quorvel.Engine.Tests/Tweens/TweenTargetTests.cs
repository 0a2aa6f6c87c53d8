/*
 * Checks that tweens can be stopped or finished in groups, by target, by id or all together, and
 * that they end without engine errors when their target is destroyed. Tweens made from a transform
 * can be found by that transform, while probe tweens have to be given a target or id through
 * SetTarget or SetId. The tests advance a TweenWorld to a known point, act on the group, then
 * compare the returned count, the values and the callbacks.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Tweens;

public class TweenTargetTests
{
    [Fact]
    public void Tweens_are_killed_or_completed_by_target_by_id_and_all_at_once()
    {
        using var world = new TweenWorld();
        var box = new GameObject("box").transform;
        var other = new GameObject("other").transform;
        var slide = box.TweenPosition(new Vector3(10, 0, 0), 1f).WithEasing(Easing.Linear);
        var grow = box.TweenScale(3f, 1f).WithEasing(Easing.Linear);
        var otherSlide = other.TweenPosition(new Vector3(0, 4, 0), 1f).WithEasing(Easing.Linear);
        var hud = new Probe();
        var fade = hud.To(1f, 1f).SetId("hud");
        var glow = new Probe();
        var byTarget = glow.To(1f, 1f).SetTarget(other);
        // Two frames bring every one-second tween to its midpoint, so a killed tween can be told
        // from a completed one by its value.
        world.Advance(0.25f, frames: 2);

        Assert.Equal(2, Tween.KillTweensOf(box));
        Assert.Equal(new Vector3(5, 0, 0), box.position);
        // The scale runs from 1 to 3, so halfway it is 2.
        Assert.Equal(new Vector3(2), box.localScale);

        Assert.Equal(1, Tween.CompleteTweensOf("hud"));
        Assert.Equal((1f, 1), (hud.Value, hud.Completed));

        // Finds both the slide made from the transform and the probe tween tied to it by
        // SetTarget. With complete set, they jump to their end values.
        Assert.Equal(2, Tween.KillTweensOf(other, complete: true));
        Assert.Equal(new Vector3(0, 4, 0), other.position);
        Assert.Equal(1f, glow.Value);

        Assert.False(slide.IsActive || grow.IsActive || fade.IsActive || otherSlide.IsActive || byTarget.IsActive);
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void Kill_all_stops_everything_where_it_is()
    {
        using var world = new TweenWorld();
        var probes = Enumerable.Range(0, 3).Select(_ => new Probe()).ToArray();
        foreach (var p in probes)
            p.To(8f, 1f);
        Tween.Sequence().Append(new Probe().To(1f, 1f));
        world.Advance(0.25f);

        // Three probe tweens and one sequence make four, because the tween inside the sequence is
        // not counted separately.
        Assert.Equal(4, Tween.KillAll());
        world.Advance(0.25f, frames: 4);

        // Each probe stays at 8 × 0.25 = 2 although a further second passes.
        Assert.All(probes, p => Assert.Equal((2f, 0, 1), (p.Value, p.Completed, p.Killed)));
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_quietly()
    {
        using var world = new TweenWorld();
        var go = new GameObject("doomed");
        var moved = go.transform.TweenLocalPosition(new Vector3(1, 1, 1), 1f);
        var shake = go.transform.ShakePosition(1f, 0.5f);
        var label = new Probe();
        var byComponent = label.To(1f, 1f).SetTarget(go.transform);
        world.Advance(0.25f);

        EngineObject.Destroy(go);
        world.Advance(0.25f, frames: 2);

        Assert.False(moved.IsActive || shake.IsActive || byComponent.IsActive);
        Assert.Equal((0, 1), (label.Completed, label.Killed));
        // Destruction lands at the end of the frame after the call, so that frame still moved it once.
        Assert.Equal(0.5f, label.Value, 4);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_drops_out_and_the_sequence_goes_on()
    {
        using var world = new TweenWorld();
        var go = new GameObject("doomed");
        var after = new Probe();
        var seq = Tween.Sequence()
            .Append(go.transform.TweenPosition(new Vector3(5, 0, 0), 0.5f))
            .Append(go.transform.TweenScale(2f, 0.5f))
            .Append(after.To(1f, 0.5f));
        world.Advance(0.25f);

        // The first tween is halfway and the second has not begun, so both a playing and a waiting
        // child lose their target. Their slots still take up time: six more frames reach 1.75,
        // past the full length of 1.5.
        EngineObject.Destroy(go);
        world.Advance(0.25f, frames: 6);

        Assert.Equal(1f, after.Value);
        Assert.False(seq.IsActive);
        Assert.Empty(world.Errors);
    }
}
