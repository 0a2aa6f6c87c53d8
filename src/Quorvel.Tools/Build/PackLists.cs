using System.Text.RegularExpressions;
using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// The unload policy and deferred-download category of each pack, from <c>content/bundles/BundleExtraInfo.txt</c>
/// and <c>BundleExtraPackageInfo.txt</c> (the list text of <see cref="BundleExtraListText"/>). A list names a
/// pack by its bundle name ("ui", "effects_boss") or by its pack name (the 32-digit MD5). The compression lists
/// are read and not used: bundles are always the engine's deterministic zip. Where a list file is missing, the
/// text resource "BundleExtraInfo" among the content's built-in resources stands in, as the player's own lookup has it.
/// </summary>
public sealed partial class PackLists(BundleExtraCacheInfo cache, BundleExtraPackageInfo packages)
{
    /// <summary>Where each list's text was found, in the words of <see cref="BundleExtraInfoUtils.GetBundleExtraText(string)"/>.</summary>
    public IReadOnlyList<string> Sources { get; private init; } = [];

    public static PackLists Load(ContentFolders content)
    {
        var sources = new List<string>();
        string Text(string path) => BundleExtraInfoUtils.GetBundleExtraText(path, name => BuiltInText(content, name), sources.Add);
        return new PackLists(BundleExtraCacheInfo.Parse(Text(content.CacheListPath)), BundleExtraPackageInfo.Parse(Text(content.PackageListPath)))
        {
            Sources = sources,
        };
    }

    // A text resource is loaded by its name without extension.
    private static string? BuiltInText(ContentFolders content, string name)
    {
        var path = Path.Combine(content.Root, BuiltContent.ResourcesFolder, name + ".txt");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>Sets the cache type and package category of every pack; names that match no pack are returned as warnings.</summary>
    public IReadOnlyList<string> Apply(IReadOnlyCollection<XManifest.Pack> packs)
    {
        var catalogue = XManifest.Instance;
        string[] notCache = PackNames(cache.NotCache), inScene = PackNames(cache.CacheInScene), allTime = PackNames(cache.CacheAllTime);
        string[] first = PackNames(packages.PackgesCategory1), second = PackNames(packages.PackgesCategory2), third = PackNames(packages.PackgesCategory3);
        foreach (var pack in packs)
        {
            catalogue.SetupBundleCacheType(pack, notCache, inScene, allTime);
            catalogue.SetupBundlePackageType(pack, first, second, third);
        }

        var known = packs.Select(p => p.name).ToHashSet(StringComparer.Ordinal);
        return Unmatched(ContentFolders.CacheListFileName, known, (nameof(cache.NotCache), cache.NotCache), (nameof(cache.CacheInScene), cache.CacheInScene),
                (nameof(cache.CacheAllTime), cache.CacheAllTime))
            .Concat(Unmatched(ContentFolders.PackageListFileName, known, (nameof(packages.PackgesCategory1), packages.PackgesCategory1),
                (nameof(packages.PackgesCategory2), packages.PackgesCategory2), (nameof(packages.PackgesCategory3), packages.PackgesCategory3)))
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

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex PackNamePattern();
}
