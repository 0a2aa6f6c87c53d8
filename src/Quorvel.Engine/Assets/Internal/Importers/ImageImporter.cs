/*
 * Decodes an image once and builds two assets on the same pixels: the texture, and a sprite that
 * refers to it.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Images become a texture and a sprite covering all of it (pivot at the centre, 100 pixels per unit).</summary>
internal sealed class ImageImporter : AssetImporter
{
    public override string Id => "image";
    public override string[] Extensions => ImageDecoder.Extensions;
    public override Type MainType => typeof(Texture2D);
    public override Type[] Types => [typeof(Texture2D), typeof(Sprite)];
    public override bool CompressInBundle(string path) => AssetPath.Extension(path) is ".bmp" or ".tga";

    public override EngineObject[]? Import(ImportContext context)
    {
        // Takes over the pixels if DecodeAhead kept them for identical bytes and the same
        // extension; otherwise decodes now.
        var decoded = ImageDecoder.Decode(context.Bytes, AssetPath.Extension(context.Path), out var error);
        if (decoded is not { } image)
        {
            context.Error(error!);
            return null;
        }
        var texture = new Texture2D(image.Width, image.Height) { name = context.Name };
        texture.Reinitialize(image.Width, image.Height, image.Rgba);
        var sprite = Sprite.Create(texture, new Rect(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f));
        sprite.name = context.Name;
        // The texture comes first because MainType names it as the main asset.
        return [texture, sprite];
    }
}
