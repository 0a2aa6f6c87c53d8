using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>
/// Everything one build makes, in memory: the catalogue and its bytes, the player's files (relative to the
/// output folder) and the served files (relative to the platform folder of the content server).
/// </summary>
public sealed class BuiltContent
{
    public const string ResourcesFolder = "Resources";
    public const string StreamingBundleFolder = "StreamingAssets/bundle";
    public const string BuiltInManifestPath = ResourcesFolder + "/" + XManifest.name + ".json";

    public required XManifest.XManifestInfo Manifest { get; init; }

    public required byte[] ManifestBytes { get; init; }

    public uint ManifestChecksum => GHelper.CrcHash(ManifestBytes);

    public required IReadOnlyList<BuiltPack> Packs { get; init; }

    public required IReadOnlyList<LooseFile> Files { get; init; }

    public required IReadOnlyList<OutputFile> PlayerFiles { get; init; }

    public required IReadOnlyList<string> Warnings { get; init; }

    /// <summary>The remote manifest's name in the platform folder: "manifest.&lt;crc&gt;".</summary>
    public string ServedManifestPath => ServedName(XManifest.name, ManifestChecksum);

    /// <summary>The entry files as the resource update asks for them, each under its name and checksum.</summary>
    public IEnumerable<OutputFile> ServedEntries() =>
        Packs.Select(p => new OutputFile(ServedName("bundle/" + p.Plan.PackName, p.Checksum), p.Bundle, $"pack '{p.Plan.BundleName}'"))
            .Concat(Files.Select(f => new OutputFile(ServedName(f.Name, GHelper.CrcHash(f.Bytes)), f.Bytes, f.Source)));

    public static string ServedName(string name, uint checksum) => $"{name}.{checksum}";
}
