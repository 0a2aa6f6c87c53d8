using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Resolves the asset references of scene and template data through the catalogue (<see cref="XLoader"/>), so
/// data read from the built-in resources gets what the catalogue says is current: a built-in asset, or its
/// newer copy in a bundle after a resource update. A sub-asset name picks a sprite: an image's own sprite is
/// named after the file, and any other name is looked up in the sprite atlas at the path.
/// </summary>
public sealed class XLoaderAssetResolver : IAssetResolver
{
    public static readonly XLoaderAssetResolver Instance = new();

    private XLoaderAssetResolver()
    {
    }

    public EngineObject? Resolve(string path, Type type, string? subName)
    {
        var asset = XLoader.Load(path, type);
        if (subName is null || asset is null || asset.name == subName)
        {
            return asset;
        }

        if (type.IsAssignableFrom(typeof(Sprite)) && XLoader.Load(path, typeof(SpriteAtlas)) is SpriteAtlas atlas && atlas.GetSprite(subName) is { } sprite)
        {
            return sprite;
        }

        // Handing back the file's main asset under another name would show the wrong picture without a word.
        AssetsEnvironment.LogError(string.Format("[XLoaderAssetResolver] {0} holds no {1} named {2}", path, type.Name, subName));
        return null;
    }
}
