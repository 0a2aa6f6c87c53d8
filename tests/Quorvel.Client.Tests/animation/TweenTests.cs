/*
 * Checks the timing shared by the tweens (delay, direction, ping-pong, finishing, start value) and
 * the behaviour of shake, group and popup animations. The Value helper builds a tween from 0 to 8,
 * so with a duration of 1 s each step of an eighth of a second is worth exactly one unit. A step
 * shows the time reached before it advances, so the end value appears one step later than the
 * duration alone suggests. Tests start an animation, advance the world _w and compare the value
 * shown.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.animation;

public sealed class TweenTests : IDisposable
{
    readonly AnimationTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    ValueAnimation Value(float delay, float duration)
    {
        var v = _w.Add<ValueAnimation>();
        v.animationCurve = AnimationTestWorld.Linear;
        v.from = 0f;
        v.to = 8f;
        v.delay = delay;
        v.duration = duration;
        return v;
    }

    // Value shown after each step: a step shows the position reached so far, then advances by 1/8 s.
    [Theory]
    [InlineData(true, new[] { 0f, 0f, 0f, 0f, 0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f })]
    [InlineData(false, new[] { 8f, 8f, 8f, 8f, 8f, 7f, 6f, 5f, 4f, 3f, 2f, 1f })]
    public void A_delayed_tween_holds_its_start_then_moves_and_finishes_once(bool forwards, float[] shown)
    {
        // The 0.5 s delay covers four steps, and the fifth shows the movement at time zero, which
        // makes five equal values at the front. The twelfth shows 7 of 8 units, so a thirteenth is
        // needed to show the end and finish.
        var v = Value(delay: 0.5f, duration: 1f);
        int finished = 0;
        v.finishedCallBack = _ => finished++;
        // When isClock is false the tween runs from its end value to its start value, and it holds
        // the end value during the delay.
        v.isClock = forwards;
        v.Play(0);

        for (int i = 0; i < shown.Length; i++)
        {
            _w.Step();
            Assert.Equal(shown[i], v.cur, 4);
        }
        Assert.True(v.isPlaying);
        Assert.Equal(0, finished);
        _w.Step();
        Assert.False(v.isPlaying);
        Assert.Equal(forwards ? 8f : 0f, v.cur, 4);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_ping_pong_goes_there_and_back_in_twice_its_duration_and_finishes_at_its_start()
    {
        var v = Value(delay: 0f, duration: 1f);
        v.tweenType = TweenPlayType.PingPong;
        v.Play(0);

        // The ninth step shows 1 s, the turning point. The sixteenth shows 1.875 s and is still
        // playing; the seventeenth shows 2 s, back at 0, and stops.
        _w.Step(9);
        Assert.Equal(8f, v.cur, 4);
        _w.Step(7);
        Assert.True(v.isPlaying);
        _w.Step();
        Assert.False(v.isPlaying);
        Assert.Equal(0f, v.cur, 4);
    }

    [Fact]
    public void The_default_ease_is_past_half_way_at_half_time()
        => Assert.True(TTweenAnimation.DefaultEase().Evaluate(0.5f) > 0.55f);

    [Fact]
    public void An_overshooting_curve_stops_a_value_at_its_end_but_a_scale_follows_it()
    {
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        var v = Value(0f, 1f);
        v.animationCurve = overshoot;
        var s = _w.Add<ScaleAnimation>();
        s.animationCurve = overshoot;
        s.from = Vector3.Zero;
        s.to = Vector3.One;
        v.Play(0);
        s.Play(0);

        // Five steps show half time, where the curve gives 1.2. The value tween would reach 9.6
        // but is held at its end value of 8, while the scale is extrapolated to 1.2.
        _w.Step(5);

        Assert.Equal(8f, v.cur, 4);
        Assert.Equal(1.2f, s.transform.localScale.X, 3);
    }

    [Fact]
    public void A_start_value_is_shown_when_the_tween_is_enabled()
    {
        var s = _w.Add<ScaleAnimation>();
        s.animationCurve = AnimationTestWorld.Linear;
        s.from = Vector3.Zero;
        s.to = new Vector3(2f);
        s.startValue = 0.25f;
        // Switching the component off and on applies startValue without any Play: 0.25 of the way
        // from 0 to 2 is 0.5.
        s.enabled = false;
        s.enabled = true;
        Assert.Equal(new Vector3(0.5f), s.transform.localScale);
    }

    [Fact]
    public void A_shake_jolts_about_eight_times_a_second_within_its_range_and_stop_puts_the_object_back()
    {
        var shake = _w.Add<ShakeAnimation>();
        shake.transform.localPosition = new Vector3(3f, 4f, 5f);
        shake.shakeRange = 0.5f;
        // With one frame as the rate, each step can bring a new jolt, so eight steps cover about a
        // second.
        shake.shakeRate = AnimationTestWorld.Frame;
        shake.lookY = true;
        shake.Play();
        var seen = new HashSet<Vector3>();

        for (int i = 0; i < 8; i++)
        {
            _w.Step();
            var p = shake.transform.localPosition;
            Assert.Equal(4f, p.Y);
            Assert.Equal(5f, p.Z);
            Assert.InRange(MathF.Abs(p.X - 3f), 0f, 0.5f + 1e-5f);
            seen.Add(p);
        }
        // Positions are random, so a few repeats are tolerated; six different ones are enough to
        // show that the object really moves.
        Assert.True(seen.Count >= 6);
        shake.Stop();
        Assert.Equal(new Vector3(3f, 4f, 5f), shake.transform.localPosition);
    }

    [Fact]
    public void A_group_plays_reverts_and_stops_all_its_tweens_together()
    {
        var group = _w.Add<AnimGroup>();
        var a = Value(0f, 0.5f);
        var b = Value(0f, 0.5f);
        // The null entry must be skipped by each group operation used below.
        group.anims = [a, b, null];
        group.SetDuration(0.25f);

        group.Play();
        // SetDuration replaced the 0.5 s of both tweens. At 0.25 s the third step shows the end
        // value 8, where 0.5 s would only have given 4.
        _w.Step(3);
        Assert.Equal([8f, 8f], new[] { a.cur, b.cur });

        group.Revert();
        _w.Step(3);
        Assert.Equal([0f, 0f], new[] { a.cur, b.cur });

        // The argument is a time, not a fraction: 0.125 s is half of the 0.25 s duration, so both
        // tweens stop at 4.
        group.Stop(0.125f);
        Assert.False(a.isPlaying || b.isPlaying);
        Assert.Equal(4f, a.cur, 4);
    }

    [Fact]
    public void A_popup_scales_and_fades_its_object_in_over_three_tenths_of_a_second()
    {
        var popup = _w.Add<PopupAnim>("popup", rect: true);
        _w.Step();
        var group = popup.GetComponent<CanvasGroup>()!;
        Assert.True(group.alpha < 0.9f);
        Assert.True(popup.transform.localScale.X < 0.95f);

        // The fourth step already shows 0.375 s, beyond the 0.3 s of the popup, so alpha and scale
        // have settled exactly by the fifth.
        _w.Step(4);

        Assert.Equal(1f, group.alpha, 4);
        Assert.Equal(Vector3.One, popup.transform.localScale);
    }
}
