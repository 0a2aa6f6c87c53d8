using System.Numerics;

namespace Quorvel.Engine.UI.Internal;

/// <summary>
/// The part of a rectangle swept by a ray turning about a centre: a fan of triangles from the centre through the
/// start ray's exit point, every corner passed, and the end ray's exit point. The centre is the rectangle's middle
/// (360°), the middle of an edge (180°) or a corner (90°); the rectangle is convex, so the fan covers the region exactly.
/// </summary>
internal static class RadialFill
{
    /// <param name="centre">The point the ray turns about, in the rectangle's space.</param>
    /// <param name="startAngle">Radians, 0 along +x, counter-clockwise positive.</param>
    /// <param name="sweep">Radians swept; negative turns clockwise.</param>
    public static void Add(VertexHelper vh, Rect rect, Vector2 centre, float startAngle, float sweep, Vector4 uv, Color color)
    {
        if (sweep == 0f || rect.width <= 0f || rect.height <= 0f)
            return;
        float direction = MathF.Sign(sweep);
        float length = MathF.Abs(sweep);

        Span<Vector2> points = stackalloc Vector2[8];
        Span<float> offsets = stackalloc float[4];
        int count = 0;
        points[count++] = Exit(rect, centre, startAngle);

        // Corners strictly inside the swept interval, in sweep order.
        Span<Vector2> corners = stackalloc Vector2[4];
        int cornerCount = 0;
        AddCorner(rect.min, centre, startAngle, direction, length, corners, offsets, ref cornerCount);
        AddCorner(new Vector2(rect.xMin, rect.yMax), centre, startAngle, direction, length, corners, offsets, ref cornerCount);
        AddCorner(rect.max, centre, startAngle, direction, length, corners, offsets, ref cornerCount);
        AddCorner(new Vector2(rect.xMax, rect.yMin), centre, startAngle, direction, length, corners, offsets, ref cornerCount);
        for (int i = 1; i < cornerCount; i++)
        {
            for (int j = i; j > 0 && offsets[j] < offsets[j - 1]; j--)
            {
                (offsets[j], offsets[j - 1]) = (offsets[j - 1], offsets[j]);
                (corners[j], corners[j - 1]) = (corners[j - 1], corners[j]);
            }
        }
        for (int i = 0; i < cornerCount; i++)
            points[count++] = corners[i];
        points[count++] = Exit(rect, centre, startAngle + sweep);

        int c = vh.currentVertCount;
        vh.AddVert(centre, color, MapUv(rect, centre, uv));
        for (int i = 0; i < count; i++)
            vh.AddVert(points[i], color, MapUv(rect, points[i], uv));
        for (int i = 0; i + 1 < count; i++)
        {
            if (Area(centre, points[i], points[i + 1]) > 1e-6f)
                vh.AddTriangle(c, c + 1 + i, c + 2 + i);
        }
    }

    static void AddCorner(Vector2 corner, Vector2 centre, float start, float direction, float length,
        Span<Vector2> corners, Span<float> offsets, ref int count)
    {
        var d = corner - centre;
        if (d.LengthSquared() < 1e-8f)
            return;
        float offset = (MathF.Atan2(d.Y, d.X) - start) * direction;
        offset %= MathF.Tau;
        if (offset < 0f)
            offset += MathF.Tau;
        if (offset <= 1e-5f || offset >= length - 1e-5f)
            return;
        corners[count] = corner;
        offsets[count] = offset;
        count++;
    }

    /// <summary>Where the ray from the centre at the angle leaves the rectangle.</summary>
    static Vector2 Exit(Rect rect, Vector2 centre, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (rect.xMax - centre.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (rect.xMin - centre.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (rect.yMax - centre.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (rect.yMin - centre.Y) / d.Y);
        var p = centre + d * MathF.Max(0f, t);
        return new Vector2(Math.Clamp(p.X, rect.xMin, rect.xMax), Math.Clamp(p.Y, rect.yMin, rect.yMax));
    }

    static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;

    /// <summary>Texture coordinates of a point, interpolated over the rectangle (uv: min x, min y, max x, max y).</summary>
    public static Vector2 MapUv(Rect rect, Vector2 p, Vector4 uv)
    {
        float u = rect.width > 0f ? (p.X - rect.xMin) / rect.width : 0f;
        float v = rect.height > 0f ? (p.Y - rect.yMin) / rect.height : 0f;
        return new Vector2(uv.X + (uv.Z - uv.X) * u, uv.Y + (uv.W - uv.Y) * v);
    }
}
