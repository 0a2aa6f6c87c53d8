/*
 * Get keeps one GL texture per pair of source texture and look, and brings it up to date on the
 * way: pixels first, then filter, then wrap. Each entry remembers the version, size and sampling
 * last sent, so an unchanged texture costs a dictionary lookup and a few comparisons. Entries hold
 * their source weakly, so EndFrame has to run each frame for its periodic sweep to free copies
 * whose source is gone.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The GPU copies of textures: uploaded on first draw, uploaded again when the texture's version or sampling
/// changes, and released once the texture is destroyed or no longer referenced.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    sealed class Entry(Texture2D owner, TextureLook look)
    {
        public readonly WeakReference<Texture2D> Owner = new(owner);
        public readonly TextureLook Look = look;
        public RlTexture Gpu;
        /// <summary>
        /// Starting values meant to match no real setting, so the first Get uploads and sets both
        /// sampling modes.
        /// </summary>
        public int Version = int.MinValue;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    const int SweepEveryFrames = 120;

    readonly Dictionary<long, Entry> _entries = new();
    readonly List<long> _dead = new();
    int _frames;

    public int Count => _entries.Count;

    /// <summary>The GL texture for drawing <paramref name="texture"/>, uploaded if needed.</summary>
    public uint Get(Texture2D texture) => Get(texture, TextureLook.Normal);

    /// <summary>The GL texture for drawing <paramref name="texture"/> with a look (grey, mask), made and kept beside the plain copy.</summary>
    public uint Get(Texture2D texture, TextureLook look)
    {
        // Four keys are set aside per texture: instance 5 with look 2 gives 22. Looks must stay
        // within 0 to 3, or keys of neighbouring instances would collide.
        long key = (long)texture.GetInstanceID() * 4 + (int)look;
        if (!_entries.TryGetValue(key, out var e))
            _entries[key] = e = new Entry(texture, look);
        // Must come before the sampling checks, since an upload may replace the GL texture and
        // reset Filter and Wrap.
        if (e.Version != texture.Version || e.Gpu.Width != texture.width || e.Gpu.Height != texture.height)
            Upload(e, texture);
        if (e.Filter != texture.filterMode)
        {
            e.Filter = texture.filterMode;
            Raylib.SetTextureFilter(e.Gpu, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (e.Wrap != texture.wrapMode)
        {
            e.Wrap = texture.wrapMode;
            Raylib.SetTextureWrap(e.Gpu, texture.wrapMode switch
            {
                TextureWrapMode.Repeat => TextureWrap.Repeat,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Clamp,
            });
        }
        return e.Gpu.Id;
    }

    static void Upload(Entry e, Texture2D texture)
    {
        if (e.Look == TextureLook.Normal)
        {
            Upload(e, texture, texture.Pixels);
            return;
        }
        // The rented array may be longer than asked for; the upload reads only what width and
        // height call for.
        var looked = System.Buffers.ArrayPool<byte>.Shared.Rent(texture.Pixels.Length);
        try
        {
            TextureLooks.Convert(e.Look, texture.Pixels, looked);
            Upload(e, texture, looked);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(looked);
        }
    }

    static void Upload(Entry e, Texture2D texture, byte[] pixels)
    {
        // Same size: the pixels are overwritten in place, so the id and its sampling state
        // survive.
        if (e.Gpu.Id != 0 && e.Gpu.Width == texture.width && e.Gpu.Height == texture.height)
        {
            fixed (byte* p = pixels)
                Rlgl.UpdateTexture(e.Gpu.Id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        else
        {
            if (e.Gpu.Id != 0)
                Raylib.UnloadTexture(e.Gpu);
            uint id;
            fixed (byte* p = pixels)
                id = Rlgl.LoadTexture(p, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
            e.Gpu = new RlTexture { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Filter and wrap belong to the GL texture object, so a new one needs both set again
            // by Get.
            e.Filter = (FilterMode)(-1);
            e.Wrap = (TextureWrapMode)(-1);
        }
        e.Version = texture.Version;
    }

    /// <summary>Once in a while, frees the copies of textures that are gone.</summary>
    public void EndFrame()
    {
        if (++_frames % SweepEveryFrames != 0)
            return;
        // Keys are gathered first and removed afterwards, so the dictionary is not changed while
        // it is enumerated.
        _dead.Clear();
        foreach (var (key, e) in _entries)
        {
            // A destroyed texture may still be referenced somewhere, so a live weak reference
            // alone does not keep the copy.
            if (!e.Owner.TryGetTarget(out var t) || !EngineObject.IsAlive(t))
                _dead.Add(key);
        }
        foreach (var key in _dead)
        {
            Raylib.UnloadTexture(_entries[key].Gpu);
            _entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
