using System.Text.RegularExpressions;
using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// The unload policy and deferred-download category of each pack, from <c>content/bundles/BundleExtraInfo.txt</c>
/// and <c>BundleExtraPackageInfo.txt</c> (the list text of <see cref="BundleExtraListText"/>). A list names a
/// pack by its bundle name ("ui", "effects_boss") or by its pack name (the 32-digit MD5). The compression lists
/// are read and not used: bundles are always the engine's deterministic zip.
/// </summary>
public sealed partial class PackLists
{
    private readonly BundleExtraCacheInfo _cache;
    private readonly BundleExtraPackageInfo _packages;
    private readonly string _cacheFile;
    private readonly string _packageFile;

    private PackLists(BundleExtraCacheInfo cache, BundleExtraPackageInfo packages, string cacheFile, string packageFile)
    {
        _cache = cache;
        _packages = packages;
        _cacheFile = cacheFile;
        _packageFile = packageFile;
    }

    public static PackLists Load(ContentFolders content) => new(
        BundleExtraCacheInfo.Parse(ReadIfPresent(content.CacheListPath)),
        BundleExtraPackageInfo.Parse(ReadIfPresent(content.PackageListPath)),
        ContentFolders.CacheListFileName,
        ContentFolders.PackageListFileName);

    /// <summary>Sets the cache type and package category of every pack; names that match no pack are returned as warnings.</summary>
    public IReadOnlyList<string> Apply(IReadOnlyCollection<XManifest.Pack> packs)
    {
        var catalogue = XManifest.Instance;
        string[] notCache = PackNames(_cache.NotCache), inScene = PackNames(_cache.CacheInScene), allTime = PackNames(_cache.CacheAllTime);
        string[] first = PackNames(_packages.PackgesCategory1), second = PackNames(_packages.PackgesCategory2), third = PackNames(_packages.PackgesCategory3);
        foreach (var pack in packs)
        {
            catalogue.SetupBundleCacheType(pack, notCache, inScene, allTime);
            catalogue.SetupBundlePackageType(pack, first, second, third);
        }

        var known = packs.Select(p => p.name).ToHashSet(StringComparer.Ordinal);
        return Unmatched(_cacheFile, known, (nameof(_cache.NotCache), _cache.NotCache), (nameof(_cache.CacheInScene), _cache.CacheInScene),
                (nameof(_cache.CacheAllTime), _cache.CacheAllTime))
            .Concat(Unmatched(_packageFile, known, (nameof(_packages.PackgesCategory1), _packages.PackgesCategory1),
                (nameof(_packages.PackgesCategory2), _packages.PackgesCategory2), (nameof(_packages.PackgesCategory3), _packages.PackgesCategory3)))
            .ToArray();
    }

    /// <summary>The pack name a list entry means.</summary>
    public static string PackName(string listed) =>
        PackNamePattern().IsMatch(listed) ? listed : GHelper.Md5Sum(listed.ToLowerInvariant());

    private static string[] PackNames(string[] listed) => listed.Select(PackName).ToArray();

    private static IEnumerable<string> Unmatched(string file, HashSet<string> known, params (string List, string[] Names)[] lists) =>
        from list in lists
        from name in list.Names
        where !known.Contains(PackName(name))
        select $"{file} [{list.List}] names '{name}', which is no pack of this content";

    private static string ReadIfPresent(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex PackNamePattern();
}
