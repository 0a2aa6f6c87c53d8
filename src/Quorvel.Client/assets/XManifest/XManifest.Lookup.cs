namespace Quorvel.Client;

public partial class XManifest
{
    /// <summary>The pack name (MD5 of the bundle name) for an asset path without extension, or null when the rules leave it unbundled.</summary>
    public string? GetABNameByPath(string filePath)
    {
        if (_pathABNameRelation.TryGetValue(filePath, out var known))
        {
            return known;
        }
        var bundleName = BundlePackRule.CalculateBundleNameByPath(filePath, _bundleRules);
        var packName = bundleName == null ? null : GHelper.Md5Sum(bundleName);
        _pathABNameRelation[filePath] = packName;
        return packName;
    }

    /// <summary>The atlas covering the sprite path or the nearest folder above it, or null.</summary>
    public SpritePack? FindPackBySprite(string spritePath)
    {
        var path = spritePath;
        while (true)
        {
            if (_spritepackRelation.TryGetValue(path, out var pack))
            {
                return pack;
            }
            var slash = path.LastIndexOf('/');
            if (slash <= 0)
            {
                return null;
            }
            path = path[..slash];
        }
    }

    /// <summary>The folder word of the platform in remote paths, or null for a platform without one.</summary>
    public static string? GetPlatformFolder(string platform) => platform switch
    {
        "OSXPlayer" => "osx",
        "WindowsPlayer" => "windows",
        "IPhonePlayer" => "ios",
        "Android" => "android",
        _ => null,
    };

    public static string? GetPlatformFolder() => GetPlatformFolder(AssetsEnvironment.Platform());

    public static string GetLocalFileUrl(string path) =>
        AssetsEnvironment.Platform() is "WindowsPlayer" or "WindowsEditor" ? "file:///" + path : "file://" + path;
}
