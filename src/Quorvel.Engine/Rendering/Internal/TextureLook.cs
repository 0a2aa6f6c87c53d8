namespace Quorvel.Engine.Internal;

/// <summary>
/// How a UI graphic's texture is shown: as it is, in shades of grey (a material with the keyword "UI_GRAYSCALE"),
/// or as a mask in the graphic's colour (the keyword "UI_SOLID_COLOR"), for disabled and highlighted looks.
/// </summary>
internal enum TextureLook
{
    Normal = 0,
    Grey = 1,
    Mask = 2,
}

internal static class TextureLooks
{
    public const string GreyKeyword = "UI_GRAYSCALE";
    public const string MaskKeyword = "UI_SOLID_COLOR";

    public static TextureLook Of(Material? material)
        => material is null ? TextureLook.Normal
            : material.IsKeywordEnabled(GreyKeyword) ? TextureLook.Grey
            : material.IsKeywordEnabled(MaskKeyword) ? TextureLook.Mask
            : TextureLook.Normal;

    /// <summary>Rec. 601 luma: the grey a colour reads as.</summary>
    public static float Luma(float r, float g, float b) => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>Writes the look's pixels (RGBA) from <paramref name="source"/> into <paramref name="target"/>.</summary>
    public static void Convert(TextureLook look, ReadOnlySpan<byte> source, Span<byte> target)
    {
        for (int i = 0; i + 3 < source.Length; i += 4)
        {
            byte a = source[i + 3];
            byte v = look == TextureLook.Mask ? (byte)255 : (byte)MathF.Round(Luma(source[i], source[i + 1], source[i + 2]));
            target[i] = target[i + 1] = target[i + 2] = v;
            target[i + 3] = a;
        }
    }
}
