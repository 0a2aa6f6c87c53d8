using System.Text.Json;
using Quorvel.Client;

namespace Quorvel.EndToEnd.Tests.Build;

public sealed class PublishTests
{
    [Fact]
    public void Publishing_a_changed_script_and_asset_adds_exactly_their_entries_and_the_next_version()
    {
        using var sample = SampleContent.Built();
        var before = TreeSnapshot.Of(sample.ServerRoot);
        var oldManifest = ServedManifest(sample, out var oldChecksum);

        sample.Write("scripts/main.lua", "print('changed')\n");
        sample.Write("BundledRes/" + SampleContent.SheetPath, TinyPng.Solid(8, 8, 0, 0, 255));
        var run = sample.Publish();

        Assert.True(run.ExitCode == 0, run.Errors);
        var manifest = ServedManifest(sample, out var checksum);
        var (main, sub) = ServedVersion(sample);
        Assert.Equal((100, 1126), (main, sub));
        Assert.NotEqual(oldChecksum, checksum);

        var container = LuaFilePicker.ContainerPath(SampleContent.MainModule);
        var icons = SampleContent.Pack("icons");
        Assert.Equal(new[] { $"file {container}", $"pack {icons}" }, Changed(oldManifest, manifest));

        // The tree gained the two new entries and the manifest under their new names; version.json changed; nothing else moved.
        var after = TreeSnapshot.Of(sample.ServerRoot);
        var newIcons = manifest.packs!.Single(p => p.name == icons).checksum;
        var newMain = manifest.files!.Single(f => f.name == container).checksum;
        Assert.Equal(
            new[] { $"android/bundle/{icons}.{newIcons}", $"android/{container}.{newMain}", $"android/manifest.{checksum}", "version.json" }.Order(StringComparer.Ordinal),
            before.Differences(after));
        Assert.Equal(["version.json"], before.Rewritten(after));

        sample.Write("BundledRes/extra/bonus.txt", "a harder bonus level\n");
        sample.PublishChanges();
        Assert.Equal((100, 1127), ServedVersion(sample));
    }

    [Fact]
    public void The_players_catalogue_differs_from_the_published_one_in_the_changed_entries_only()
    {
        using var sample = SampleContent.Built();
        sample.Write("BundledRes/ui/frame.png", TinyPng.Solid(3, 3, 90, 90, 90));
        sample.PublishChanges();

        using var hooks = ClientAssetHooks.For(sample, initialize: false);
        XManifest.Instance.Initialize();
        var diff = XManifest.Instance.GenerateManifestDiff(ServedManifest(sample, out _));

        var entry = Assert.Single(diff);
        Assert.Equal((XManifest.EntryType.Pack, SampleContent.Pack("ui")), (entry.type, entry.remote.name));
    }

    [Fact]
    public void Publishing_unchanged_content_keeps_the_version_and_writes_nothing()
    {
        using var sample = SampleContent.Built();
        var before = TreeSnapshot.Of(sample.ServerRoot);

        var run = sample.Publish();

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("nothing changed: 1.0.1125 stays", run.Output);
        var after = TreeSnapshot.Of(sample.ServerRoot);
        Assert.Empty(before.Differences(after));
        Assert.Empty(before.Rewritten(after));
    }

    [Theory]
    [InlineData(false, "the atlas 'more' is new")]
    [InlineData(true, "the atlas 'coins' is changed")]
    public void A_new_or_moved_atlas_is_refused_and_the_tree_stays(bool move, string message)
    {
        using var sample = SampleContent.Built();
        var before = TreeSnapshot.Of(sample.ServerRoot);
        if (move)
        {
            sample.Delete("BundledRes/" + SampleContent.AtlasPath);
            sample.Write("BundledRes/ui/sheet.png", TinyPng.Solid(8, 8, 250, 200, 0));
            sample.Write("BundledRes/ui/coins.spriteatlas", """{ "tag": "coins", "texture": "sheet.png", "sprites": [ { "name": "coin" } ] }""");
        }
        else
        {
            sample.Write("BundledRes/icons/more.spriteatlas", """{ "texture": "sheet.png", "sprites": [ { "name": "star" } ] }""");
        }

        var run = sample.Publish();

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Empty(before.Differences(TreeSnapshot.Of(sample.ServerRoot)));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("public key only")]
    [InlineData("not a key")]
    public void A_sign_key_that_is_no_private_key_is_a_usage_error_and_publishes_nothing(string keyFile)
    {
        using var sample = SampleContent.Built();
        var key = Path.Combine(sample.Folder, "key.pem");
        using (var ecdsa = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
        {
            if (keyFile == "public key only")
                File.WriteAllText(key, ecdsa.ExportSubjectPublicKeyInfoPem());
            else if (keyFile == "not a key")
                File.WriteAllText(key, "-----BEGIN PRIVATE KEY-----\nbm90IGEga2V5\n-----END PRIVATE KEY-----\n");
        }
        sample.Write("scripts/main.lua", "print('changed')\n");
        var before = TreeSnapshot.Of(sample.ServerRoot);

        var run = ToolRun.Of("publish", "--content", sample.Content, "--server-root", sample.ServerRoot, "--sign-key", key);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--sign-key: ", run.Errors);
        Assert.Empty(before.Differences(TreeSnapshot.Of(sample.ServerRoot)));
    }

    [Fact]
    public void Publishing_needs_a_tree_the_build_made()
    {
        using var sample = SampleContent.Create();

        var run = sample.Publish();

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("has no version.json", run.Errors);
        Assert.False(Directory.Exists(Path.Combine(sample.ServerRoot, "android")));
    }

    internal static XManifest.XManifestInfo ServedManifest(SampleContent sample, out uint checksum)
    {
        using var version = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(sample.ServerRoot, "version.json")));
        checksum = version.RootElement.GetProperty("ver").GetProperty("default").GetProperty("ManifestChecksumGroup").GetProperty("android").GetUInt32();
        var path = Path.Combine(sample.ServerRoot, "android", $"manifest.{checksum}");
        Assert.Equal(checksum, GHelper.ComputeFileChecksum(path));
        return XManifest.XManifestInfo.Parse(File.ReadAllText(path));
    }

    private static (int Main, int Sub) ServedVersion(SampleContent sample)
    {
        using var version = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(sample.ServerRoot, "version.json")));
        var record = version.RootElement.GetProperty("ver").GetProperty("default");
        return (record.GetProperty("MainVersion").GetInt32(), record.GetProperty("SubVersion").GetInt32());
    }

    /// <summary>"kind name" of every pack and file whose checksum differs or that only one side has.</summary>
    private static string[] Changed(XManifest.XManifestInfo old, XManifest.XManifestInfo next)
    {
        static IEnumerable<string> Keys(XManifest.XManifestInfo m) =>
            m.packs!.Select(p => $"pack {p.name} {p.checksum}").Concat(m.files!.Select(f => $"file {f.name} {f.checksum}"));
        return Keys(old).Except(Keys(next)).Union(Keys(next).Except(Keys(old)))
            .Select(k => k[..k.LastIndexOf(' ')]).Distinct().Order(StringComparer.Ordinal).ToArray();
    }
}
