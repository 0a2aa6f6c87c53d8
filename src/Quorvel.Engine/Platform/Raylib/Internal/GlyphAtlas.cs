using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The rasterised glyphs of one font: rendered on demand, only for the code points and pixel sizes actually drawn,
/// and packed into shared pages (all sizes together, so a screen of text of one font binds one texture).
/// Each page keeps a white patch for untextured drawing.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    const int WhitePatch = 4;

    /// <summary>Where a glyph is: its page and texture coordinates, and its box relative to the pen at the line top.</summary>
    public readonly record struct Glyph(int Page, Vector2 UvMin, Vector2 UvMax, float OffsetX, float OffsetY, int Width, int Height)
    {
        public bool IsBlank => Width == 0;
    }

    sealed class Page(uint textureId, ShelfPacker packer)
    {
        public readonly uint TextureId = textureId;
        public readonly ShelfPacker Packer = packer;
    }

    readonly Font _font;
    readonly Dictionary<(int Size, int Codepoint), Glyph> _glyphs = new();
    readonly List<Page> _pages = new();
    readonly List<int> _missing = new();
    byte[] _upload = new byte[64 * 64 * 4];

    public GlyphAtlas(Font font) => _font = font;

    public int PageCount => _pages.Count;

    public uint PageTexture(int page) => _pages[page].TextureId;

    public static Vector2 WhiteTexel => new((WhitePatch * 0.5f) / PageSize, (WhitePatch * 0.5f) / PageSize);

    /// <summary>Renders, in one pass over the font, every glyph of the text that this font draws for
    /// <paramref name="primary"/> (itself or a font falling back on it) and that is not yet in the atlas at this size.</summary>
    public void Prepare(string text, int size, Font primary)
    {
        _missing.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoints.Next(text, ref i);
            if (!_glyphs.ContainsKey((size, cp)) && !_missing.Contains(cp) && ReferenceEquals(primary.FontFor(cp), _font))
                _missing.Add(cp);
        }
        if (_missing.Count > 0)
            Rasterise(CollectionsMarshal.AsSpan(_missing), size);
    }

    public Glyph Get(int codepoint, int size)
    {
        if (!_glyphs.TryGetValue((size, codepoint), out var g))
        {
            Rasterise([codepoint], size);
            g = _glyphs[(size, codepoint)];
        }
        return g;
    }

    void Rasterise(ReadOnlySpan<int> codepoints, int size)
    {
        var data = _font.Data;
        GlyphInfo* infos;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (infos == null)
        {
            foreach (var cp in codepoints)
                _glyphs[(size, cp)] = default;
            return;
        }
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
                _glyphs[(size, codepoints[i])] = Place(infos[i]);
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    Glyph Place(in GlyphInfo info)
    {
        var image = info.Image;
        int w = image.Width, h = image.Height;
        if (w <= 0 || h <= 0 || image.Data == null || IsEmpty((byte*)image.Data, w * h))
            return new Glyph(0, default, default, info.OffsetX, info.OffsetY, 0, 0);
        var (page, x, y) = Reserve(w, h);
        Upload(_pages[page].TextureId, x, y, w, h, (byte*)image.Data);
        var uvMin = new Vector2(x / (float)PageSize, y / (float)PageSize);
        var uvMax = new Vector2((x + w) / (float)PageSize, (y + h) / (float)PageSize);
        return new Glyph(page, uvMin, uvMax, info.OffsetX, info.OffsetY, w, h);
    }

    static bool IsEmpty(byte* coverage, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (coverage[i] != 0)
                return false;
        }
        return true;
    }

    (int Page, int X, int Y) Reserve(int w, int h)
    {
        for (int p = 0; p < _pages.Count; p++)
        {
            if (_pages[p].Packer.TryPack(w, h, out int x, out int y))
                return (p, x, y);
        }
        var page = NewPage();
        if (!page.Packer.TryPack(w, h, out int nx, out int ny))
            throw new InvalidOperationException($"A glyph of {w}x{h} pixels does not fit an atlas page.");
        return (_pages.Count - 1, nx, ny);
    }

    Page NewPage()
    {
        var pixels = new byte[PageSize * PageSize * 4];
        for (int y = 0; y < WhitePatch; y++)
            pixels.AsSpan(y * PageSize * 4, WhitePatch * 4).Fill(255);
        uint id;
        fixed (byte* p = pixels)
            id = Rlgl.LoadTexture(p, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        Raylib.SetTextureFilter(new Raylib_cs.Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, TextureFilter.Bilinear);
        var packer = new ShelfPacker(PageSize, PageSize);
        packer.TryPack(WhitePatch, WhitePatch, out _, out _);
        var page = new Page(id, packer);
        _pages.Add(page);
        return page;
    }

    /// <summary>Coverage becomes alpha over white, so blending never darkens the edges.</summary>
    void Upload(uint texture, int x, int y, int w, int h, byte* coverage)
    {
        int needed = w * h * 4;
        if (_upload.Length < needed)
            _upload = new byte[needed];
        for (int i = 0; i < w * h; i++)
        {
            _upload[i * 4] = 255;
            _upload[i * 4 + 1] = 255;
            _upload[i * 4 + 2] = 255;
            _upload[i * 4 + 3] = coverage[i];
        }
        fixed (byte* p = _upload)
            Rlgl.UpdateTexture(texture, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            Rlgl.UnloadTexture(page.TextureId);
        _pages.Clear();
        _glyphs.Clear();
    }
}
