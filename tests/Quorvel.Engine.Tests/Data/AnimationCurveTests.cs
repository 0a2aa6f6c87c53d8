/*
 * Checks how an animation curve is evaluated between, before and after its keys, and how its key
 * list behaves when keys are added, moved or read out. The evaluation cases come from one table
 * whose first column only labels a failure.
 */
namespace Quorvel.Engine.Tests.Data;

public class AnimationCurveTests
{
    /// <summary>
    /// Between two keys the value follows a cubic through both values and tangents. Ease in-out at
    /// 0.1 gives 3 × 0.01 − 2 × 0.001 = 0.028. In the second of three segments, halfway, it is (1 +
    /// 3) / 2 + (1 − 2) / 8 = 1.875.
    /// </summary>
    public static TheoryData<string, AnimationCurve, float, float> Points => new()
    {
        { "empty", new AnimationCurve(), 0.3f, 0f },
        { "one key", new AnimationCurve(new Keyframe(1, 5)), -10f, 5f },
        { "linear, middle", AnimationCurve.Linear(0, 0, 2, 4), 0.5f, 1f },
        { "before the first key", AnimationCurve.Linear(0, 0, 2, 4), -1f, 0f },
        { "after the last key", AnimationCurve.Linear(0, 0, 2, 4), 3f, 4f },
        { "ease in-out, middle", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.5f, 0.5f },
        { "ease in-out, slow start", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.1f, 0.028f },
        { "step holds until the key", new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 2)), 0.99f, 1f },
        { "three keys, second segment", new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 1), new Keyframe(2, 3, 2, 2)), 1.5f, 1.875f },
        { "constant", AnimationCurve.Constant(0, 1, 7), 0.4f, 7f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Evaluate_follows_the_keys_and_their_tangents(string why, AnimationCurve curve, float time, float expected)
        => Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < 1e-3f, $"{why}: {curve.Evaluate(time)} != {expected}");

    [Fact]
    public void Keys_stay_sorted_and_a_second_key_at_the_same_time_is_refused()
    {
        var curve = new AnimationCurve(new Keyframe(2, 2), new Keyframe(0, 0));

        Assert.Equal(1, curve.AddKey(1, 10));
        Assert.Equal(-1, curve.AddKey(1, 20));
        // Moving the first key to time 3 puts it last, so index 0 now names the key added at time
        // 1.
        curve.MoveKey(0, new Keyframe(3, 3));

        Assert.Equal([1f, 2f, 3f], curve.keys.Select(k => k.time));
        Assert.Equal(1f, curve[0].inTangent); // smooth: the slope between its neighbours (0,0) and (2,2)
        // The array is a copy: writing to it must leave the curve's own key at 10.
        var copy = curve.keys;
        copy[0].value = 99;
        Assert.Equal(10f, curve[0].value);
    }
}
