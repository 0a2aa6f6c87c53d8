/*
 * Checks how XManifest turns names into results: an asset path into a bundle name through the rule
 * list, a sprite path into the sprite pack covering its folder, and an extensionless asset name
 * into an entry of the index. Rules and covered paths are written as compact strings in the test
 * data and expanded into objects before the manifest is asked. Most tests fill a manifest through
 * its Add methods; the index priority test saves a document and loads it with Initialize instead.
 * The platform test replaces a static delegate and must put it back.
 */
using Quorvel.Client;
using static Quorvel.Client.XManifest;

namespace Quorvel.Client.Tests.Assets;

public class XManifestLookupTests : AssetsTest
{
    // Rules as "directory:Rule;...", the asset path, the bundle name (null: not bundled).
    [Theory]
    [InlineData("", "ui/icons/coin", "ui_icons")]
    [InlineData("", "coin", "")]
    [InlineData("ui/:PackToRootFolder", "ui/icons/coin", "ui")]
    [InlineData("ui/:PackOneByOne", "ui/icons/coin", "ui_icons_coin")]
    [InlineData("ui/:PackOneByOne", "UI/Icons/Coin", "ui_icons")] // prefixes are case-sensitive; names are lower-cased
    [InlineData("ui/:PackToRootFolder;ui/icons/:PackOneByOne", "ui/icons/coin", "ui")] // first match wins
    [InlineData("ui/icons/:PackOneByOne;ui/:PackToRootFolder", "ui/icons/coin", "ui_icons_coin")]
    [InlineData("/nested/root/:PackToRootFolder", "/nested/root/a/b", "nested_root")]
    [InlineData("raw/:DoNotPack", "raw/movie", null)]
    [InlineData("raw:DoNotPack", "rawhide/x", "rawhide")] // the constructor made the prefix "raw/"
    public void Bundle_name_by_rule(string rules, string path, string? expected)
    {
        // With no matching rule the parent folder gives the name: ui/icons/coin has the folder
        // ui/icons, and its slash becomes an underscore, giving ui_icons. A path without a folder
        // gives an empty name, which differs from the null of DoNotPack.
        var manifest = new XManifest();
        foreach (var rule in ParseRules(rules))
        {
            manifest.AddBundleRule(rule);
        }

        // The static method returns the readable name, and the manifest's own lookup returns the
        // MD5 of that name, with null passed through unhashed.
        Assert.Equal(expected, BundlePackRule.CalculateBundleNameByPath(path, manifest.GetBundleRules()));
        Assert.Equal(expected == null ? null : GHelper.Md5Sum(expected), manifest.GetABNameByPath(path));
        // The same question is asked twice so that a remembered answer is compared as well as a
        // newly computed one, including a remembered null.
        Assert.Equal(expected == null ? null : GHelper.Md5Sum(expected), manifest.GetABNameByPath(path));
    }

    [Fact]
    public void Remembered_bundle_names_follow_a_changed_rule_list()
    {
        var manifest = new XManifest();
        // This first lookup makes the manifest remember ui_icons for the path. If adding a rule
        // left remembered names in place, the null expected below would not appear.
        Assert.Equal(GHelper.Md5Sum("ui_icons"), manifest.GetABNameByPath("ui/icons/coin"));

        manifest.AddBundleRule(new BundlePackRule("ui", BundlePackRuleDefine.DoNotPack));

        Assert.Null(manifest.GetABNameByPath("ui/icons/coin"));
    }

    [Fact]
    public void Rule_constructors()
    {
        // A rule holds its kind twice, as the enum value and as text in _rule, and the
        // constructors must keep both in step.
        var blank = new BundlePackRule();
        Assert.Equal(("", BundlePackRuleDefine.PackOneByOne, "PackOneByOne"), (blank.directory, blank.rule, blank._rule));
        // A directory already ending in a slash keeps just that one, while "raw" in the data above
        // gains one.
        var made = new BundlePackRule("ui/", BundlePackRuleDefine.PackToParentFolder);
        Assert.Equal(("ui/", "PackToParentFolder"), (made.directory, made._rule));
        Assert.Equal(("/", BundlePackRuleDefine.PackToParentFolder), (BundlePackRule.DefaultRule.directory, BundlePackRule.DefaultRule.rule));
    }

    // Covered paths as "path=pack;...", the sprite asked for, the pack expected (null: none).
    [Theory]
    [InlineData("a/b=P", "a/b/c.png", "P")]
    [InlineData("a/b=P", "a/b", "P")]
    [InlineData("a/b=P;a/b/c=Q", "a/b/c/d.png", "Q")]
    [InlineData("a=P", "a/b/c", "P")]
    [InlineData("a/b=P", "x/y", null)]
    [InlineData("x/y=P", "x", null)]
    [InlineData("=P", "/x", null)] // the empty path is never tried
    [InlineData("/x=P", "/x/y", "P")]
    [InlineData("a/b=P", "A/B/c", null)]
    public void Sprite_pack_of_a_sprite_is_found_at_the_nearest_covered_folder(string covered, string sprite, string? expected)
    {
        var manifest = new XManifest();
        // Grouping by pack name lets one pack cover several paths in a single Add. An item such as
        // "=P" splits into an empty path and P, so it covers the empty path.
        foreach (var group in covered.Split(';').Select(c => c.Split('=')).GroupBy(c => c[1]))
        {
            manifest.Add(ManifestSamples.SpritePack(group.Key, "atlas/" + group.Key, group.Select(c => c[0]).ToArray()));
        }

        // The search starts at the sprite path itself and moves up one folder at a time. With
        // a/b=P and a/b/c=Q, a/b/c/d.png reaches a/b/c before a/b and gets Q.
        Assert.Equal(expected, manifest.FindPackBySprite(sprite)?.name);
    }

    [Fact]
    public void Path_covered_twice_stays_with_the_first_pack_and_is_logged()
    {
        var manifest = new XManifest();
        manifest.Add(ManifestSamples.SpritePack("first", "atlas/first", "ui/icons"));
        // The conflict concerns ui/icons alone; the second pack must still be registered for
        // ui/other.
        manifest.Add(ManifestSamples.SpritePack("second", "atlas/second", "ui/icons", "ui/other"));

        Assert.Equal("first", manifest.FindPackBySprite("ui/icons/coin")!.name);
        Assert.Equal("second", manifest.FindPackBySprite("ui/other/x")!.name);
        Assert.Equal(["error: ui/icons packed in muti file:first and second"], Env.Log);
    }

    [Fact]
    public void Fast_index_prefers_packs_over_files_and_later_packs_over_earlier()
    {
        // Init makes the record lists usable, which is why they can be filled straight away.
        var info = new XManifestInfo().Init();
        info.files!.Add(ManifestSamples.File("ui/panel.png"));
        info.files.Add(ManifestSamples.File("cfg/loose.json"));
        info.packs!.Add(ManifestSamples.Pack("early", files: ["ui/panel.prefab", "fx.v2/hit"]));
        info.packs.Add(ManifestSamples.Pack("late", files: ["ui/panel.asset"]));
        var builtIn = ManifestSamples.Pack("builtin", files: ["ui/logo.png"]);
        builtIn.location = Location.Resource;
        info.packs.Add(builtIn);
        // The document is saved through one manifest and read by another, so the index under test
        // is built by Initialize and not by Add calls.
        ManifestSamples.Loaded(info).Save("", false);
        var manifest = new XManifest();

        manifest.Initialize();

        // Three records claim ui/panel: the loose .png file, the .prefab in early and the .asset
        // in late. The last pack wins, and fullName keeps the extension that the key drops.
        var panel = manifest.Find("ui/panel")!;
        Assert.Equal((Location.Bundle, "late", "ui/panel.asset"), (panel.location, panel.bundle, panel.fullName));
        var loose = manifest.Find("cfg/loose")!;
        Assert.Equal((Location.Data, "", "cfg/loose.json"), (loose.location, loose.bundle, loose.fullName));
        var logo = manifest.Find("ui/logo")!;
        Assert.Equal((Location.Resource, "builtin"), (logo.location, logo.bundle));
        Assert.Equal("early", manifest.Find("fx.v2/hit")!.bundle); // a dot in a folder is no extension
        Assert.Null(manifest.Find("ui/panel.png")); // lookups take the name without extension
        Assert.Null(manifest.Find("fx"));
    }

    [Fact]
    public void Records_added_or_removed_as_entries_leave_the_index_alone()
    {
        var manifest = new XManifest();
        var pack = ManifestSamples.Pack("p", files: ["ui/a.png"]);
        manifest.Add(pack);

        // Removing the pack empties its place in the pack table, but the index entry for ui/a made
        // by the earlier Add stays and still names p.
        manifest.Remove(pack);
        // The cast picks the overload taking an Entry, which stores the record in the pack table
        // without indexing its files. That is why q is found by name while ui/b is not.
        manifest.Add((Entry)ManifestSamples.Pack("q", files: ["ui/b.png"]));
        // A plain Entry has no kind to sort it by, so it must end up in neither the pack nor the
        // file table.
        manifest.Add(new Entry { name = "kindless" });

        Assert.Null(manifest.GetPack("p"));
        Assert.Equal("p", manifest.Find("ui/a")!.bundle);
        Assert.NotNull(manifest.GetPack("q"));
        Assert.Null(manifest.Find("ui/b"));
        Assert.Single(manifest.GetPacks());
        Assert.Empty(manifest.GetFiles());
    }

    /// <summary>
    /// A null folder means the platform has none. WindowsEditor shows that folder and URL are
    /// decided separately: it has no folder but still gets the Windows URL with one more slash.
    /// </summary>
    [Theory]
    [InlineData("Android", "android", "file:///data/x")]
    [InlineData("IPhonePlayer", "ios", "file:///data/x")]
    [InlineData("OSXPlayer", "osx", "file:///data/x")]
    [InlineData("WindowsPlayer", "windows", "file:////data/x")]
    [InlineData("WindowsEditor", null, "file:////data/x")]
    [InlineData("LinuxPlayer", null, "file:///data/x")]
    public void Platform_folder_and_local_url(string platform, string? folder, string url)
    {
        // Platform is static and outlives this test, so it is restored in the finally block even
        // when an assertion throws.
        var previous = AssetsEnvironment.Platform;
        try
        {
            AssetsEnvironment.Platform = () => platform;
            Assert.Equal(folder, XManifest.GetPlatformFolder(platform));
            // The overload without an argument has to ask the replaced delegate.
            Assert.Equal(folder, XManifest.GetPlatformFolder());
            Assert.Equal(url, XManifest.GetLocalFileUrl("/data/x"));
        }
        finally
        {
            AssetsEnvironment.Platform = previous;
        }
    }

    /// <summary>
    /// Empty pieces are dropped, so an empty string gives no rules at all. A directory in the test
    /// data cannot contain a colon or semicolon, and a misspelled rule name makes Enum.Parse throw.
    /// </summary>
    private static IEnumerable<BundlePackRule> ParseRules(string rules) =>
        rules.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(':'))
            .Select(r => new BundlePackRule(r[0], Enum.Parse<BundlePackRuleDefine>(r[1])));
}
