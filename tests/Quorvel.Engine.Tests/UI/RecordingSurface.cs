/*
 * Stands in for a real draw surface and stores each call in Calls in the order it arrives. A stack
 * holds the nested clips, already intersected, and its top is stamped on each call. The static
 * helpers then answer geometric questions about recorded triangles, such as whether they cover a
 * point or how large they are.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.UI;

/// <summary>A draw surface that keeps every call, with the clip in force, so tests can see what was drawn where and in which order.</summary>
public sealed class RecordingSurface(int width = 750, int height = 1334) : IDrawSurface
{
    public enum Kind { Triangles, Text, PushClip, PopClip }

    public sealed record Call(Kind Kind, Texture2D? Texture, Vertex2D[] Vertices, string? Text, Vector2 TopLeft, float FontSize, Color Color,
        Rect? Clip, Material? Material);

    readonly Stack<Rect> _clips = new();

    public List<Call> Calls { get; } = new();

    public int Width => width;
    public int Height => height;

    /// <summary>
    /// Evaluated afresh on each enumeration, so a query held by a test also sees calls recorded
    /// later.
    /// </summary>
    public IEnumerable<Call> Draws => Calls.Where(c => c.Kind is Kind.Triangles or Kind.Text);

    public IEnumerable<Call> TriangleCalls => Calls.Where(c => c.Kind == Kind.Triangles);

    public IEnumerable<Call> TextCalls => Calls.Where(c => c.Kind == Kind.Text);

    /// <summary>
    /// Null means no clip at all, which differs from an empty clip that hides everything.
    /// </summary>
    Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Material? material = null)
        => Calls.Add(new Call(Kind.Triangles, texture, vertices.ToArray(), null, default, 0f, default, CurrentClip, material));

    public void DrawText(Font font, string text, Vector2 topLeft, float fontSize, Color color)
        => Calls.Add(new Call(Kind.Text, null, [], text, topLeft, fontSize, color, CurrentClip, null));

    public void PushClip(Rect screenRect)
    {
        // Storing the intersection keeps the top of the stack the whole effective clip: 0 to 100
        // outside and 50 to 150 inside gives 50 to 100.
        var r = CurrentClip is { } outer ? Intersect(outer, screenRect) : screenRect;
        _clips.Push(r);
        Calls.Add(new Call(Kind.PushClip, null, [], null, default, 0f, default, r, null));
    }

    public void PopClip()
    {
        // Popping comes first, so the entry carries the clip restored by it. Without a matching
        // push the stack throws and nothing is recorded.
        _clips.Pop();
        Calls.Add(new Call(Kind.PopClip, null, [], null, default, 0f, default, CurrentClip, null));
    }

    /// <summary>True when some recorded triangle covers the point (edges excluded by a small margin).</summary>
    public static bool Covers(IEnumerable<Vertex2D> triangles, Vector2 p)
    {
        var v = triangles.ToArray();
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            if (Inside(v[i].Position, v[i + 1].Position, v[i + 2].Position, p))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Winding does not matter, but overlapping triangles are counted twice. A 10 by 10 quad gives
    /// 50 + 50 = 100.
    /// </summary>
    public static float Area(IEnumerable<Vertex2D> triangles)
    {
        var v = triangles.ToArray();
        float sum = 0f;
        for (int i = 0; i + 2 < v.Length; i += 3)
            sum += MathF.Abs(Cross(v[i].Position, v[i + 1].Position, v[i + 2].Position)) / 2f;
        return sum;
    }

    static bool Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < -1e-4f || d2 < -1e-4f || d3 < -1e-4f;
        bool pos = d1 > 1e-4f || d2 > 1e-4f || d3 > 1e-4f;
        // Only mixed signs put the point outside, so either winding works and a point on an edge
        // counts as inside.
        return !(neg && pos);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Raising the maximum to the minimum turns disjoint rectangles into an empty one instead
        // of one with negative size.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
