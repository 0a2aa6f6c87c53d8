/*
 * Draw clears the window, draws the cameras in order, then the overlays, and finally lets the
 * texture and world helpers end their frame. Text, world canvas and overlay surface share one
 * DrawBatch that queues vertices, so it is flushed before a change of viewport, matrices, render
 * target or depth writes; otherwise queued vertices would be drawn under the new state. A camera
 * with a live target texture is drawn into a temporary render texture and read back to the CPU
 * instead of reaching the window. Exceptions from a renderer or from drawing a camera are logged,
 * and the frame goes on.
 */
using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Draws one frame: every enabled camera in depth order (clear, opaque pass, sorted pass), then the screen
/// overlays on top.
/// </summary>
internal sealed unsafe class FrameRenderer : IDisposable
{
    const int CullFront = 0;

    readonly DrawBatch _batch = new();
    readonly GpuTextures _textures = new();
    readonly TextPainter _text;
    readonly WorldCanvas _world;
    readonly OverlaySurface _overlay;
    /// <summary>
    /// Rebuilt for each camera drawn, so its contents hold only until the next DrawCamera.
    /// </summary>
    readonly RenderList _list = new();
    readonly List<Camera> _cameras = new();

    public FrameRenderer()
    {
        _text = new TextPainter(_batch);
        _world = new WorldCanvas(_batch, _textures, _text);
        _overlay = new OverlaySurface(_batch, _textures, _text);
    }

    /// <summary>
    /// Counts since the last Draw began, offscreen cameras included.
    /// </summary>
    public int LastTextureSwitches => _batch.TextureSwitches;

    public void Draw(int width, int height)
    {
        _batch.BeginFrame();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();

        RenderRegistry.Current.CamerasInDrawOrder(_cameras);
        foreach (var camera in _cameras)
        {
            if (!EngineObject.IsAlive(camera))
                continue;
            if (camera.targetTexture is { } target && EngineObject.IsAlive(target))
            {
                target.Store(DrawCameraOffscreen(camera, target.width, target.height));
                continue;
            }
            try { DrawCamera(camera); }
            catch (Exception e) { Log.Exception(e); }
        }
        Camera.current = null;
        DrawOverlays(width, height);
        _batch.Flush();
        _textures.EndFrame();
        _world.EndFrame();
    }

    /// <summary>Draws one camera alone into a temporary render texture of the given size and reads it back as RGBA
    /// rows, top row first, alpha forced opaque as in a screen read. The window's frame is left as it was.</summary>
    public byte[] DrawCameraOffscreen(Camera camera, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        var previous = Camera.current;
        try
        {
            // Sends vertices queued for the window before the target changes, and makes the batch
            // forget its texture.
            _batch.Flush();
            Raylib.BeginTextureMode(target);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            try { DrawCamera(camera); }
            catch (Exception e) { Log.Exception(e); }
            // Must run while the target is still bound; after a logged exception, what was drawn
            // so far is still returned.
            _batch.Flush();
            Raylib.EndTextureMode();
            return ReadTarget(target.Texture);
        }
        finally
        {
            Camera.current = previous;
            Raylib.UnloadRenderTexture(target);
        }
    }

    static byte[] ReadTarget(RlTexture texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Four bytes a pixel: for a 2x3 image a row is 8 bytes, and output row 0 comes from
            // byte 16, the last row stored.
            int w = texture.Width, h = texture.Height, row = w * 4;
            var source = new ReadOnlySpan<byte>(image.Data, row * h);
            var rgba = new byte[row * h];
            // GL textures keep the bottom row first.
            for (int y = 0; y < h; y++)
                source.Slice((h - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            // Blending can leave alpha below 255 in the target.
            for (int i = 3; i < rgba.Length; i += 4)
                rgba[i] = 255;
            return rgba;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    void DrawCamera(Camera camera)
    {
        var r = camera.pixelRect;
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y);
        int w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        // Checked after rounding, so a width of 0.4 becomes 0 and the camera is skipped before any
        // state changes.
        if (w <= 0 || h <= 0)
            return;
        Camera.current = camera;
        _batch.Flush();
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);
        SetMatrices(camera);

        _list.Build(camera);
        _world.Begin(camera);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our front faces wind clockwise on screen; GL's front is counter-clockwise, so cull GL's front.
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < _list.OpaqueCount; i++)
            DrawOne(_list.Opaque(i), camera);
        // Opaque vertices must reach GL while depth writes are still on.
        _batch.Flush();

        // The depth test stays on, so opaque geometry still hides sorted items, but these no
        // longer write depth and can't cut each other out.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _list.SortedCount; i++)
            DrawOne(_list.Sorted(i), camera);
        _world.End();
        _batch.Flush();

        // GL's clear honours the depth mask, so leaving it off would stop the next camera from
        // clearing depth.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    void DrawOne(Renderer renderer, Camera camera)
    {
        // Caught per renderer, so one failure doesn't stop the rest of the list.
        try { renderer.Draw(_world, camera); }
        catch (Exception e) { Log.Exception(e); }
    }

    static void Clear(Camera camera, int x, int y, int w, int h)
    {
        var flags = camera.clearFlags;
        if (flags == CameraClearFlags.Nothing)
            return;
        // A GL clear ignores the viewport; the scissor keeps it inside this camera's rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (flags == CameraClearFlags.Depth)
        {
            // Clearing honours the colour mask, so masking colour clears depth alone.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var c = camera.backgroundColor;
            Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    static void SetMatrices(Camera camera)
    {
        // Copied to locals so their address can be taken; each is read as sixteen floats in memory
        // order.
        var projection = camera.projectionMatrix;
        var view = camera.worldToCameraMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
    }

    void DrawOverlays(int width, int height)
    {
        _batch.Flush();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // One unit per pixel with the origin at the bottom left: in an 800x600 window, (800, 600)
        // is the top right corner.
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _overlay.Begin(width, height);
        ScreenOverlays.DrawAll(_overlay);
        _overlay.End();
    }

    /// <summary>
    /// Out-of-range channels saturate: 1.2 gives 306, then 255; 0.5 gives 128.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _text.Dispose();
        _world.Dispose();
        _textures.Dispose();
    }
}
