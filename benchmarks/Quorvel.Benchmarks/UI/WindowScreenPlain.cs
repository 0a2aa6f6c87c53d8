using System.Numerics;
using System.Text;
using Quorvel.Engine;
using Quorvel.Engine.Internal;
using Raylib_cs;
using Color = Quorvel.Engine.Color;
using Font = Quorvel.Engine.Font;
using Material = Quorvel.Engine.Material;
using Texture2D = Quorvel.Engine.Texture2D;

namespace Quorvel.Benchmarks.UI;

/// <summary>
/// The anchor: the same quads and labels the engine submits for the screen, drawn with Raylib-cs alone
/// (DrawTexturePro per quad from the two atlases, DrawTextEx per label with a font of the needed code points).
/// What to draw is recorded once from the engine's own submission, so both sides draw the same thing in the same order.
/// </summary>
internal sealed unsafe class WindowScreenPlain : IDrawSurface, IDisposable
{
    readonly record struct Quad(int Atlas, Rectangle Source, Rectangle Dest, Raylib_cs.Color Tint);

    readonly record struct Label(byte[] Utf8, Vector2 Position, float Size, Raylib_cs.Color Tint);

    readonly List<Texture2D> _sources = new();
    readonly List<Quad> _quads = new();
    readonly List<Label> _labels = new();
    readonly HashSet<int> _codepoints = new();
    Raylib_cs.Texture2D[] _atlases = [];
    Raylib_cs.Font _font;
    Font? _engineFont;
    int _raster;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int QuadCount => _quads.Count;
    public int LabelCount => _labels.Count;
    public int QuadsInWindow => _quads.Count(q => q.Dest.Y < Height && q.Dest.Y + q.Dest.Height > 0 && q.Dest.X < Width && q.Dest.X + q.Dest.Width > 0);
    public int LabelsInWindow => _labels.Count(l => l.Position.Y < Height && l.Position.Y + l.Size > 0);

    /// <summary>Records one engine draw of the overlays, then loads the atlases and the font into Raylib.</summary>
    public void Record(int width, int height)
    {
        (Width, Height) = (width, height);
        ScreenOverlays.DrawAll(this);
        _atlases = _sources.Select(Upload).ToArray();
        if (_engineFont is not null)
        {
            var cps = _codepoints.Order().ToArray();
            _font = Raylib.LoadFontFromMemory(".ttf", _engineFont.Data, _raster, cps, cps.Length);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>One frame in submission order; <paramref name="byAtlas"/> draws the quads grouped by atlas instead,
    /// the least texture switching plain drawing can have.</summary>
    public void DrawFrame(bool byAtlas) => DrawFrame(byAtlas, null);

    /// <summary>As <see cref="DrawFrame(bool)"/>, writing the frame to a PNG file before it is shown.</summary>
    public void DrawFrame(bool byAtlas, string? capturePath)
    {
        Raylib.BeginDrawing();
        // Raylib's own top-left projection: the engine's frames, run in turn with these, leave theirs (y up) set.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (byAtlas)
        {
            for (int a = 0; a < _atlases.Length; a++)
                DrawQuads(a);
        }
        else
        {
            DrawQuads(-1);
        }
        foreach (var label in _labels)
        {
            fixed (byte* text = label.Utf8)
                Raylib.DrawTextEx(_font, (sbyte*)text, label.Position, label.Size, 0f, label.Tint);
        }
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            FrameCapture.WritePng(capturePath, FrameCapture.Read(Width, Height), Width, Height);
        }
        Raylib.EndDrawing();
    }

    void DrawQuads(int atlas)
    {
        foreach (var q in _quads)
        {
            if (atlas < 0 || q.Atlas == atlas)
                Raylib.DrawTexturePro(_atlases[q.Atlas], q.Source, q.Dest, Vector2.Zero, 0f, q.Tint);
        }
    }

    // ---- recording: the surface the engine draws into once ----

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Material? material = null)
    {
        if (texture is null || vertices.Length == 0)
            throw new NotSupportedException("The screen draws only textured images.");
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        foreach (var v in vertices)
        {
            (x0, y0, x1, y1) = (MathF.Min(x0, v.Position.X), MathF.Min(y0, v.Position.Y), MathF.Max(x1, v.Position.X), MathF.Max(y1, v.Position.Y));
            (u0, v0, u1, v1) = (MathF.Min(u0, v.UV.X), MathF.Min(v0, v.UV.Y), MathF.Max(u1, v.UV.X), MathF.Max(v1, v.UV.Y));
        }
        int atlas = _sources.IndexOf(texture);
        if (atlas < 0)
        {
            atlas = _sources.Count;
            _sources.Add(texture);
        }
        // Our pixels and texture coordinates count from the bottom; Raylib's from the top.
        var source = new Rectangle(u0 * texture.width, (1f - v1) * texture.height, (u1 - u0) * texture.width, (v1 - v0) * texture.height);
        var dest = new Rectangle(x0, Height - y1, x1 - x0, y1 - y0);
        _quads.Add(new Quad(atlas, source, dest, ToRaylib(vertices[0].Color)));
    }

    public void DrawText(Font font, string text, Vector2 topLeft, float fontSize, Color color)
    {
        int raster = Math.Clamp((int)MathF.Round(fontSize), 1, 512);
        if (_engineFont is not null && (!ReferenceEquals(font, _engineFont) || raster != _raster))
            throw new NotSupportedException("The screen draws its labels in one font at one size.");
        (_engineFont, _raster) = (font, raster);
        foreach (var rune in text.EnumerateRunes())
            _codepoints.Add(rune.Value);
        var utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, utf8);
        _labels.Add(new Label(utf8, new Vector2(MathF.Round(topLeft.X), MathF.Round(Height - topLeft.Y)), fontSize, ToRaylib(color)));
    }

    public void PushClip(Rect screenRect) => throw new NotSupportedException("The screen has no masks.");

    public void PopClip() => throw new NotSupportedException("The screen has no masks.");

    static Raylib_cs.Texture2D Upload(Texture2D texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var atlas in _atlases)
            Raylib.UnloadTexture(atlas);
        if (_engineFont is not null)
            Raylib.UnloadFont(_font);
        _atlases = [];
    }
}
