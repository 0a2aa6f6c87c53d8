namespace Quorvel.Tools.Build;

/// <summary>
/// The parts of a content folder: <c>Resources/</c> (built in as they are), <c>settings/buildsettings.json</c>,
/// <c>BundledRes/</c> (bundled by the pack rules), <c>scripts/</c> (Lua modules) and <c>bundles/</c> (the pack
/// rules and the two pack lists). Missing parts are empty.
/// </summary>
public sealed class ContentFolders
{
    public const string RulesFileName = "rules.json";
    public const string CacheListFileName = "BundleExtraInfo.txt";
    public const string PackageListFileName = "BundleExtraPackageInfo.txt";

    public ContentFolders(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            throw new ContentBuildException($"the content folder {Root} does not exist");
        }
    }

    public string Root { get; }

    public string BuildSettingsPath => Path.Combine(Root, "settings", Quorvel.Client.BuildSettings.FileName);

    public string RulesPath => Path.Combine(Root, "bundles", RulesFileName);

    public string CacheListPath => Path.Combine(Root, "bundles", CacheListFileName);

    public string PackageListPath => Path.Combine(Root, "bundles", PackageListFileName);

    private IReadOnlyList<ContentFile>? _resources, _bundledRes;
    private readonly List<string> _warnings = [];

    /// <summary>What reading the parts found wrong without stopping the build (a model that could not be imported).</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    // Models become the assets made from them here, once, so every later step sees only engine assets.
    public IReadOnlyList<ContentFile> Resources()
        => _resources ??= Models.ModelFiles.Expand("Resources", FilesUnder("Resources"), "", _warnings);

    public IReadOnlyList<ContentFile> BundledRes()
        => _bundledRes ??= Models.ModelFiles.Expand("BundledRes", FilesUnder("BundledRes"), Quorvel.Client.Defines.AssetBundleSourcePath + "/", _warnings);

    public IReadOnlyList<ContentFile> Scripts() => FilesUnder("scripts");

    /// <summary>
    /// The files below a part, by path inside it in ordinal order (so every build sees them in the same order).
    /// Names starting with "." (editor and version-control leftovers) are not content. A link is read where it
    /// points: content may be assembled from elsewhere.
    /// </summary>
    private IReadOnlyList<ContentFile> FilesUnder(string part)
    {
        var folder = Path.Combine(Root, part);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = false };
        var files = new List<ContentFile>();
        foreach (var full in Directory.EnumerateFiles(folder, "*", options))
        {
            var relative = Path.GetRelativePath(folder, full).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.Split('/').Any(p => p.StartsWith('.')))
            {
                continue;
            }

            if (!RelativePath.IsClean(relative))
            {
                throw new ContentBuildException($"{part}/{relative}: the name cannot be used as an asset path");
            }

            files.Add(new ContentFile(relative, full));
        }

        files.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return files;
    }
}
