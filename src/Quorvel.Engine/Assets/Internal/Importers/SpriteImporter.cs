namespace Quorvel.Engine.Internal;

/// <summary>A ".sprite" file: one or more sprites cut from an image beside it (see <see cref="SpriteSheet"/>).</summary>
internal sealed class SpriteImporter : AssetImporter
{
    public override string Id => "sprite";
    public override string[] Extensions => [".sprite"];
    public override Type MainType => typeof(Sprite);

    public override EngineObject[]? Import(ImportContext context)
    {
        using var doc = context.ParseJson();
        if (doc is null)
            return null;
        var sprites = SpriteSheet.Read(doc.RootElement, context);
        return sprites is null || sprites.Count == 0 ? null : sprites.ToArray<EngineObject>();
    }
}
