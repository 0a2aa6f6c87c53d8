namespace Quorvel.Engine;

/// <summary>
/// A texture cameras draw into: a camera whose <see cref="Camera.targetTexture"/> is this draws here every frame
/// (and on <see cref="Camera.Render"/>) instead of on the screen. Its pixels are kept as RGBA32 rows, top row first,
/// read back after each drawing; they are black until something was drawn.
/// </summary>
public class RenderTexture : EngineObject
{
    byte[] _pixels;

    public RenderTexture(int width, int height, int depth = 16)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        this.width = width;
        this.height = height;
        this.depth = depth;
        _pixels = new byte[width * height * 4];
        for (int i = 3; i < _pixels.Length; i += 4)
            _pixels[i] = 255;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Bits of depth buffer asked for (the backend draws with its own).</summary>
    public int depth { get; }

    /// <summary>The target reads (<see cref="Texture2D"/> copies) are made from; null: the screen.</summary>
    public static RenderTexture? active { get; set; }

    /// <summary>Changes whenever something is drawn into it.</summary>
    public int Version { get; private set; }

    /// <summary>A new texture holding a copy of what was last drawn here.</summary>
    public Texture2D ToTexture2D()
    {
        var texture = new Texture2D(width, height);
        _pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>Takes what a backend drew (RGBA rows, top row first, of this size).</summary>
    public void Store(byte[] rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        _pixels = rgba;
        Version++;
    }
}
