using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Decodes image files into RGBA32 pixels with Raylib's CPU image loader (no window or GPU needed), on any thread.
/// Raylib keeps the top row first, as <see cref="Texture2D"/> does, so rows are copied as they come.
/// </summary>
internal static class ImageDecoder
{
    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".qoi"];

    /// <summary>Decodes kept for the import of the very same bytes; each is taken once. Bounded: a file decoded
    /// ahead that is never loaded must not hold memory without end.</summary>
    const int MostKeptAhead = 32;
    static readonly List<(byte[] File, string Extension, (int Width, int Height, byte[] Rgba) Image)> Ahead = new();

    /// <summary>Decodes now and keeps the pixels for <see cref="Decode"/> of the same bytes. False when the file does
    /// not decode (left to the import, which reports it) or enough decodes are waiting already.</summary>
    public static bool DecodeAhead(byte[] file, string extension)
    {
        lock (Ahead)
        {
            if (Ahead.Count >= MostKeptAhead)
                return false;
        }
        if (DecodeNow(file, extension, out _) is not { } image)
            return false;
        lock (Ahead)
        {
            if (Ahead.Count >= MostKeptAhead)
                return false;
            Ahead.Add((file, extension, image));
        }
        return true;
    }

    public static (int Width, int Height, byte[] Rgba)? Decode(byte[] file, string extension, out string? error)
    {
        error = null;
        lock (Ahead)
        {
            for (int i = 0; i < Ahead.Count; i++)
            {
                var (kept, keptExtension, image) = Ahead[i];
                if (keptExtension == extension && kept.AsSpan().SequenceEqual(file))
                {
                    Ahead.RemoveAt(i);
                    return image;
                }
            }
        }
        return DecodeNow(file, extension, out error);
    }

    static unsafe (int Width, int Height, byte[] Rgba)? DecodeNow(byte[] file, string extension, out string? error)
    {
        error = null;
        var image = Raylib.LoadImageFromMemory(extension, file);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            error = "the image data can't be decoded";
            return null;
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int size = image.Width * image.Height * 4;
            var rgba = new ReadOnlySpan<byte>(image.Data, size).ToArray();
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
