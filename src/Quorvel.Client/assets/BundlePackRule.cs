namespace Quorvel.Client;

/// <summary>One bundling rule of the catalogue: the assets whose path starts with <see cref="directory"/> are bundled by <see cref="rule"/>.</summary>
public class BundlePackRule
{
    // Same value as Defines.ABNameSeparatorChar; bundle names built here and by the tools must agree.
    private const char ABNameSeparatorChar = '_';

    public static readonly BundlePackRule DefaultRule = new("/", BundlePackRuleDefine.PackToParentFolder);

    public string directory;
    public BundlePackRuleDefine rule;

    /// <summary>The member name of <see cref="rule"/>, kept so the document reads well; loading goes by <see cref="rule"/>.</summary>
    public string _rule;

    public BundlePackRule()
    {
        directory = string.Empty;
        rule = BundlePackRuleDefine.PackOneByOne;
        _rule = nameof(BundlePackRuleDefine.PackOneByOne);
    }

    public BundlePackRule(string dir, BundlePackRuleDefine r)
    {
        directory = dir.EndsWith('/') ? dir : dir + "/";
        rule = r;
        _rule = r.ToString();
    }

    /// <summary>
    /// The bundle name of an asset path by the first rule whose folder is a prefix of it (else
    /// <see cref="DefaultRule"/>), or null when that rule keeps the asset out of bundles.
    /// </summary>
    public static string? CalculateBundleNameByPath(string path, IEnumerable<BundlePackRule> allRules)
    {
        var chosen = allRules.FirstOrDefault(r => path.StartsWith(r.directory, StringComparison.Ordinal)) ?? DefaultRule;
        var bundleName = chosen.rule switch
        {
            BundlePackRuleDefine.PackOneByOne => path,
            BundlePackRuleDefine.PackToRootFolder => chosen.directory.Trim('/'),
            BundlePackRuleDefine.PackToParentFolder => ParentFolder(path),
            _ => null,
        };
        return bundleName?.Replace('/', ABNameSeparatorChar).ToLowerInvariant();
    }

    private static string ParentFolder(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? string.Empty : path[..slash];
    }
}
