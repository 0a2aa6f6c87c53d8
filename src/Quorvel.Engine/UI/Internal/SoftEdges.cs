using System.Numerics;

namespace Quorvel.Engine.UI.Internal;

/// <summary>
/// Fades screen triangles out towards the edges of a soft clip rectangle. The triangles are cut along the clip
/// edges and the inner edges of the fade band, so the alpha set at the vertices, interpolated across each piece,
/// follows the fade exactly along each axis. Buffers are kept between calls, so steady drawing allocates nothing.
/// </summary>
internal sealed class SoftEdges
{
    readonly List<Vertex2D> _polygons = new();
    readonly List<int> _sizes = new();
    readonly List<Vertex2D> _next = new();
    readonly List<int> _nextSizes = new();
    readonly List<Vertex2D> _output = new();
    Vertex2D[] _result = new Vertex2D[64];

    /// <summary>The triangles cut and faded; <paramref name="softness"/> is the band width in pixels per axis.</summary>
    public ReadOnlySpan<Vertex2D> Apply(ReadOnlySpan<Vertex2D> triangles, Rect clip, Vector2 softness)
    {
        _output.Clear();
        Span<float> xs = [clip.xMin, clip.xMin + softness.X, clip.xMax - softness.X, clip.xMax];
        Span<float> ys = [clip.yMin, clip.yMin + softness.Y, clip.yMax - softness.Y, clip.yMax];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            _polygons.Clear();
            _sizes.Clear();
            _polygons.Add(triangles[t]);
            _polygons.Add(triangles[t + 1]);
            _polygons.Add(triangles[t + 2]);
            _sizes.Add(3);
            if (softness.X > 0f)
                foreach (float x in xs) Cut(axis: 0, x);
            if (softness.Y > 0f)
                foreach (float y in ys) Cut(axis: 1, y);
            Emit(clip, softness);
        }
        if (_result.Length < _output.Count)
            _result = new Vertex2D[Math.Max(_output.Count, _result.Length * 2)];
        _output.CopyTo(_result);
        return _result.AsSpan(0, _output.Count);
    }

    /// <summary>Splits every polygon by the line where the axis coordinate equals <paramref name="at"/>.</summary>
    void Cut(int axis, float at)
    {
        _next.Clear();
        _nextSizes.Clear();
        int start = 0;
        foreach (int size in _sizes)
        {
            for (int side = 0; side < 2; side++)
            {
                int before = _next.Count;
                for (int i = 0; i < size; i++)
                {
                    var p = _polygons[start + i];
                    var q = _polygons[start + (i + 1) % size];
                    float sp = Coord(p, axis) - at, sq = Coord(q, axis) - at;
                    bool pIn = side == 0 ? sp <= 0f : sp >= 0f;
                    if (pIn)
                        _next.Add(p);
                    if ((sp < 0f && sq > 0f) || (sp > 0f && sq < 0f))
                        _next.Add(Lerp(p, q, sp / (sp - sq)));
                }
                int made = _next.Count - before;
                if (made >= 3)
                    _nextSizes.Add(made);
                else
                    _next.RemoveRange(before, made);
            }
            start += size;
        }
        _polygons.Clear();
        _polygons.AddRange(_next);
        _sizes.Clear();
        _sizes.AddRange(_nextSizes);
    }

    void Emit(Rect clip, Vector2 softness)
    {
        int start = 0;
        foreach (int size in _sizes)
        {
            for (int i = 1; i + 1 < size; i++)
            {
                _output.Add(Faded(_polygons[start], clip, softness));
                _output.Add(Faded(_polygons[start + i], clip, softness));
                _output.Add(Faded(_polygons[start + i + 1], clip, softness));
            }
            start += size;
        }
    }

    static Vertex2D Faded(Vertex2D v, Rect clip, Vector2 softness)
    {
        float f = Band(v.Position.X, clip.xMin, clip.xMax, softness.X) * Band(v.Position.Y, clip.yMin, clip.yMax, softness.Y);
        v.Color.a *= f;
        return v;
    }

    static float Band(float x, float min, float max, float soft)
        => soft <= 0f ? 1f : MathUtil.Clamp01((x - min) / soft) * MathUtil.Clamp01((max - x) / soft);

    static float Coord(in Vertex2D v, int axis) => axis == 0 ? v.Position.X : v.Position.Y;

    static Vertex2D Lerp(in Vertex2D a, in Vertex2D b, float t)
        => new(Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.UV, b.UV, t), Color.LerpUnclamped(a.Color, b.Color, t));
}
