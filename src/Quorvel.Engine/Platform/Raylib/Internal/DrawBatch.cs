using System.Numerics;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Feeds vertices to the GL layer's batch. Everything goes in as quads (a triangle repeats its last corner): the
/// layer resets a batch entry's texture whenever the primitive kind changes, so one kind keeps textures intact.
/// Consecutive draws with the same texture share one GL draw call; plain colour reuses a white texel of the bound
/// glyph page when there is one, so text and panels interleave without texture switches.
/// </summary>
internal sealed class DrawBatch
{
    uint _texture;
    Vector2 _whiteTexel;
    bool _hasWhiteTexel;

    public int TextureSwitches { get; private set; }

    /// <summary>Binds a texture for the next primitives. <paramref name="whiteTexel"/> is the coordinate of a white pixel in it, if any.</summary>
    public void UseTexture(uint id, Vector2? whiteTexel = null)
    {
        if (id != _texture)
            TextureSwitches++;
        _texture = id;
        _hasWhiteTexel = whiteTexel.HasValue;
        _whiteTexel = whiteTexel ?? default;
        Rlgl.SetTexture(id);
    }

    /// <summary>Binds something white for untextured drawing and returns the coordinate to sample.</summary>
    public Vector2 UsePlainColour()
    {
        if (_hasWhiteTexel && _texture != 0)
        {
            Rlgl.SetTexture(_texture);
            return _whiteTexel;
        }
        UseTexture(Rlgl.GetTextureIdDefault(), new Vector2(0.5f, 0.5f));
        return _whiteTexel;
    }

    /// <summary>Call after anything that draws the GL batch: the layer forgets its texture then.</summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _texture = 0;
        _hasWhiteTexel = false;
    }

    public void BeginFrame() => TextureSwitches = 0;

    public void Begin(int vertexCount)
    {
        Rlgl.CheckRenderBatchLimit(vertexCount);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End() => Rlgl.End();

    /// <summary>One triangle, sent as a quad whose last corner repeats.</summary>
    public void Triangle(Vector3 p0, Vector2 uv0, Color c0, Vector3 p1, Vector2 uv1, Color c1, Vector3 p2, Vector2 uv2, Color c2)
    {
        Begin(4);
        Vertex(p0, uv0, c0);
        Vertex(p1, uv1, c1);
        Vertex(p2, uv2, c2);
        Vertex(p2, uv2, c2);
        End();
    }

    /// <summary>Quads of four corners each, streamed in chunks that fit the GL batch; with <paramref name="plainUv"/>
    /// every corner samples that texel instead of its own coordinate.</summary>
    public void Quads(ReadOnlySpan<Vertex3D> corners, Vector2? plainUv)
    {
        const int ChunkQuads = 1024;
        for (int start = 0; start + 3 < corners.Length; start += ChunkQuads * 4)
        {
            var chunk = corners.Slice(start, Math.Min(ChunkQuads * 4, (corners.Length - start) & ~3));
            Begin(chunk.Length);
            foreach (ref readonly var v in chunk)
                Vertex(v.Position, plainUv ?? ToGl(v.UV), v.Color);
            End();
        }
    }

    public static void Vertex(Vector3 p, Vector2 uv, Color c)
    {
        Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Our texture rows run top first with v from the bottom; GL's t runs from the first row.</summary>
    public static Vector2 ToGl(Vector2 uv) => new(uv.X, 1f - uv.Y);

    static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
