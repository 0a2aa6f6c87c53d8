using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.UI;

/// <summary>A draw surface that only counts what it is given, so drawing cost is measured without a backend.</summary>
internal sealed class CountingSurface : IDrawSurface
{
    public int Width => 750;
    public int Height => 1334;
    public int Vertices;
    public int Texts;

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Material? material = null) => Vertices += vertices.Length;

    public void DrawText(Font font, string text, Vector2 topLeft, float fontSize, Color color) => Texts++;

    public void PushClip(Rect screenRect) { }

    public void PopClip() { }
}
