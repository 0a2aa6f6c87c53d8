/*
 * Triangles wait in the grouping batcher, while text goes straight to the text painter, so the
 * groups are flushed before text and before each scissor change. Calls belong between Begin, which
 * sets the size and empties the clip stack, and End, which sends what is still queued and lifts a
 * clip left open.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>Screen-space drawing after the cameras: pixels from the bottom left, clipped by a stack of scissor rectangles.
/// Images are grouped by texture where that leaves the picture unchanged (<see cref="OverlayBatcher"/>).</summary>
internal sealed class OverlaySurface(DrawBatch batch, GpuTextures textures, TextPainter text) : IDrawSurface
{
    readonly Stack<Rect> _clips = new();
    readonly OverlayBatcher _grouped = new(batch);

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        _clips.Clear();
    }

    public void End()
    {
        _grouped.Flush();
        if (_clips.Count > 0)
        {
            batch.Flush();
            Rlgl.DisableScissorTest();
            _clips.Clear();
        }
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Material? material = null)
    {
        var tint = material?.color ?? Color.white;
        var look = TextureLooks.Of(material);
        _grouped.Add(texture is null ? 0u : textures.Get(texture, look), texture is null, vertices, tint, look == TextureLook.Grey);
    }

    public void DrawText(Font font, string line, Vector2 topLeft, float fontSize, Color color)
    {
        _grouped.Flush();
        // The raster size is a whole number from 1 to 512: 0.3 gives 1 and 600 gives 512, while
        // the line is still laid out at fontSize.
        int raster = Math.Clamp((int)MathF.Round(fontSize), 1, 512);
        text.DrawLine(font, line, fontSize, raster, color, topLeft, snap: true);
    }

    public void PushClip(Rect screenRect)
    {
        // The stack holds rectangles already cut by their parents, so a nested clip can only
        // narrow and popping needs no recalculation.
        var r = _clips.Count > 0 ? Intersect(_clips.Peek(), screenRect) : screenRect;
        _clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _clips.Pop();
        // Triangles queued under the old clip must reach GL before the scissor changes.
        _grouped.Flush();
        batch.Flush();
        if (_clips.Count > 0)
            Apply(_clips.Peek());
        else
            Rlgl.DisableScissorTest();
    }

    void Apply(Rect r)
    {
        // Order matters: the groups empty into the batch, then the batch into GL.
        _grouped.Flush();
        batch.Flush();
        // Rounded outwards so partly covered pixels stay: 10.2 to 20.5 becomes 10 to 21, 11 wide.
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give zero size, not a negative one: 0 to 10 with 20 to 30
        // gives 20 to 20.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
