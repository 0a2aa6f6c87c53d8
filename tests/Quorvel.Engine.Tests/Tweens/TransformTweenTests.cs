/*
 * Checks the tweens that drive a transform's position, scale and rotation, at the half way point
 * and at the end. Each test advances a TweenWorld in quarter seconds, which add up exactly in
 * float, and uses linear easing so that half the time means half the way. Rotations are compared
 * by the angle between them, since different numbers can describe the same rotation.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Tweens;

public class TransformTweenTests
{
    public enum Kind { Position, PositionUnderParent, LocalPositionUnderParent, Scale }

    /// <summary>
    /// Each half way value depends on the start: under the parent the world x runs from 10 to 20
    /// and gives 15, the local one from 0 to 2 gives 1, and the scale from 1 to 3 gives 2.
    /// </summary>
    [Theory]
    [InlineData(Kind.Position, 2f, 0f, 4f, 0f)]
    [InlineData(Kind.PositionUnderParent, 15f, 0f, 20f, 0f)]
    [InlineData(Kind.LocalPositionUnderParent, 1f, 1f, 2f, 2f)]
    [InlineData(Kind.Scale, 2f, 2f, 3f, 3f)]
    public void Placement_tweens_reach_half_way_and_the_end(Kind kind, float halfX, float halfY, float endX, float endY)
    {
        using var world = new TweenWorld();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var t = new GameObject("t").transform;
        if (kind != Kind.Position && kind != Kind.Scale)
            t.SetParent(parent, worldPositionStays: false);
        // Reads the property that the tween drives, afresh on each call.
        Func<Vector3> read = kind switch
        {
            Kind.Scale => () => t.localScale,
            Kind.LocalPositionUnderParent => () => t.localPosition,
            _ => () => t.position,
        };
        Tween tween = kind switch
        {
            Kind.Position => t.TweenPosition(new Vector3(4, 0, 0), 1f),
            Kind.PositionUnderParent => t.TweenPosition(new Vector3(20, 0, 0), 1f),
            Kind.LocalPositionUnderParent => t.TweenLocalPosition(new Vector3(2, 2, 0), 1f),
            _ => t.TweenScale(new Vector3(3, 3, 3), 1f),
        };
        tween.WithEasing(Easing.Linear);

        world.Advance(0.25f, frames: 2);
        // The rows carry no z, as it differs from 0 only for the scale.
        AssertNear(new Vector3(halfX, halfY, kind == Kind.Scale ? 2f : 0f), read());
        world.Advance(0.25f, frames: 2);
        AssertNear(new Vector3(endX, endY, kind == Kind.Scale ? 3f : 0f), read());
        Assert.Same(t, tween.Target);
    }

    [Fact]
    public void Euler_rotation_takes_the_short_way_to_an_absolute_angle()
    {
        using var world = new TweenWorld();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 0, 350);
        // From 350 the short way is 20 degrees up through 0, so half way is no rotation at all.
        // Going down through 180 would give the opposite facing there.
        t.TweenRotation(new Vector3(0, 0, 10), 1f).WithEasing(Easing.Linear);

        world.Advance(0.25f, frames: 2);
        AssertSameRotation(Quaternion.Identity, t.rotation);
        world.Advance(0.25f, frames: 2);
        AssertSameRotation(MathUtil.Euler(0, 0, 10), t.rotation);
    }

    [Fact]
    public void A_relative_euler_turn_of_360_goes_all_the_way_round_and_loops()
    {
        using var world = new TweenWorld();
        var t = new GameObject("spinner").transform;
        // A turn of 360 ends where it began, so as an absolute target it would not move. As a
        // relative Euler turn it keeps its full angle.
        var spin = t.TweenLocalRotation(new Vector3(0, 0, 360), 1f).AsRelative().WithEasing(Easing.Linear).WithLoops(-1);

        world.Advance(0.25f, frames: 2);
        AssertSameRotation(MathUtil.Euler(0, 0, 180), t.localRotation);
        world.Advance(0.25f);
        AssertSameRotation(MathUtil.Euler(0, 0, 270), t.localRotation);
        // The total is 1.5 s, which is half way through the second loop and so 180 again.
        world.Advance(0.25f, frames: 3);
        AssertSameRotation(MathUtil.Euler(0, 0, 180), t.localRotation);
        Assert.True(spin.IsPlaying);
    }

    [Fact]
    public void Quaternion_rotation_follows_the_shortest_arc()
    {
        using var world = new TweenWorld();
        var t = new GameObject("t").transform;
        t.TweenLocalRotation(MathUtil.Euler(0, 90, 0), 1f).WithEasing(Easing.Linear);

        world.Advance(0.25f, frames: 2);
        AssertSameRotation(MathUtil.Euler(0, 45, 0), t.localRotation);
        world.Advance(0.25f, frames: 2);
        AssertSameRotation(MathUtil.Euler(0, 90, 0), t.localRotation);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle, so the result is doubled. Rounding can lift it
    /// above 1, where Acos returns NaN, so it is capped. The tolerance is wide because Acos is
    /// coarse near 1: one float step below 1 already reads as about 0.04 degrees.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected, actual)));
        float degrees = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        Assert.True(degrees < 0.05f, $"rotations differ by {degrees} degrees");
    }
}
