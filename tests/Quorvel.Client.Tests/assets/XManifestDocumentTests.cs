/*
 * Saves manifests as JSON and reads them back, checking both the round trip and the exact shape of
 * the document. An empty path makes Save write the persistent manifest, the file that Initialize
 * then reads; a given path is written as it stands. Describe flattens a manifest to text so that
 * two of them compare in one assertion, while other tests inspect the raw bytes or parse
 * handwritten JSON.
 */
using System.Text;
using System.Text.Json;
using Quorvel.Client;
using static Quorvel.Client.XManifest;

namespace Quorvel.Client.Tests.Assets;

public class XManifestDocumentTests : AssetsTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saving_and_reloading_reproduces_every_table(bool pretty)
    {
        var saved = ManifestSamples.Loaded(ManifestSamples.Rich());
        saved.Save("", pretty);

        var loaded = new XManifest();
        loaded.Initialize();

        Assert.Equal(Describe(saved), Describe(loaded));
        // The kind is not written to the document, so reading must set it from the array that held
        // the entry.
        Assert.Equal(EntryType.Pack, loaded.GetPack("shared")!.type);
        Assert.Equal(EntryType.File, loaded.GetFile("files/785cccdaeb9507755054a341b43ac412")!.type);
        Assert.Equal(EntryType.Scene, loaded.GetScene("Kitchen")!.type);
        Assert.Equal(EntryType.SpritePack, loaded.GetSpritePack("icons")!.type);
        // The sprite is found through the folder "ui/食物" in the pack's packable list, not by a
        // name of its own.
        Assert.Same(loaded.GetSpritePack("icons"), loaded.FindPackBySprite("ui/食物/rice.png"));
        // Only the last extension is cut for the index, so "fx/hit.big.prefab" is found as
        // "fx/hit.big".
        Assert.Equal("fx/hit.big.prefab", loaded.Find("fx/hit.big")!.fullName);
        Assert.DoesNotContain(Env.Log, line => line.StartsWith("error"));
    }

    [Fact]
    public void Document_carries_integers_unsigned_decimals_and_all_five_arrays()
    {
        ManifestSamples.Loaded(ManifestSamples.Rich()).Save("", false);
        var bytes = System.IO.File.ReadAllBytes(Env.PersistentManifest);
        var text = Encoding.UTF8.GetString(bytes);

        // 0xEF is the first of the three bytes of a UTF-8 byte-order mark.
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.DoesNotContain('\n', text);
        // Written as a signed integer, this checksum would appear as -1.
        Assert.Contains("\"checksum\":4294967295", text);
        Assert.Contains("\"size\":2147483649", text);
        Assert.Contains("ui/食物", text);
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        // The names are sorted before comparing, so the order of members may change, but a missing
        // or additional one fails.
        Assert.Equal(["bundleRules", "files", "packs", "scenes", "spritePacks"], root.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        var pack = root.GetProperty("packs")[0];
        Assert.Equal(
            ["cacheType", "checksum", "compressionType", "dependencies", "files", "location", "name", "packageType", "size"],
            pack.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        // Enumerations are stored as numbers: Streaming is 2, InScene 1, Package3 3 and Zip 1.
        // Renumbering them would change the meaning of saved documents.
        Assert.Equal(2, pack.GetProperty("location").GetInt32());
        Assert.Equal(1, pack.GetProperty("cacheType").GetInt32());
        Assert.Equal(3, pack.GetProperty("packageType").GetInt32());
        Assert.Equal(1, pack.GetProperty("compressionType").GetInt32());
        Assert.Equal("shared", root.GetProperty("scenes")[0].GetProperty("bundle").GetString());
        Assert.Equal(2, root.GetProperty("spritePacks")[0].GetProperty("packable").GetArrayLength());
        var rule = root.GetProperty("bundleRules")[0];
        // The sample rule was made with "ui"; the directory is stored with a closing slash.
        Assert.Equal("ui/", rule.GetProperty("directory").GetString());
        Assert.Equal(1, rule.GetProperty("rule").GetInt32());
        // The rule is written twice, as a number and by name.
        Assert.Equal("PackToRootFolder", rule.GetProperty("_rule").GetString());
    }

    [Fact]
    public void Document_written_elsewhere_reads_with_any_key_order_and_missing_members()
    {
        const string text = """
            {"bundleRules":[{"_rule":"DoNotPack","rule":3,"directory":"raw/"}],
             "packs":[{"size":10,"name":"p","files":["a/b.prefab"],"checksum":3000000000,"location":1,"cacheType":0,"packageType":2,"compressionType":0,"dependencies":[]}],
             "spritePacks":[{"name":"s","realName":"atlas","checksum":0,"location":0,"cacheType":0,"packageType":0,"compressionType":0,"size":0}],
             "files":[]}
            """;

        var info = XManifestInfo.Parse(text);

        var pack = Assert.Single(info.packs!);
        Assert.Equal(3000000000u, pack.checksum);
        Assert.Equal(PackageType.Package2, pack.packageType);
        Assert.Equal(EntryType.Pack, pack.type);
        // A sprite pack without the member keeps an empty array, whereas a whole table that is
        // absent stays null.
        Assert.Empty(info.spritePacks![0].packable);
        Assert.Null(info.scenes);
        Assert.Equal(BundlePackRuleDefine.DoNotPack, info.bundleRules![0].rule);
    }

    [Fact]
    public void Save_replaces_the_whole_earlier_file_through_a_temporary_one()
    {
        var path = Path.Combine(Env.Root, "copy.json");
        // The old content is far longer than the new. Writing over it without truncating would
        // leave the closing "{}" behind as a second value, and parsing would fail.
        System.IO.File.WriteAllText(path, new string(' ', 100_000) + "{}");
        var manifest = ManifestSamples.Loaded(new XManifestInfo().Init());
        manifest.Add(ManifestSamples.File("one"));

        manifest.Save(path, true);

        Assert.Single(XManifestInfo.Parse(System.IO.File.ReadAllText(path)).files!);
        // Only the target remains in the folder, so the temporary file was moved or removed.
        Assert.Equal(["copy.json"], Directory.EnumerateFiles(Env.Root).Select(Path.GetFileName));
    }

    /// <summary>
    /// Entries are listed in the order the tables yield them, so a round trip that reorders a table
    /// also counts as a difference.
    /// </summary>
    private static string Describe(XManifest manifest)
    {
        var lines = new List<string>();
        lines.AddRange(manifest.GetPacks().Values.Select(p => $"pack {Fields(p)} files={string.Join(",", p.files)} deps={string.Join(",", p.dependencies)}"));
        lines.AddRange(manifest.GetFiles().Values.Select(f => $"file {Fields(f)}"));
        lines.AddRange(manifest.GetScenes().Values.Select(s => $"scene {Fields(s)} bundle={s.bundle}"));
        lines.AddRange(manifest.GetSpritePacks().Values.Select(s => $"sprites {Fields(s)} real={s.realName} packable={string.Join(",", s.packable)}"));
        lines.AddRange(manifest.GetBundleRules().Select(r => $"rule {r.directory} {r.rule} {r._rule}"));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Covers the fields common to the entry kinds, including the type, which the document itself
    /// does not carry. A new common field must be added here, or the round trip would lose it
    /// unnoticed.
    /// </summary>
    private static string Fields(Entry e) =>
        $"{e.type} {e.name} {e.checksum} {e.location} {e.cacheType} {e.packageType} {e.compressionType} {e.size}";
}
