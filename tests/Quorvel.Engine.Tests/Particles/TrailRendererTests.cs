/*
 * Covers trails, lines and the gradients that colour them. Trails are built by moving an object
 * and stepping the host once per position, because points are recorded as frames run; lines get
 * their points directly. Both are then drawn into a RecordingCanvas, and since the paths run along
 * X, a vertex's X tells where it lies on the path and its Y gives half the width there.
 */
using System.Numerics;
using static Quorvel.Engine.Tests.Rendering.RenderFixtures;

namespace Quorvel.Engine.Tests.Particles;

public class TrailRendererTests
{
    [Fact]
    public void A_trail_records_points_a_minimum_distance_apart_and_drops_them_after_its_time()
    {
        using var host = EngineHost.CreateHeadless();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            trail.transform.position = new Vector3(i * 0.25f, 0, 0);
            host.Step();
        }
        // Every other position is far enough from the last point.
        Assert.Equal(5, trail.positionCount);
        // Points land at 0, 0.5, 1, 1.5 and 2. The object itself stands at 2.25, just 0.25 past
        // the last one, so no sixth point is added.
        Assert.Equal(new Vector3(2f, 0, 0), trail.GetPosition(trail.positionCount - 1));

        // 40 frames are about 0.67 s, longer than the trail's 0.5 s, so the old points expire.
        // While the trail emits, one point remains at the resting object; once emitting is off,
        // that one expires too.
        host.Step(40);
        Assert.Equal(1, trail.positionCount);

        trail.emitting = false;
        host.Step(40);
        Assert.Equal(0, trail.positionCount);

        trail.emitting = true;
        host.Step();
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_trail_is_widest_and_its_first_colour_at_the_object_and_follows_its_curves_to_the_tail()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.widthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.widthMultiplier = 0.5f;
        trail.colorGradient = Gradient.Between(Color.red, new Color(0, 0, 1, 0));
        for (int i = 0; i <= 4; i++)
        {
            // The object walks from x = 4 to x = 0, so the head of the trail is at 0 and its
            // oldest point at 4.
            trail.transform.position = new Vector3(4 - i, 0, 0);
            host.Step();
        }
        var canvas = new RecordingCanvas();
        trail.Draw(canvas, cam);
        var tris = Assert.Single(canvas.Triangles);
        var head = tris.Where(v => MathF.Abs(v.Position.X) < 1e-4f).ToArray();
        var tail = tris.Where(v => MathF.Abs(v.Position.X - 4) < 1e-4f).ToArray();
        // The width at the head is 1 x 0.5, spread to both sides of the path, so the edge lies at
        // 0.25.
        Assert.Equal(0.25f, head.Max(v => v.Position.Y), 4);
        Assert.Equal(0f, tail.Max(v => MathF.Abs(v.Position.Y)), 4);
        Assert.Equal(Color.red, head[0].Color);
        Assert.Equal(0f, tail[0].Color.a, 4);
    }

    [Fact]
    public void A_line_with_curve_and_gradient_uses_them_in_place_of_start_and_end_values()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = OrthoCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)]);
        line.widthCurve = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.2f));
        line.widthMultiplier = 2f;
        line.colorGradient = new Gradient([new GradientColorKey(Color.green, 0f), new GradientColorKey(Color.green, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

        var canvas = new RecordingCanvas();
        line.Draw(canvas, cam);
        var tris = Assert.Single(canvas.Triangles);
        float HalfWidthAt(float x) => tris.Where(v => MathF.Abs(v.Position.X - x) < 1e-4f).Max(v => MathF.Abs(v.Position.Y));
        // Half of 0.2 x 2 at the ends and half of 1 x 2 in the middle: x = 1 is halfway along the
        // line, where the key at 0.5 sits.
        Assert.Equal(0.2f, HalfWidthAt(0), 4);
        Assert.Equal(1f, HalfWidthAt(1), 4);
        Assert.Equal(0.5f, tris.First(v => MathF.Abs(v.Position.X - 1) < 1e-4f).Color.a, 4);
        Assert.Equal(Color.green.g, tris[0].Color.g);
        // The points all have Y = 0, so this height can only come from the line's full width of 2.
        Assert.True(line.bounds.size.Y >= 2f);
    }

    [Theory]
    // time -> alpha, green
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.25f, 0.75f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void Gradients_blend_colour_and_alpha_keys_separately_and_hold_the_ends(float time, float alpha, float green)
    {
        // The colour keys are given in reverse order, so the gradient has to sort them by time. At
        // 0.25 green is halfway from 0 to 1 and alpha is 0.75. Past 0.5 green holds at 1, while
        // alpha goes on falling until time 1.
        var gradient = new Gradient(
            [new GradientColorKey(new Color(1, 1, 0), 0.5f), new GradientColorKey(Color.red, 0f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        var c = gradient.Evaluate(time);
        Assert.Equal(alpha, c.a, 4);
        Assert.Equal(green, c.g, 4);
        Assert.Equal(1f, c.r, 4);
    }
}
