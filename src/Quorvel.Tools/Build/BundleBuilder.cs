/*
 * Packs content files into bundles and works out which packs must be loaded before each one. The
 * constructor indexes the files of all bundled packs first, so Build can resolve a reference to a
 * pack that is built later. Build then handles one pack per call, adding its files, checking sheet
 * textures and collecting dependencies and atlases. Warnings pile up across calls in one shared
 * list, so it is complete only after the last Build.
 */
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Tools.Build;

/// <summary>
/// Makes each pack's bundle (assets and scenes at "Assets/BundledRes/&lt;path&gt;") and reads its data files:
/// a reference to a bundled asset of another pack makes that pack a dependency (bundles resolve references
/// through the bundles already loaded); a sprite sheet's texture must be in the sheet's own pack, since the
/// sheet reads it from its own bundle.
/// </summary>
public sealed class BundleBuilder
{
    private const string AddressRoot = Defines.AssetBundleSourcePath + "/";

    private readonly Dictionary<string, PlannedPack> _packOfPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Serves references written without an extension. When "ui/a.png" and "ui/a.sprite" share the
    /// key "ui/a", the first one indexed keeps it.
    /// </summary>
    private readonly Dictionary<string, PlannedPack> _packOfBareName = new(StringComparer.Ordinal);
    private readonly List<string> _warnings = [];

    public BundleBuilder(IEnumerable<PlannedPack> packs)
    {
        // Built-in packs stay out of the index because their paths belong to another tree and
        // could match a bundled path by accident.
        foreach (var pack in packs.Where(p => !p.BuiltIn))
        {
            foreach (var file in pack.Assets.Concat(pack.Scenes))
            {
                _packOfPath[file.Path] = pack;
                _packOfBareName.TryAdd(RelativePath.WithoutExtension(file.Path), pack);
            }
        }
    }

    /// <summary>References to bundled assets that no pack holds: the player would leave them empty.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    public static string AddressOf(string path) => AddressRoot + path;

    public BuiltPack Build(PlannedPack pack)
    {
        var writer = new BundleWriter();
        // A sorted set drops repeats and gives an ordinal order that does not depend on where the
        // references appear.
        var dependencies = new SortedSet<string>(StringComparer.Ordinal);
        var atlases = new List<AtlasFile>();
        foreach (var file in pack.Assets.Concat(pack.Scenes))
        {
            var where = $"{pack.Tree}/{file.Path}";
            var bytes = file.ReadAllBytes();
            try
            {
                writer.Add(AddressOf(file.Path), bytes);
            }
            catch (ArgumentException e)
            {
                // Rethrown as a content error so that the message names the file's tree and path.
                throw new ContentBuildException($"{where}: {e.Message}");
            }

            // Other files go into the bundle as bytes only; they are not parsed for references.
            if (!DataFileReferences.IsDataFile(file.Path))
            {
                continue;
            }

            var references = DataFileReferences.Read(where, file.Path, bytes);
            CheckTextures(pack, file, where, references);
            // The texture check above covers built-in packs too, but only bundled packs record
            // dependencies.
            if (!pack.BuiltIn)
            {
                AddDependencies(pack, where, references, dependencies);
            }

            if (RelativePath.Extension(file.Path).Equals(AtlasFile.Extension, StringComparison.OrdinalIgnoreCase))
            {
                atlases.Add(new AtlasFile(file.Path, references.Tag ?? RelativePath.Name(file.Path), references.SpriteNames));
            }
        }

        var bundle = writer.ToArray();
        return new BuiltPack(pack, bundle, GHelper.CrcHash(bundle), [.. dependencies], atlases);
    }

    private static void CheckTextures(PlannedPack pack, ContentFile sheet, string where, DataFileReferences references)
    {
        foreach (var texture in references.Textures)
        {
            var path = RelativePath.Sibling(sheet.Path, texture);
            if (path is null)
            {
                throw new ContentBuildException($"{where}: the texture '{texture}' is not a usable path relative to the sheet");
            }

            // Only the pack's assets count, and the path must match exactly, including case and
            // extension.
            if (!pack.Assets.Any(a => a.Path == path))
            {
                throw new ContentBuildException(
                    $"{where}: its texture {path} is not in the same pack '{pack.BundleName}' (a sheet reads its texture from its own bundle); " +
                    "put both under one rule");
            }
        }
    }

    private void AddDependencies(PlannedPack pack, string where, DataFileReferences references, SortedSet<string> dependencies)
    {
        foreach (var reference in references.Assets)
        {
            // References outside the bundled tree are passed over without a warning.
            if (!reference.StartsWith(AddressRoot, StringComparison.Ordinal))
            {
                continue;
            }

            var path = reference[AddressRoot.Length..];
            // "Assets/BundledRes/ui/a.png" becomes "ui/a.png" and is found by full path; "ui/a"
            // misses there and falls back to the bare name.
            var holder = _packOfPath.GetValueOrDefault(path) ?? _packOfBareName.GetValueOrDefault(path);
            if (holder is null)
            {
                _warnings.Add($"{where} refers to {reference}, which is not among the bundled assets");
            }
            else if (holder != pack)
            {
                // References within the same pack add nothing, so a pack never depends on itself.
                dependencies.Add(holder.PackName);
            }
        }
    }
}
