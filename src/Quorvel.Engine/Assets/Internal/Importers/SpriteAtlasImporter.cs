namespace Quorvel.Engine.Internal;

/// <summary>
/// A ".spriteatlas" file: a tag (the file name by default) and sprites cut from images beside it. A loaded
/// atlas is registered by its tag, so sprites waiting on the tag get their values.
/// </summary>
internal sealed class SpriteAtlasImporter : AssetImporter
{
    public override string Id => "spriteatlas";
    public override string[] Extensions => [".spriteatlas"];
    public override Type MainType => typeof(SpriteAtlas);
    public override Type[] Types => [typeof(SpriteAtlas), typeof(Sprite)];

    public override EngineObject[]? Import(ImportContext context)
    {
        using var doc = context.ParseJson();
        if (doc is null)
            return null;
        var sprites = SpriteSheet.Read(doc.RootElement, context);
        if (sprites is null)
            return null;
        var atlas = new SpriteAtlas(JsonText.String(doc.RootElement, "tag") ?? context.Name, sprites) { name = context.Name };
        AssetState.Current.Atlases.Register(atlas);
        return [atlas, .. sprites];
    }
}
