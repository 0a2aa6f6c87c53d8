/*
 * Compares what the server hands out with what the client's manifest code asks for. The first test
 * goes over HTTP from the version answer to the manifest and on to packs and files, building each
 * address from the answer before it and checking bodies by checksum. The second needs no server
 * and compares the android and ios trees on disk.
 */
using System.Text.Json;
using Quorvel.Client;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>The published tree, served by the tool's server, walked the way the resource update walks it.</summary>
public sealed class ServedTreeTests
{
    [Fact]
    public async Task Every_entry_the_update_asks_for_is_served_under_that_name_with_that_checksum()
    {
        using var sample = SampleContent.Built();
        // One script and one scene change, so the diff below must hold exactly one file and one
        // pack; a changed checksum on anything else would add an entry.
        sample.Write("scripts/game/ui/hud.lua", "return { shown = false }\n");
        sample.Write("BundledRes/scenes/Shop.scene", """{ "version": 1, "objects": [ { "id": 1, "name": "Till" } ] }""");
        sample.PublishChanges();

        await using var server = await sample.ServeAsync();
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        var record = await VersionRecord(http);
        Assert.Equal((100, 1126), (record.MainVersion, record.SubVersion));

        var resourceRoot = $"{record.ResRoot}{XManifest.GetPlatformFolder("Android")}/";
        // The manifest is named by its own checksum, so the version record has to be read first.
        // The query part must not keep the server from finding the file.
        var manifestBytes = await http.GetByteArrayAsync($"{resourceRoot}manifest.{record.ManifestChecksumGroup.android}?r=1766448000");
        Assert.Equal(record.ManifestChecksumGroup.android, GHelper.CrcHash(manifestBytes));
        var remote = XManifest.XManifestInfo.Parse(System.Text.Encoding.UTF8.GetString(manifestBytes));

        // The test initialises the catalogue itself, which is all the diff needs, as no asset is
        // loaded here.
        using var hooks = ClientAssetHooks.For(sample, initialize: false);
        XManifest.Instance.Initialize();
        var update = XManifest.Instance.GenerateManifestDiff(remote).Select(d => (d.type, d.remote.name)).ToArray();
        // Order counts in this comparison: the pack comes before the file.
        Assert.Equal(
            new[] { (XManifest.EntryType.Pack, SampleContent.Pack("scenes_shop")), (XManifest.EntryType.File, LuaFilePicker.ContainerPath(SampleContent.HudModule)) },
            update);

        // A device without a catalogue of its own asks for everything.
        XManifest.Instance.Clear();
        // Entries of other types are left out so that the count can be set against packs plus
        // files.
        var everything = XManifest.Instance.GenerateManifestDiff(remote).Where(d => d.type is XManifest.EntryType.Pack or XManifest.EntryType.File).ToArray();
        Assert.Equal(remote.packs!.Count + remote.files!.Count, everything.Length);
        foreach (var entry in everything.Select(d => d.remote))
        {
            // Packs lie in the bundle folder and files directly under the platform folder, both
            // with the checksum after the last dot.
            var url = (entry.type == XManifest.EntryType.Pack ? resourceRoot + "bundle/" : resourceRoot) + entry.name + "." + entry.checksum;
            var bytes = await http.GetByteArrayAsync(url);
            Assert.Equal((entry.checksum, entry.size), (GHelper.CrcHash(bytes), (uint)bytes.Length));
        }
    }

    [Fact]
    public void The_ios_tree_sits_beside_the_android_one_with_the_same_manifest()
    {
        using var sample = SampleContent.Built();

        // The sample was already built once without a platform option, which filled the android
        // tree; this run adds the ios one from the same content.
        ToolRun.Succeeding("build", "--content", sample.Content, "--out", sample.Out, "--server-root", sample.ServerRoot, "--platform", "ios");

        using var version = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(sample.ServerRoot, "version.json")));
        var checksums = version.RootElement.GetProperty("ver").GetProperty("default").GetProperty("ManifestChecksumGroup");
        var android = checksums.GetProperty("android").GetUInt32();
        Assert.Equal(android, checksums.GetProperty("ios").GetUInt32());
        // Differences ignores write times. A missing folder gives an empty snapshot, so two absent
        // trees would also compare as equal; the file check that follows rules that out.
        Assert.Empty(TreeSnapshot.Of(Path.Combine(sample.ServerRoot, "android")).Differences(TreeSnapshot.Of(Path.Combine(sample.ServerRoot, "ios"))));
        Assert.True(File.Exists(Path.Combine(sample.ServerRoot, "ios", $"manifest.{android}")));
    }

    private static async Task<GameConfig.VersionInfo> VersionRecord(HttpClient http)
    {
        // In the server's answer the default record is a string that itself holds JSON, so it is
        // parsed a second time. In version.json on disk the same place holds an object.
        using var answer = JsonDocument.Parse(await http.GetStringAsync("/api/ver/get2?ver=1.0.1125&udid=u&os=android&time=1&appid=a"));
        var text = answer.RootElement.GetProperty("data").GetProperty("ver").GetProperty("default").GetString()!;
        return JsonSerializer.Deserialize<GameConfig.VersionInfo>(text)!;
    }
}
