using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Turns a polyline into camera-facing triangles: two vertices per point, offset across the line.</summary>
internal static class LineStrip
{
    /// <summary>
    /// Width and colour along the line, from t = 0 at the first point to 1 at the last: a curve (scaled by
    /// <see cref="StartWidth"/>) or start to end, and a gradient (tinted by <see cref="StartColor"/>) or start to end.
    /// </summary>
    public readonly record struct Style(float StartWidth, float EndWidth, Color StartColor, Color EndColor, bool Loop,
        AnimationCurve? WidthCurve = null, Gradient? ColorGradient = null)
    {
        public float WidthAt(float t)
            => WidthCurve is { length: > 0 } curve ? curve.Evaluate(t) * StartWidth : MathUtil.LerpUnclamped(StartWidth, EndWidth, t);

        public Color ColorAt(float t)
            => ColorGradient is { } gradient ? gradient.Evaluate(t) * StartColor : Color.LerpUnclamped(StartColor, EndColor, t);
    }

    /// <summary>Where the camera looks from: an eye point for perspective, a fixed direction for orthographic.</summary>
    public readonly record struct View(Vector3 Eye, Vector3 Forward, bool Orthographic)
    {
        public Vector3 DirectionTo(Vector3 point) => Orthographic ? Forward : point - Eye;
    }

    public static View ViewOf(Camera camera) => new(camera.transform.position, camera.transform.forward, camera.orthographic);

    public static void Build(ReadOnlySpan<Vector3> points, in Matrix4x4 toWorld, Style style, View view, List<Vertex3D> triangles)
    {
        triangles.Clear();
        int n = points.Length;
        if (n < 2)
            return;
        int count = style.Loop ? n + 1 : n;
        Span<Vector3> world = count <= 256 ? stackalloc Vector3[count] : new Vector3[count];
        for (int i = 0; i < n; i++)
            world[i] = Vector3.Transform(points[i], toWorld);
        if (style.Loop)
            world[n] = world[0];

        float total = 0f;
        for (int i = 1; i < count; i++)
            total += Vector3.Distance(world[i - 1], world[i]);

        Vertex3D prevLeft = default, prevRight = default;
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                along += Vector3.Distance(world[i - 1], world[i]);
            float t = total > 0f ? along / total : i / (float)(count - 1);
            var tangent = Tangent(world, i, style.Loop);
            var side = Vector3.Cross(tangent, view.DirectionTo(world[i]));
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            float half = style.WidthAt(t) * 0.5f;
            var color = style.ColorAt(t);
            var left = new Vertex3D(world[i] + side * half, new Vector2(t, 1f), color);
            var right = new Vertex3D(world[i] - side * half, new Vector2(t, 0f), color);
            if (i > 0)
            {
                triangles.Add(prevLeft);
                triangles.Add(left);
                triangles.Add(right);
                triangles.Add(prevLeft);
                triangles.Add(right);
                triangles.Add(prevRight);
            }
            prevLeft = left;
            prevRight = right;
        }
    }

    /// <summary>Direction of the line at a point: the average of the segments on both sides, so joins have no gaps.</summary>
    static Vector3 Tangent(ReadOnlySpan<Vector3> p, int i, bool loop)
    {
        int last = p.Length - 1;
        Vector3 before, after;
        if (loop)
        {
            // The closing point repeats the first, so its neighbours wrap past it.
            before = i > 0 ? p[i] - p[i - 1] : p[0] - p[last - 1];
            after = i < last ? p[i + 1] - p[i] : p[1] - p[0];
        }
        else
        {
            before = i > 0 ? p[i] - p[i - 1] : Vector3.Zero;
            after = i < last ? p[i + 1] - p[i] : Vector3.Zero;
        }
        var sum = Normalised(before) + Normalised(after);
        return sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : Normalised(after + before);
    }

    static Vector3 Normalised(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
