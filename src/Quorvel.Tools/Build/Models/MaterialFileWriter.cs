using System.Text.Json;
using SharpGLTF.Schema2;

namespace Quorvel.Tools.Build.Models;

/// <summary>
/// A glTF material as a ".mat" file: the base colour as "_Color", its texture (written beside it as an image file)
/// as "_MainTex", and blended materials in the transparent queue.
/// </summary>
internal static class MaterialFileWriter
{
    public const string ShaderName = "Standard";

    /// <param name="textureAsset">Writes an image and gives the reference a material uses for it.</param>
    public static byte[] Write(Material material, Func<Image, string?> textureAsset)
    {
        var baseColor = material.FindChannel("BaseColor");
        var color = ColorSpace.ToDisplay(baseColor?.Color ?? System.Numerics.Vector4.One);
        var image = baseColor?.Texture?.PrimaryImage;
        var texture = image is null ? null : textureAsset(image);

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("shader", ShaderName);
            w.WriteNumber("renderQueue", material.Alpha == AlphaMode.BLEND ? 3000 : 2000);
            w.WriteStartObject("colors");
            w.WriteStartArray("_Color");
            foreach (var c in new[] { color.X, color.Y, color.Z, color.W })
            {
                w.WriteNumberValue(MathF.Round(c, 4));
            }

            w.WriteEndArray();
            w.WriteEndObject();
            if (texture is not null)
            {
                w.WriteStartObject("textures");
                w.WriteStartObject("_MainTex");
                w.WriteString("asset", texture);
                w.WriteEndObject();
                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        return stream.ToArray();
    }
}
