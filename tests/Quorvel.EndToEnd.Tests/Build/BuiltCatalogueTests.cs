/*
 * Builds the sample content and reads its catalogue back in two ways. ClientAssetHooks points the
 * client's own catalogue and loader at the output, which shows that assets can be found and
 * loaded. Parsing Resources/manifest.json directly gives the records to compare with the files on
 * disk, with no engine running. The client's catalogue is one instance for the process, so the
 * tests that use it hold the hooks in a using, declared after the sample so that the hooks are
 * disposed while the sample's folder still exists.
 */
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>The built catalogue, loaded the way the player loads it, against what the build put where.</summary>
public sealed class BuiltCatalogueTests
{
    [Fact]
    public void The_player_finds_every_asset_where_the_catalogue_says()
    {
        using var sample = SampleContent.Built();
        using var hooks = ClientAssetHooks.For(sample);
        var catalogue = XManifest.Instance;

        // A null bundle marks a loose file, whose record carries an empty bundle name. Paths keep
        // their extension because the record's fullName does.
        var expected = new (string Path, XManifest.Location Location, string? Bundle, Type Type)[]
        {
            ("boot/bg.png", XManifest.Location.Resource, "boot", typeof(Sprite)),
            ("boot/logo.png", XManifest.Location.Resource, "boot", typeof(Texture2D)),
            ("ui/panel.prefab", XManifest.Location.Bundle, "ui", typeof(GameObject)),
            ("ui/frame.png", XManifest.Location.Bundle, "ui", typeof(Texture2D)),
            (SampleContent.SheetPath, XManifest.Location.Bundle, "icons", typeof(Texture2D)),
            (SampleContent.AtlasPath, XManifest.Location.Bundle, "icons", typeof(SpriteAtlas)),
            (SampleContent.LooseFile, XManifest.Location.Resource, null, typeof(BufferAsset)),
        };
        foreach (var (path, location, bundle, type) in expected)
        {
            // The catalogue is searched without the extension: "ui/panel.prefab" is looked up as
            // "ui/panel".
            var info = catalogue.Find(path[..path.LastIndexOf('.')]);
            Assert.True(info is not null, $"{path} is not in the catalogue");
            Assert.Equal((location, bundle is null ? "" : SampleContent.Pack(bundle), path), (info.location, info.bundle, info.fullName));
            // A correct record does not prove that the file can be read as its type, so each one
            // is loaded too; a failed load shows as null, and the logged errors give the cause.
            Assert.True(XLoader.Load(path, type) is not null, $"{path} did not load as {type.Name}: {string.Join("; ", hooks.Errors)}");
        }

        Assert.Equal(SampleContent.TreeBytes, XLoader.Load<BufferAsset>(SampleContent.LooseFile)!.bytes);
        Assert.Equal(SampleContent.Pack("scenes_shop"), catalogue.GetScene("Shop")?.bundle);
        // A sprite is found through the atlas that holds it: the name "icons/gem" leads to the
        // atlas's own path.
        Assert.Equal(SampleContent.AtlasPath, catalogue.FindPackBySprite("icons/gem")?.realName);
        Assert.Empty(hooks.Errors);
    }

    [Fact]
    public void Packs_carry_their_lists_locations_and_dependencies()
    {
        using var sample = SampleContent.Built();
        var manifest = Manifest(sample);

        // Dependencies are joined into one string because a collection inside a tuple would be
        // compared by reference, not by content.
        var shown = manifest.packs!.ToDictionary(p => p.name, p => (p.location, p.cacheType, p.packageType, string.Join(",", p.dependencies)));
        Assert.Equal(
            new Dictionary<string, (XManifest.Location, XManifest.CacheType, XManifest.PackageType, string)>
            {
                // In this sample only ui depends on another pack, icons, and only extra is
                // deferred, which shows as location Data with a package type.
                [SampleContent.Pack("boot")] = (XManifest.Location.Resource, XManifest.CacheType.AllTime, XManifest.PackageType.None, ""),
                [SampleContent.Pack("ui")] = (XManifest.Location.Streaming, XManifest.CacheType.AllTime, XManifest.PackageType.None, SampleContent.Pack("icons")),
                [SampleContent.Pack("icons")] = (XManifest.Location.Streaming, XManifest.CacheType.AllTime, XManifest.PackageType.None, ""),
                [SampleContent.Pack("scenes_shop")] = (XManifest.Location.Streaming, XManifest.CacheType.InScene, XManifest.PackageType.None, ""),
                [SampleContent.Pack("extra")] = (XManifest.Location.Data, XManifest.CacheType.None, XManifest.PackageType.Package2, ""),
            },
            shown);

        // Only packs the player ships are in its streaming assets; a deferred one waits on the server.
        var shipped = Directory.EnumerateFiles(sample.OutFile("StreamingAssets/bundle")).Select(Path.GetFileName).Order();
        // Both sides are sorted because folder enumeration promises no order, and the expected
        // names only after Pack has converted them. The boot pack is absent as well, since its
        // location is Resource.
        Assert.Equal(new[] { "icons", "scenes_shop", "ui" }.Select(SampleContent.Pack).Order(), shipped);
    }

    [Fact]
    public void Every_record_carries_the_checksum_and_size_of_the_file_it_names()
    {
        using var sample = SampleContent.Built();
        var manifest = Manifest(sample);
        var platform = Path.Combine(sample.ServerRoot, "android");

        // Packs and loose files share the Entry base, so one loop checks both.
        foreach (var entry in manifest.packs!.Cast<XManifest.Entry>().Concat(manifest.files!))
        {
            // Path.Combine skips an empty part: a pack is served as android/bundle/name.checksum,
            // a loose file as android/name.checksum.
            var served = Path.Combine(platform, entry is XManifest.Pack ? "bundle" : "", $"{entry.name}.{entry.checksum}");
            Assert.True(File.Exists(served), $"{served} is missing");
            Assert.Equal((entry.checksum, entry.size), (GHelper.ComputeFileChecksum(served), (uint)new FileInfo(served).Length));
            if (entry.location == XManifest.Location.Streaming)
            {
                // The shipped copy has no checksum in its name, so its bytes are compared with the
                // served one.
                Assert.Equal(File.ReadAllBytes(served), File.ReadAllBytes(sample.OutFile("StreamingAssets/bundle/" + entry.name)));
            }
        }
    }

    [Fact]
    public void A_catalogue_saved_by_the_player_reads_back_the_same()
    {
        using var sample = SampleContent.Built();
        using var hooks = ClientAssetHooks.For(sample, initialize: false);
        // The catalogue is initialised by itself, as saving it needs no bundle cache.
        XManifest.Instance.Initialize();

        var saved = Path.Combine(sample.Folder, "saved");
        XManifest.Instance.Save(saved, pretty: false);

        // Comparing bytes and not values means that the build and the player must also agree on
        // key order and whitespace.
        Assert.Equal(File.ReadAllBytes(sample.OutFile("Resources/manifest.json")), File.ReadAllBytes(saved));
    }

    /// <summary>
    /// Parses into an object of its own, so tests that only read records need no hooks.
    /// </summary>
    private static XManifest.XManifestInfo Manifest(SampleContent sample) =>
        XManifest.XManifestInfo.Parse(File.ReadAllText(sample.OutFile("Resources/manifest.json")));
}
