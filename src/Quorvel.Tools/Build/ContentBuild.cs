/*
 * Runs the whole content build in memory, from pack rules to the list of files the player ships
 * with. Rules give a plan, the plan gives bundles and loose files, and those give the catalogue,
 * which is serialized before the player's files are gathered. Each stage needs the results of the
 * one before, and faults in the content stop the run with a ContentBuildException.
 */
using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>Builds a content folder into a <see cref="BuiltContent"/>; nothing is written to disk.</summary>
public static class ContentBuild
{
    public static BuiltContent Run(ContentFolders content)
    {
        var rules = PackRulesFile.Load(content);
        var plan = PackPlan.Make(content, rules);
        var bundles = new BundleBuilder(plan.Packs);
        // ToArray forces every pack to be built here; left lazy, the bundle warnings would still
        // be missing when they are gathered below.
        var packs = plan.Packs.Select(bundles.Build).ToArray();
        // Scripts and loose files are merged and sorted by ordinal name, so the catalogue order
        // does not depend on which source a file came from.
        var files = ScriptModules.Collect(content)
            .Select(s => new LooseFile(s.ContainerPath, $"scripts/{s.Source.Path}", s.Bytes))
            .Concat(plan.LooseFiles.Select(f => new LooseFile(f.Path, $"BundledRes/{f.Path}", f.ReadAllBytes())))
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToArray();

        var catalogue = new CatalogueBuilder(rules, PackLists.Load(content));
        var manifest = catalogue.Build(packs, files);
        // Serialized once: the checksum and the player's built-in copy both use this same array.
        var manifestBytes = ManifestDocument.Serialize(manifest);
        // Taken after the catalogue is built, since that step adds warnings too. PlayerFiles may
        // append to this same list, which is also the one the result exposes.
        var warnings = content.Warnings.Concat(bundles.Warnings).Concat(catalogue.Warnings).ToList();
        return new BuiltContent
        {
            Manifest = manifest,
            ManifestBytes = manifestBytes,
            Packs = packs,
            Files = files,
            PlayerFiles = PlayerFiles(content, manifest, manifestBytes, packs, files, warnings),
            Warnings = warnings,
        };
    }

    private static IReadOnlyList<OutputFile> PlayerFiles(ContentFolders content, XManifest.XManifestInfo manifest, byte[] manifestBytes,
        IReadOnlyList<BuiltPack> packs, IReadOnlyList<LooseFile> files, List<string> warnings)
    {
        var output = new List<OutputFile>();
        output.AddRange(content.Resources().Select(f => Resource(f.Path, f.ReadAllBytes(), $"Resources/{f.Path}")));
        // Missing settings only cause a warning, and the build goes on.
        if (File.Exists(content.BuildSettingsPath))
        {
            output.Add(Resource(BuildSettings.FileName, File.ReadAllBytes(content.BuildSettingsPath), "settings/" + BuildSettings.FileName));
        }
        else
        {
            warnings.Add($"no {content.BuildSettingsPath}: the player will boot without a version service or SDK keys");
        }

        output.Add(new OutputFile(BuiltContent.BuiltInManifestPath, manifestBytes, "the catalogue"));
        output.AddRange(files.Select(f => Resource(f.BuiltInPath, f.Bytes, f.Source)));
        // Only streaming packs are copied as bundles. Packs located in the resources are already
        // covered by the raw Resources files added first, and deferred packs are left out of the
        // player.
        var shipped = manifest.packs!.Where(p => p.location == XManifest.Location.Streaming).Select(p => p.name).ToHashSet(StringComparer.Ordinal);
        output.AddRange(packs.Where(p => shipped.Contains(p.Plan.PackName))
            .Select(p => new OutputFile($"{BuiltContent.StreamingBundleFolder}/{p.Plan.PackName}", p.Bundle, $"pack '{p.Plan.BundleName}'")));
        // Runs last because a clash can arise between any two of the sources above.
        CheckPlayerPaths(output);
        return output;
    }

    private static OutputFile Resource(string path, byte[] bytes, string source) => new($"{BuiltContent.ResourcesFolder}/{path}", bytes, source);

    // The catalogue is looked up as the resource "manifest" whatever its extension, so nothing else may use that name.
    private static void CheckPlayerPaths(IReadOnlyList<OutputFile> output)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var reserved = RelativePath.WithoutExtension(BuiltContent.BuiltInManifestPath);
        foreach (var file in output)
        {
            if (!seen.TryAdd(file.Path, file.Source))
            {
                throw new ContentBuildException($"{seen[file.Path]} and {file.Source} would both be the player's {file.Path}");
            }

            // "Resources/manifest.txt" reduces to the reserved "Resources/manifest" and is
            // refused, while "Resources/ui/manifest.txt" passes. The catalogue's own path is
            // exempt.
            if (RelativePath.WithoutExtension(file.Path) == reserved && file.Path != BuiltContent.BuiltInManifestPath)
            {
                throw new ContentBuildException($"{file.Source}: the name '{XManifest.name}' at the top of Resources/ is the catalogue's");
            }
        }
    }
}
