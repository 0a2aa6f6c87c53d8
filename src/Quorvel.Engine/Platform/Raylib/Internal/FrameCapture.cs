using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>Reads the drawn frame back from the GPU (before it is shown, while it is still in the back buffer) and writes PNG files.</summary>
internal static unsafe class FrameCapture
{
    /// <summary>RGBA rows, top row first, alpha forced opaque.</summary>
    public static byte[] Read(int width, int height)
    {
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var copy = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, copy.Length).CopyTo(copy);
            return copy;
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        var png = EncodePng(rgba, width, height);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, png);
    }

    /// <summary>PNG file bytes of RGBA rows, top row first. CPU only: no window is needed.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        byte* encoded;
        int size = 0;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            fixed (byte* ext = ".png\0"u8)
                encoded = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
        }
        if (encoded == null || size <= 0)
            throw new IOException("The image could not be encoded as PNG.");
        try
        {
            return new ReadOnlySpan<byte>(encoded, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(encoded);
        }
    }

    /// <summary>A new texture holding a copy of the rows.</summary>
    public static Texture2D ToTexture(byte[] rgba, int width, int height)
    {
        var texture = new Texture2D(width, height);
        rgba.AsSpan(0, width * height * 4).CopyTo(texture.Pixels);
        texture.Apply();
        return texture;
    }
}
