using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A vertex of 2D screen drawing: pixels (origin bottom left), texture coordinates (origin bottom left), colour.</summary>
public struct Vertex2D(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 UV = uv;
    public Color Color = color;
}

/// <summary>
/// Screen-space drawing that UI and overlays submit to; a backend draws it in submission order with alpha
/// blending. Coordinates are pixels from the bottom left of the screen.
/// </summary>
public interface IDrawSurface
{
    int Width { get; }
    int Height { get; }

    /// <summary>Triangles (three vertices each) textured with <paramref name="texture"/>, or plain colour when null.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Material? material = null);

    /// <summary>One line of text whose top-left corner is at <paramref name="topLeft"/>.</summary>
    void DrawText(Font font, string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>Restricts drawing to a rectangle (intersected with the current one) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect screenRect);

    void PopClip();
}
