using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// Which pack each content file goes to, by the rules (with the path's extension left off, as the loader asks).
/// Files in sub-folders of <c>Resources/</c> form packs located in the built-in resources; files at its top
/// (the start scenes, the localisation table) are the player's own and stay out of the catalogue, as do those a
/// <c>DoNotPack</c> rule keeps out. <c>BundledRes/</c> files form bundles, or loose data files under a
/// <c>DoNotPack</c> rule.
/// </summary>
public sealed class PackPlan
{
    private readonly SortedDictionary<string, PlannedPack> _packs = new(StringComparer.Ordinal);

    private PackPlan(IReadOnlyList<BundlePackRule> rules)
    {
        Rules = rules;
    }

    public IReadOnlyList<BundlePackRule> Rules { get; }

    /// <summary>Packs in bundle-name order.</summary>
    public IReadOnlyList<PlannedPack> Packs => _packs.Values.OrderBy(p => p.BundleName, StringComparer.Ordinal).ToArray();

    /// <summary><c>BundledRes/</c> files kept out of bundles: catalogued as loose data files.</summary>
    public List<ContentFile> LooseFiles { get; } = [];

    public static PackPlan Make(ContentFolders content, IReadOnlyList<BundlePackRule> rules)
    {
        var plan = new PackPlan(rules);
        foreach (var file in content.Resources().Where(f => f.Path.Contains('/')))
        {
            plan.Place(file, builtIn: true);
        }

        foreach (var file in content.BundledRes())
        {
            if (!plan.Place(file, builtIn: false))
            {
                plan.LooseFiles.Add(file);
            }
        }

        return plan;
    }

    private bool Place(ContentFile file, bool builtIn)
    {
        var bundleName = BundlePackRule.CalculateBundleNameByPath(RelativePath.WithoutExtension(file.Path), Rules);
        if (bundleName is null)
        {
            return false;
        }

        var packName = GHelper.Md5Sum(bundleName);
        if (!_packs.TryGetValue(packName, out var pack))
        {
            _packs[packName] = pack = new PlannedPack(bundleName, packName, builtIn);
        }
        else if (pack.BuiltIn != builtIn)
        {
            var other = pack.Assets.Concat(pack.Scenes).First();
            throw new ContentBuildException(
                $"{(builtIn ? "Resources" : "BundledRes")}/{file.Path} and {pack.Tree}/{other.Path} fall into the same pack '{bundleName}', " +
                "but one is built in and the other bundled; give them different folders or rules");
        }

        pack.Add(file);
        return true;
    }
}
