/*
 * Replays a captured set of particle quads through raw rlgl calls, as a cost floor for the
 * engine's own drawing. Record passes this object to the engine's renderers as their canvas; they
 * call back into DrawQuads, which fills the corner list that DrawFrame later streams unchanged.
 * Record comes first and needs an open window, because it uploads a texture. Call it once per
 * instance, since corners are appended and the texture handle is overwritten.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Internal;
using Raylib_cs;
using Color = Quorvel.Engine.Color;
using Font = Quorvel.Engine.Font;
using Material = Quorvel.Engine.Material;
using Mesh = Quorvel.Engine.Mesh;
using Texture2D = Quorvel.Engine.Texture2D;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// The anchor: the quads the engine's particle renderers submit for one frame, recorded once, then drawn each
/// frame with Raylib-cs alone: the camera's matrices, one texture, and the corners streamed into the GL batch in
/// chunks the batch holds. No simulation happens on this side.
/// </summary>
internal sealed unsafe class ParticleQuadsPlain : IWorldCanvas, IDisposable
{
    readonly List<Vertex3D> _corners = new();
    Matrix4x4 _projection, _view;
    Raylib_cs.Texture2D _texture;
    int _width, _height;

    public int QuadCount => _corners.Count / 4;

    public void Record(Camera camera, IEnumerable<ParticleSystem> systems, Texture2D texture, int width, int height)
    {
        (_width, _height) = (width, height);
        _projection = camera.projectionMatrix;
        _view = camera.worldToCameraMatrix;
        foreach (var ps in systems)
            ps.GetComponent<ParticleSystemRenderer>()!.Draw(this, camera);
        // The pixels are pinned only for the upload, which copies them to the GPU, so the image
        // itself owns nothing to unload.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        }
    }

    public void DrawFrame(string? capturePath = null)
    {
        const int ChunkQuads = 1024;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.Viewport(0, 0, _width, _height);
        // Local copies live on the stack, so their addresses can be taken without pinning this
        // object. Numerics stores translation in the last four floats, the layout rlgl reads, so
        // no transpose is needed.
        var projection = _projection;
        var view = _view;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.SetTexture(_texture.Id);
        var corners = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_corners);
        // The step is a multiple of four corners, so no quad is split between chunks: 10,000 quads
        // make nine chunks of 1,024 and one of 784.
        for (int start = 0; start < corners.Length; start += ChunkQuads * 4)
        {
            var chunk = corners.Slice(start, Math.Min(ChunkQuads * 4, corners.Length - start));
            // Flushes what is already queued if this chunk would not fit, before Begin opens a new
            // run of quads.
            Rlgl.CheckRenderBatchLimit(chunk.Length);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var v in chunk)
            {
                Rlgl.Color4ub(ToByte(v.Color.r), ToByte(v.Color.g), ToByte(v.Color.b), ToByte(v.Color.a));
                // V is flipped: 0 samples the last stored pixel row, 1 the first.
                Rlgl.TexCoord2f(v.UV.X, 1f - v.UV.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        // Forces the queued quads out now, so a capture reads the finished frame before EndDrawing
        // swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        if (capturePath is not null)
            FrameCapture.WritePng(capturePath, FrameCapture.Read(_width, _height), _width, _height);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Clamps first, then rounds to nearest: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    // ---- recording: the canvas the engine's renderers draw into once ----

    public void DrawQuads(Texture2D? texture, bool additive, ReadOnlySpan<Vertex3D> corners)
    {
        // Copied one by one because the span is valid only during the call. Texture and blend flag
        // are ignored: every quad is replayed with the texture given to Record.
        foreach (var c in corners)
            _corners.Add(c);
    }

    /// <summary>
    /// Throwing here and below stops a recording that contains anything but quads, which would make
    /// the two sides draw different work.
    /// </summary>
    public void DrawMesh(Mesh mesh, int subMesh, Material? material, in Matrix4x4 localToWorld) => throw new NotSupportedException();

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex3D> vertices) => throw new NotSupportedException();

    public void DrawText(Font font, string line, float fontSize, Color color, in Matrix4x4 planeToWorld) => throw new NotSupportedException();

    /// <summary>
    /// Must run while the window is still open, since unloading needs its GL context.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(_texture);
}
