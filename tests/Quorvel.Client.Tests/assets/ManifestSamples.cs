/*
 * Builds catalogue entries and a whole catalogue as test data, without touching disk or the shared
 * XManifest instance. The small factories fill in a location or empty arrays where a test does not
 * care, Rich gives a varied document, and Loaded turns such a document into a working manifest
 * through the ordinary Add methods.
 */
using Quorvel.Client;
using static Quorvel.Client.XManifest;

namespace Quorvel.Client.Tests.Assets;

/// <summary>Small catalogue records for the manifest tests.</summary>
internal static class ManifestSamples
{
    /// <summary>
    /// Omitted arrays become empty rather than null, so callers can enumerate them.
    /// </summary>
    public static Pack Pack(string name, uint checksum = 1, PackageType packageType = PackageType.None, string[]? files = null, string[]? dependencies = null) =>
        new() { name = name, checksum = checksum, packageType = packageType, location = Location.Data, files = files ?? [], dependencies = dependencies ?? [] };

    public static XManifest.File File(string name, uint checksum = 1) => new() { name = name, checksum = checksum, location = Location.Data };

    public static Scene Scene(string name, string bundle, PackageType packageType = PackageType.None) =>
        new() { name = name, bundle = bundle, packageType = packageType };

    public static SpritePack SpritePack(string name, string realName, params string[] packable) =>
        new() { name = name, realName = realName, packable = packable };

    /// <summary>A catalogue using every field with values away from their defaults.</summary>
    public static XManifestInfo Rich() => new()
    {
        packs =
        [
            new Pack
            {
                // Both numbers exceed int.MaxValue: 0xFFFFFFFF is 4294967295 and 0x80000001 is
                // 2147483649. Reading or writing them as signed integers would turn them negative
                // or fail.
                name = "1cbe911bc480b1f5256b959bbc81d9cc", checksum = 0xFFFFFFFF, size = 0x80000001, location = Location.Streaming,
                cacheType = CacheType.InScene, packageType = PackageType.Package3, compressionType = CompressionType.Zip,
                files = ["ui/icons/coin.png", "ui/icons/gem.png"], dependencies = ["shared"],
            },
            new Pack { name = "shared", checksum = 7, location = Location.Resource, cacheType = CacheType.AllTime, files = ["fx/hit.big.prefab"] },
        ],
        files = [new XManifest.File { name = "files/785cccdaeb9507755054a341b43ac412", checksum = 2147483648, size = 12, location = Location.Data }],
        scenes = [new Scene { name = "Kitchen", bundle = "shared", checksum = 3, packageType = PackageType.Package1 }],
        spritePacks = [new SpritePack { name = "icons", realName = "Assets/BundledRes/spriteatlas/icons.spriteatlas", packable = ["ui/icons", "ui/食物"] }],
        bundleRules = [new BundlePackRule("ui", BundlePackRuleDefine.PackToRootFolder), new BundlePackRule("fx/", BundlePackRuleDefine.DoNotPack)],
    };

    /// <summary>
    /// Makes a new manifest on each call, so tests cannot affect one another through it. A null
    /// array counts as empty, and entries are added in document order, which decides the order a
    /// later save or listing can show.
    /// </summary>
    public static XManifest Loaded(XManifestInfo info)
    {
        var manifest = new XManifest();
        foreach (var file in info.files ?? []) manifest.Add(file);
        foreach (var pack in info.packs ?? []) manifest.Add(pack);
        foreach (var scene in info.scenes ?? []) manifest.Add(scene);
        foreach (var spritePack in info.spritePacks ?? []) manifest.Add(spritePack);
        foreach (var rule in info.bundleRules ?? []) manifest.AddBundleRule(rule);
        return manifest;
    }
}
