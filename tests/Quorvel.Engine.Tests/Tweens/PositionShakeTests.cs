/*
 * Checks position shakes for their reach, their direction and their return to rest. Each test
 * makes its own TweenWorld and advances it by hand. The first samples a random shake every frame
 * and looks at its limits and end, while the other two step from jolt to jolt, where the offset is
 * at full size and can be compared with a formula.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Tweens;

public class PositionShakeTests
{
    // One second at 8 jolts a second puts a jolt at every eighth of a second, so each step lands on one.
    const float Jolt = 0.125f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_stays_within_its_strength_and_ends_exactly_at_rest(bool local)
    {
        using var world = new TweenWorld();
        var parent = new GameObject("parent").transform;
        // The shifted parent makes world and local positions differ by 3 along x, so a shake that
        // mixed up the two spaces would miss its rest position.
        parent.position = new Vector3(3, 0, 0);
        var t = new GameObject("camera").transform;
        t.SetParent(parent, worldPositionStays: false);
        t.localPosition = new Vector3(0.3f, 1.7f, -5f);
        var rest = local ? t.localPosition : t.position;
        int completed = 0;
        var shake = (local ? t.ShakeLocalPosition(0.5f, 0.15f, 15, 50f) : t.ShakePosition(0.5f, 0.15f, 15, 50f))
            .OnCompleted(() => completed++);

        float furthest = 0f;
        // Twenty-nine frames of 1/60 s stop just short of the half second. The two frames
        // afterwards pass the end even if the summed time rounds low.
        for (int i = 0; i < 29; i++)
        {
            world.Advance(1f / 60f);
            furthest = MathF.Max(furthest, Vector3.Distance(rest, local ? t.localPosition : t.position));
        }
        // The lower bound proves that it moved at all; the upper one is the strength plus a little
        // for rounding.
        Assert.InRange(furthest, 0.01f, 0.15f + 1e-5f);

        world.Advance(1f / 60f, frames: 2);
        Assert.Equal(rest, local ? t.localPosition : t.position);
        Assert.Equal(1, completed);
        Assert.False(shake.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_randomness_it_jolts_to_and_fro_on_one_line_fading_if_asked(bool fadeOut)
    {
        using var world = new TweenWorld();
        var t = new GameObject("t").transform;
        t.ShakePosition(1f, 2f, vibrato: 8, randomness: 0f, fadeOut: fadeOut);

        var jolts = new List<Vector3>();
        // Stops at the seventh jolt, because the eighth falls on the end of the shake, where the
        // object is back at rest.
        for (int i = 1; i < 8; i++)
        {
            world.Advance(Jolt);
            jolts.Add(t.position);
        }

        for (int i = 0; i < jolts.Count; i++)
        {
            // With fading, the size falls in equal steps from 1.75 at the first jolt to 0.25 at
            // the seventh; otherwise it stays 2.
            float size = fadeOut ? 2f * (8 - (i + 1)) / 8f : 2f;
            Assert.Equal(size, jolts[i].Length(), 3);
            if (i > 0)
            {
                // Straight back through the rest position: the opposite direction.
                var cosine = Vector3.Dot(Vector3.Normalize(jolts[i]), Vector3.Normalize(jolts[i - 1]));
                Assert.Equal(-1f, cosine, 3);
            }
        }
    }

    [Fact]
    public void A_flat_strength_never_moves_the_flat_axis()
    {
        using var world = new TweenWorld();
        var t = new GameObject("t").transform;
        t.ShakePosition(1f, new Vector3(1f, 1f, 0f), vibrato: 8, randomness: 180f, fadeOut: false);

        for (int i = 1; i < 8; i++)
        {
            world.Advance(Jolt);
            Assert.Equal(0f, t.position.Z);
            // The length in the plane is 1, not the diagonal of (1, 1): the strength scales each
            // axis of a unit direction.
            Assert.Equal(1f, new Vector2(t.position.X, t.position.Y).Length(), 3);
        }
    }
}
