namespace Quorvel.Engine.Internal;

/// <summary>The importers by file extension and by the id a bundle's index records.</summary>
internal static class AssetImporters
{
    static readonly AssetImporter[] All =
    [
        new ImageImporter(), new SpriteImporter(), new SpriteAtlasImporter(), new FontImporter(), new TextImporter(),
        new AudioImporter(), new MaterialImporter(), new MeshImporter(), new TemplateImporter(), new ConfigAssetImporter(),
        new ClipImporter(), new ControllerImporter(), new SkeletonImporter(),
    ];

    static readonly Dictionary<string, AssetImporter> ByExtension = All
        .SelectMany(i => i.Extensions.Select(e => (e, i)))
        .ToDictionary(p => p.e, p => p.i, StringComparer.Ordinal);

    static readonly Dictionary<string, AssetImporter> ById = All.ToDictionary(i => i.Id, StringComparer.Ordinal);

    /// <summary>The importer for a file by its extension (any letter case), or null when it is not an asset.</summary>
    public static AssetImporter? For(string path) => ByExtension.GetValueOrDefault(AssetPath.Extension(path));

    public static AssetImporter? WithId(string id) => ById.GetValueOrDefault(id);
}
