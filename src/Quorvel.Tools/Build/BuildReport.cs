/*
 * Prints a finished build as text, joining the catalogue's records to the built packs and files
 * they came from. Packs are listed in build order, while files, scenes and atlases follow the
 * catalogue's lists. The joins go by pack name or file name and throw when nothing matches, so the
 * catalogue and the built lists must come from the same build.
 */
using System.Globalization;
using Quorvel.Client;

namespace Quorvel.Tools.Build;

/// <summary>What a build made, one line per pack, file, scene and atlas, then the warnings.</summary>
public static class BuildReport
{
    public static void Write(BuiltContent built, TextWriter output)
    {
        // Throws if two records share a name; the lookup below also needs a record for every built
        // pack.
        var records = built.Manifest.packs!.ToDictionary(p => p.name, StringComparer.Ordinal);
        foreach (var pack in built.Packs)
        {
            var record = records[pack.Plan.PackName];
            var extras = new List<string> { $"cache {record.cacheType}" };
            if (record.packageType != XManifest.PackageType.None)
            {
                extras.Add($"deferred {record.packageType}");
            }

            if (record.dependencies.Length > 0)
            {
                // Dependencies are stored as pack names, so each is traced back to its plan to
                // show the bundle name instead.
                extras.Add("needs " + string.Join(", ", record.dependencies.Select(d => built.Packs.First(p => p.Plan.PackName == d).Plan.BundleName)));
            }

            output.WriteLine(
                $"pack   {Shown(pack.Plan.BundleName),-24} {record.name}  {record.location,-9} {Count(pack.Plan.Assets.Count, "asset")}, " +
                $"{Count(pack.Plan.Scenes.Count, "scene")}  {Bytes(record.size)}  crc {record.checksum}  {string.Join("; ", extras)}");
        }

        foreach (var file in built.Manifest.files!)
        {
            var source = built.Files.First(f => f.Name == file.name).Source;
            output.WriteLine($"file   {file.name,-40} {source,-32} {file.location,-9} {Bytes(file.size)}  crc {file.checksum}");
        }

        foreach (var scene in built.Manifest.scenes!)
        {
            output.WriteLine($"scene  {scene.name,-24} in {Shown(built.Packs.First(p => p.Plan.PackName == scene.bundle).Plan.BundleName)}");
        }

        foreach (var atlas in built.Manifest.spritePacks!)
        {
            output.WriteLine($"atlas  {atlas.name,-24} {atlas.realName}  {Count(atlas.packable.Length, "sprite")}");
        }

        output.WriteLine($"manifest  {Bytes((uint)built.ManifestBytes.Length)}  crc {built.ManifestChecksum}");
        foreach (var warning in built.Warnings)
        {
            output.WriteLine($"warning: {warning}");
        }
    }

    /// <summary>
    /// The invariant culture keeps the grouping the same on every machine: 1234567 gives "1,234,567
    /// bytes".
    /// </summary>
    public static string Bytes(uint size) => size.ToString("N0", CultureInfo.InvariantCulture) + " bytes";

    /// <summary>
    /// Only exactly 1 stays singular: "1 asset", but "0 assets".
    /// </summary>
    private static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";

    // Files at the top of BundledRes/ under a parent-folder rule share the empty bundle name.
    private static string Shown(string bundleName) => bundleName.Length == 0 ? "(top folder)" : bundleName;
}
