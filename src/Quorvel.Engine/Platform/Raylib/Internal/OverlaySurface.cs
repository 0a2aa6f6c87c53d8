using System.Numerics;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>Screen-space drawing after the cameras: pixels from the bottom left, clipped by a stack of scissor rectangles.</summary>
internal sealed class OverlaySurface(DrawBatch batch, GpuTextures textures, TextPainter text) : IDrawSurface
{
    readonly Stack<Rect> _clips = new();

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
        Vector2 plainUv = default;
        if (texture is not null)
            batch.UseTexture(textures.Get(texture));
        else
            plainUv = batch.UsePlainColour();
        Vector2 Uv(in Vertex2D v) => texture is null ? plainUv : DrawBatch.ToGl(v.UV);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            ref readonly var a = ref vertices[i];
            ref readonly var b = ref vertices[i + 1];
            ref readonly var c = ref vertices[i + 2];
            batch.Triangle(new Vector3(a.Position, 0f), Uv(a), a.Color * tint, new Vector3(b.Position, 0f), Uv(b), b.Color * tint,
                new Vector3(c.Position, 0f), Uv(c), c.Color * tint);
        }
    }

    public void DrawText(Font font, string line, Vector2 topLeft, float fontSize, Color color)
    {
        int raster = Math.Clamp((int)MathF.Round(fontSize), 1, 512);
        text.DrawLine(font, line, fontSize, raster, color, topLeft, snap: true);
    }

    public void PushClip(Rect screenRect)
    {
        var r = _clips.Count > 0 ? Intersect(_clips.Peek(), screenRect) : screenRect;
        _clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _clips.Pop();
        batch.Flush();
        if (_clips.Count > 0)
            Apply(_clips.Peek());
        else
            Rlgl.DisableScissorTest();
    }

    void Apply(Rect r)
    {
        batch.Flush();
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
