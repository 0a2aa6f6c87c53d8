using StbImageWriteSharp;

namespace Quorvel.Engine;

/// <summary>Texture pixels as image file bytes (CPU only: no window is needed).</summary>
public static class ImageConversion
{
    /// <summary>JPEG file bytes of a texture; <paramref name="quality"/> 1 to 100. Alpha is dropped.</summary>
    public static byte[] EncodeToJPG(Texture2D texture, int quality = 75)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.width, h = texture.height;
        var rgb = new byte[w * h * 3];
        var rgba = texture.Pixels;
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
        {
            rgb[o] = rgba[i];
            rgb[o + 1] = rgba[i + 1];
            rgb[o + 2] = rgba[i + 2];
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, w, h, ColorComponents.RedGreenBlue, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>PNG file bytes of a texture.</summary>
    public static byte[] EncodeToPNG(Texture2D texture) => ScreenCapture.EncodeToPng(texture);
}
