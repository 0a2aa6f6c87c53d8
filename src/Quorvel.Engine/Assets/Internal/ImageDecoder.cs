using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Decodes image files into RGBA32 pixels with Raylib's CPU image loader (no window or GPU needed).
/// Raylib keeps the top row first, as <see cref="Texture2D"/> does, so rows are copied as they come.
/// </summary>
internal static class ImageDecoder
{
    public static unsafe (int Width, int Height, byte[] Rgba)? Decode(byte[] file, string extension, out string? error)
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
