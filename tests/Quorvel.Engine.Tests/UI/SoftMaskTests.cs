/*
 * Draws one image under a RectMask2D of a given softness and checks the recorded triangles: how
 * many vertices, where they lie, what area they cover and how opaque they are. Draw builds a scene
 * for each case and hands it back with the surface, and the test that called it must dispose the
 * scene. The mask spans 100 to 200 on both axes, and image coordinates count from its lower-left
 * corner.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>A rectangular mask with soft edges fades what it clips over its softness inside its edges.</summary>
public class SoftMaskTests
{
    static (RecordingSurface Surface, UiTestScene Ui) Draw(Vector2 softness, float x, float y, float w, float h)
    {
        var ui = new UiTestScene(400, 400);
        var mask = ui.Box("mask", 100, 100, 100, 100);
        mask.gameObject.AddComponent<RectMask2D>().softness = softness;
        ui.Add<Image>("image", x, y, w, h, mask);
        return (ui.Draw(), ui);
    }

    static float Area(Vertex2D[] v)
    {
        float sum = 0f;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            // Half the absolute cross product, so winding does not matter. Overlapping triangles
            // would count twice and push the sum over 10000.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return sum;
    }

    [Fact]
    public void A_graphic_across_the_band_fades_linearly_to_the_edge_and_keeps_its_area()
    {
        var (s, ui) = Draw(new Vector2(20, 10), 0, 0, 100, 100);
        using var _ = ui;
        var v = s.TriangleCalls.Single().Vertices;

        Assert.Equal(100f * 100f, Area(v), 1);
        Assert.All(v, p =>
        {
            // Each side ramps over 20 units: X = 110 gives 0.5 * 1, X = 150 gives 1.
            float fx = Math.Clamp((p.Position.X - 100) / 20f, 0, 1) * Math.Clamp((200 - p.Position.X) / 20f, 0, 1);
            float fy = Math.Clamp((p.Position.Y - 100) / 10f, 0, 1) * Math.Clamp((200 - p.Position.Y) / 10f, 0, 1);
            Assert.Equal(fx * fy, p.Color.a, 3);
        });
        // The exact comparison demands a vertex on the inner edge at 100 + 20, where the ramp
        // ends.
        Assert.Contains(v, p => p.Position.X == 120f && p.Color.a > 0.99f);
        Assert.Contains(v, p => p.Position.X == 100f && p.Color.a == 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 100f, 100f)]
    [InlineData(20f, 20f, 30f, 30f, 40f, 40f)]
    public void Without_softness_or_inside_the_band_a_graphic_is_drawn_as_it_is(float sx, float sy, float x, float y, float w, float h)
    {
        var (s, ui) = Draw(new Vector2(sx, sy), x, y, w, h);
        using var _ = ui;
        var v = s.TriangleCalls.Single().Vertices;

        // Two triangles mean the quad was not cut. The second case covers 130 to 170, inside the
        // unfaded 120 to 180.
        Assert.Equal(6, v.Length);
        Assert.All(v, p => Assert.Equal(1f, p.Color.a));
    }
}
