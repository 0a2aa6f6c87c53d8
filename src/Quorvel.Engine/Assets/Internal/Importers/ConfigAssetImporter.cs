/*
 * Adapts ConfigAssetFile.Read to the importer interface; a null from it, already reported there,
 * becomes a null import.
 */
namespace Quorvel.Engine.Internal;

internal sealed class ConfigAssetImporter : AssetImporter
{
    public override string Id => "config";
    public override string[] Extensions => [ConfigAssetFile.Extension];
    public override Type MainType => typeof(ConfigAsset);

    public override EngineObject[]? Import(ImportContext context)
    {
        var asset = ConfigAssetFile.Read(context.Bytes, context.Source, context.Name, context.Resolver);
        return asset is null ? null : [asset];
    }
}
