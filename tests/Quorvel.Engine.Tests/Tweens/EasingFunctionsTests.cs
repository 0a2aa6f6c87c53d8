/*
 * Pins the easing curves by their ends, by known values and by symmetry. Two of the tests take
 * their cases from the Easing enum itself, so a newly added easing is checked without editing a
 * list. The known values are what tells one curve from another, as the end and symmetry checks
 * would pass for many wrong formulas.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Tweens;

public class EasingFunctionsTests
{
    public static TheoryData<Easing> AllEasings()
    {
        var data = new TheoryData<Easing>();
        foreach (var e in Enum.GetValues<Easing>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_runs_from_0_to_1_without_a_jump_at_either_end(Easing easing)
    {
        // The ends are compared exactly, with no tolerance, so that a finished tween can sit
        // precisely on its end value.
        Assert.Equal(0f, EasingFunctions.Evaluate(easing, 0f));
        Assert.Equal(1f, EasingFunctions.Evaluate(easing, 1f));
        // The pinned ends must agree with the formula next to them, or a tween would jump on its first or last frame.
        Assert.InRange(EasingFunctions.Evaluate(easing, 1e-5f), -0.01f, 0.01f);
        // The margin of 0.01 leaves room for curves that are steep or slightly off at an end:
        // InCirc gives about 0.9955 here, and InExpo about 0.001 at the other end.
        Assert.InRange(EasingFunctions.Evaluate(easing, 1f - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The numbers follow from the usual formulas, for example OutCubic at 0.25 is 1 - 0.75^3 =
    /// 0.578125. Most InOut rows use 0.25, because at 0.5 a symmetric curve gives 0.5 whatever its
    /// shape. Back and elastic rows leave the range 0 to 1 on purpose, so Evaluate must not clamp
    /// its result.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.5f, 0.5f)]
    [InlineData(Easing.InSine, 0.5f, 0.29289322f)]
    [InlineData(Easing.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Easing.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.InCubic, 0.5f, 0.125f)]
    [InlineData(Easing.OutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Easing.OutCubic, 0.75f, 0.984375f)]
    [InlineData(Easing.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Easing.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Easing.InQuart, 0.5f, 0.0625f)]
    [InlineData(Easing.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Easing.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Easing.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Easing.InExpo, 0.5f, 0.03125f)]
    [InlineData(Easing.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Easing.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Easing.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Easing.OutCirc, 0.25f, 0.66143783f)]
    [InlineData(Easing.OutCirc, 0.75f, 0.96824584f)]
    [InlineData(Easing.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Easing.InBack, 0.5f, -0.0876975f)]
    [InlineData(Easing.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Easing.InOutBack, 0.5f, 0.5f)]
    [InlineData(Easing.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Easing.InElastic, 0.5f, -0.015625f)]
    [InlineData(Easing.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Easing.InBounce, 0.5f, 0.234375f)]
    [InlineData(Easing.InOutBounce, 0.25f, 0.1171875f)]
    public void Known_values(Easing easing, float t, float expected)
        => Assert.Equal(expected, EasingFunctions.Evaluate(easing, t), 5);

    public static TheoryData<Easing> InOutEasings()
    {
        var data = new TheoryData<Easing>();
        foreach (var e in Enum.GetValues<Easing>())
        {
            // Picks the cases by name, so an easing must start with "InOut" to be covered here.
            if (e.ToString().StartsWith("InOut", StringComparison.Ordinal))
                data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(InOutEasings))]
    public void In_out_easings_are_symmetric_about_the_middle(Easing easing)
    {
        // The value at t must be as far above 0 as the value at 1 - t is below 1: InOutQuad gives
        // 0.02 at 0.1 and 0.98 at 0.9.
        foreach (float t in new[] { 0.1f, 0.3f, 0.45f })
            Assert.Equal(1f - EasingFunctions.Evaluate(easing, 1f - t), EasingFunctions.Evaluate(easing, t), 4);
    }
}
