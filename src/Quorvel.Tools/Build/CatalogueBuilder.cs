using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// Turns the built packs and files into catalogue records. Packs gathered from <c>Resources/</c> are located
/// there; packs of a deferred category are not shipped and will land in the data folder; the others ship in
/// the streaming assets. Files are built in (the loader reads them from the resources until an update brings a
/// newer copy). Every name the loader's index keys on must be unique, or one asset would hide another.
/// </summary>
public sealed class CatalogueBuilder(IReadOnlyList<BundlePackRule> rules, PackLists lists)
{
    private readonly List<string> _warnings = [];

    public IReadOnlyList<string> Warnings => _warnings;

    public XManifest.XManifestInfo Build(IReadOnlyList<BuiltPack> packs, IReadOnlyList<LooseFile> files)
    {
        var records = packs.Select(PackRecord).ToArray();
        _warnings.AddRange(lists.Apply(records));
        for (var i = 0; i < packs.Count; i++)
        {
            records[i].location = LocationOf(packs[i].Plan, records[i]);
        }

        var info = new XManifest.XManifestInfo
        {
            packs = [.. records],
            files = [.. files.Select(FileRecord)],
            scenes = [.. packs.Zip(records).Where(p => !p.First.Plan.BuiltIn).SelectMany(p => SceneRecords(p.First, p.Second))],
            spritePacks = [.. packs.Zip(records).SelectMany(p => AtlasRecords(p.First, p.Second))],
            bundleRules = [.. rules],
        };
        CheckUnique(packs.Where(p => !p.Plan.BuiltIn).SelectMany(p => p.Plan.Scenes).Select(s => (RelativePath.Name(s.Path), "BundledRes/" + s.Path)), "scene name");
        CheckUnique(info.spritePacks.Select(s => (s.name, s.realName)), "atlas tag");
        CheckIndexKeys(packs, files);
        return info;
    }

    private static XManifest.Pack PackRecord(BuiltPack built) => new()
    {
        name = built.Plan.PackName,
        checksum = built.Checksum,
        size = (uint)built.Bundle.Length,
        files = built.Plan.Assets.Select(a => a.Path).ToArray(),
        dependencies = built.Dependencies,
    };

    private static XManifest.Location LocationOf(PlannedPack plan, XManifest.Pack record)
    {
        if (plan.BuiltIn)
        {
            return record.packageType == XManifest.PackageType.None
                ? XManifest.Location.Resource
                : throw new ContentBuildException(
                    $"pack '{plan.BundleName}' is built in (Resources/) and cannot wait for a deferred download ({record.packageType})");
        }

        return record.packageType == XManifest.PackageType.None ? XManifest.Location.Streaming : XManifest.Location.Data;
    }

    private static XManifest.File FileRecord(LooseFile file) => new()
    {
        name = file.Name,
        checksum = GHelper.CrcHash(file.Bytes),
        size = (uint)file.Bytes.Length,
        location = XManifest.Location.Resource,
    };

    private static IEnumerable<XManifest.Scene> SceneRecords(BuiltPack built, XManifest.Pack record) =>
        built.Plan.Scenes.Select(scene => new XManifest.Scene
        {
            name = RelativePath.Name(scene.Path),
            bundle = record.name,
            location = record.location,
            packageType = record.packageType,
        });

    private static IEnumerable<XManifest.SpritePack> AtlasRecords(BuiltPack built, XManifest.Pack record) =>
        built.Atlases.Select(atlas => new XManifest.SpritePack
        {
            name = atlas.Tag,
            realName = atlas.Path,
            packable = atlas.Packable(),
            location = record.location,
        });

    private static void CheckUnique(IEnumerable<(string Key, string Owner)> items, string what)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, owner) in items)
        {
            if (!seen.TryAdd(key, owner))
            {
                throw new ContentBuildException($"{seen[key]} and {owner} have the same {what} '{key}'");
            }
        }
    }

    // Built-in packs may hold "a.png" beside "a.sprite": the resources tell them apart by type. A bundle is
    // asked for the one full name the index remembers, so elsewhere the name without extension must be unique.
    private static void CheckIndexKeys(IReadOnlyList<BuiltPack> packs, IReadOnlyList<LooseFile> files)
    {
        var owners = new Dictionary<string, (string Where, PlannedPack? BuiltInPack)>(StringComparer.Ordinal);
        var entries = files.Select(f => (f.Name, f.Source, (PlannedPack?)null))
            .Concat(packs.SelectMany(p => p.Plan.Assets.Select(a => (a.Path, $"{p.Plan.Tree}/{a.Path}", p.Plan.BuiltIn ? p.Plan : null))));
        foreach (var (name, where, builtInPack) in entries)
        {
            var key = RelativePath.WithoutExtension(name);
            if (owners.TryGetValue(key, out var earlier) && (builtInPack is null || earlier.BuiltInPack != builtInPack))
            {
                throw new ContentBuildException(
                    $"{earlier.Where} and {where} are both '{key}' to the loader, which finds assets by path without extension; rename one");
            }

            owners.TryAdd(key, (where, builtInPack));
        }
    }
}
