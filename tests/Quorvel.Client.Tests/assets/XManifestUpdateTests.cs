/*
 * Checks how a manifest changes after loading: comparing it with a remote document, merging that
 * document in, taking over a finished optional download, and assigning cache and package types
 * from name lists. GenerateManifestDiff reports what differs, and UpdateWith then carries over
 * what the diff leaves out and saves the result. CheckDownloadStrategy reads the "Strategy"
 * preference as the number of a package category and compares that category's packs with the files
 * in the bundle folder. The helpers at the end create such files with matching or deliberately
 * wrong records.
 */
using Quorvel.Client;
using static Quorvel.Client.XManifest;

namespace Quorvel.Client.Tests.Assets;

public class XManifestUpdateTests : AssetsTest
{
    /// <summary>
    /// The columns are a description, the local record (null if unknown), the remote record and
    /// whether a difference is expected. Packs and files differ by checksum, scenes by bundle and
    /// sprite packs by atlas. A local pack or scene that belongs to an optional package is not
    /// reported even when it changed.
    /// </summary>
    public static TheoryData<string, Entry?, Entry, bool> DiffCases => new()
    {
        { "new pack", null, ManifestSamples.Pack("p", 1), true },
        { "pack with a new checksum", ManifestSamples.Pack("p", 1), ManifestSamples.Pack("p", 2), true },
        { "pack unchanged", ManifestSamples.Pack("p", 1), ManifestSamples.Pack("p", 1, files: ["other"]), false },
        { "optional pack with a new checksum", ManifestSamples.Pack("p", 1, PackageType.Package2), ManifestSamples.Pack("p", 2), false },
        { "new file", null, ManifestSamples.File("f", 1), true },
        { "file with a new checksum", ManifestSamples.File("f", 1), ManifestSamples.File("f", 9), true },
        { "file unchanged", ManifestSamples.File("f", 1), ManifestSamples.File("f", 1), false },
        { "new scene", null, ManifestSamples.Scene("s", "b"), true },
        { "scene in another pack", ManifestSamples.Scene("s", "b"), ManifestSamples.Scene("s", "c"), true },
        { "scene with only a new checksum", ManifestSamples.Scene("s", "b"), new Scene { name = "s", bundle = "b", checksum = 5 }, false },
        { "optional scene in another pack", ManifestSamples.Scene("s", "b", PackageType.Package1), ManifestSamples.Scene("s", "c"), false },
        { "new sprite pack", null, ManifestSamples.SpritePack("a", "r1"), true },
        { "sprite pack with a new atlas", ManifestSamples.SpritePack("a", "r1"), ManifestSamples.SpritePack("a", "r2"), true },
        { "sprite pack covering more", ManifestSamples.SpritePack("a", "r1"), ManifestSamples.SpritePack("a", "r1", "ui/x"), false },
    };

    [Theory]
    [MemberData(nameof(DiffCases))]
    public void Difference_with_a_remote_record(string description, Entry? local, Entry remote, bool differs)
    {
        var manifest = new XManifest();
        if (local != null) manifest.Add(local);
        var info = new XManifestInfo().Init();
        Place(info, remote);

        var diff = manifest.GenerateManifestDiff(info);

        if (differs)
        {
            var item = Assert.Single(diff);
            // The item carries both records, with a null local one for something new, so whoever
            // applies the difference can tell an addition from a replacement.
            Assert.Equal((remote.type, local, remote), (item.type, item.local, item.remote));
        }
        else
        {
            // The description goes into the failure message because an unexpected difference would
            // otherwise not show which row it came from.
            Assert.True(diff.Count == 0, description);
        }
    }

    [Fact]
    public void Differences_come_by_kind_then_in_remote_order()
    {
        var manifest = new XManifest();
        manifest.Add(ManifestSamples.Pack("p2", 1));
        // The lists are given in the opposite of the expected order of kinds, so the result cannot
        // be right just by following the initializer.
        var info = new XManifestInfo
        {
            spritePacks = [ManifestSamples.SpritePack("a", "r")],
            scenes = [ManifestSamples.Scene("s", "b")],
            files = [ManifestSamples.File("f2"), ManifestSamples.File("f1")],
            packs = [ManifestSamples.Pack("p3"), ManifestSamples.Pack("p2", 2), ManifestSamples.Pack("p1")],
        };

        var order = manifest.GenerateManifestDiff(info).Select(d => d.remote.name);

        // The kinds come as packs, files, scenes, sprite packs. Within packs, p2 is a change and
        // its neighbours are new, yet it stays between them, so additions and changes are not
        // separated.
        Assert.Equal(["p3", "p2", "p1", "f2", "f1", "s", "a"], order);
    }

    [Fact]
    public void Merge_refreshes_dependencies_and_optional_checksums_keeps_orphans_and_saves()
    {
        var manifest = new XManifest();
        // The three local packs cover three cases: one in the base package, one optional and known
        // to the remote, and one optional and missing from the remote.
        manifest.Add(ManifestSamples.Pack("normal", 1, dependencies: ["old"]));
        manifest.Add(ManifestSamples.Pack("optional", 1, PackageType.Package2));
        manifest.Add(ManifestSamples.Pack("orphan", 1, PackageType.Package3));
        manifest.AddBundleRule(new BundlePackRule("keep", BundlePackRuleDefine.DoNotPack));
        var remote = new XManifestInfo
        {
            packs = [ManifestSamples.Pack("normal", 5, dependencies: ["a", "b"]), ManifestSamples.Pack("optional", 6, dependencies: ["c"])],
            bundleRules = [new BundlePackRule("ui", BundlePackRuleDefine.PackToRootFolder)],
        };
        // The optional pack has a new checksum but is not in the difference, so nothing else would
        // bring that checksum in; the merge has to do it.
        Assert.DoesNotContain(manifest.GenerateManifestDiff(remote), d => d.remote.name == "optional");

        manifest.UpdateWith(remote);

        var normal = manifest.GetPack("normal")!;
        Assert.Equal(1u, normal.checksum); // records replaced by the updater carry their own checksum
        Assert.Equal(["a", "b"], normal.dependencies);
        // The list must be a copy, otherwise a later change to the remote document would also
        // change the manifest.
        Assert.NotSame(remote.packs[0].dependencies, normal.dependencies);
        var optional = manifest.GetPack("optional")!;
        // The new checksum is taken over while the pack stays in its optional category.
        Assert.Equal((6u, PackageType.Package2), (optional.checksum, optional.packageType));
        Assert.Equal(["c"], optional.dependencies);
        // The remote document no longer knows this pack. It is kept, but loses its optional
        // category.
        Assert.Equal(PackageType.None, manifest.GetPack("orphan")!.packageType);
        // The remote rules replace the local list instead of being appended, so "keep" is gone.
        Assert.Equal("ui/", Assert.Single(manifest.GetBundleRules()).directory);
        Assert.Equal(GHelper.Md5Sum("ui"), manifest.GetABNameByPath("ui/icons/coin"));

        // A new manifest reads what UpdateWith saved, which proves that the merge reached the disk
        // and not only memory.
        var reloaded = new XManifest();
        reloaded.Initialize();
        Assert.Equal(3, reloaded.GetPacks().Count);
        Assert.Equal(6u, reloaded.GetPack("optional")!.checksum);
        Assert.Equal(PackageType.None, reloaded.GetPack("orphan")!.packageType);
    }

    [Fact]
    public void Merge_keeps_the_local_rules_when_the_remote_document_has_none()
    {
        var manifest = new XManifest();
        manifest.AddBundleRule(new BundlePackRule("keep", BundlePackRuleDefine.DoNotPack));

        // The parsed document has no bundleRules at all. A missing list must not be treated as an
        // empty one, which would wipe the local rules.
        manifest.UpdateWith(XManifestInfo.Parse("""{"packs":[]}"""));

        Assert.Equal("keep/", Assert.Single(manifest.GetBundleRules()).directory);
    }

    [Fact]
    public void No_pending_download_returns_true_and_writes_nothing()
    {
        var manifest = new XManifest();
        // No "Strategy" value is set, so the optional pack must keep its category even though its
        // bundle is not on disk.
        manifest.Add(ManifestSamples.Pack("p", 1, PackageType.Package1));

        Assert.True(manifest.CheckDownloadStrategy());

        Assert.False(System.IO.File.Exists(Env.PersistentManifest));
        Assert.Equal(0, Env.PrefsSaves);
        Assert.Equal(PackageType.Package1, manifest.GetPack("p")!.packageType);
        Assert.Equal(["info: [XManifest.CheckDownloadStrategy] True"], Env.Log);
    }

    [Fact]
    public void Pending_download_with_every_pack_on_disk_joins_the_catalogue()
    {
        var manifest = new XManifest();
        manifest.Add(Downloaded("a", PackageType.Package2));
        manifest.Add(Downloaded("b", PackageType.Package2));
        manifest.Add(ManifestSamples.Pack("other", 1, PackageType.Package3));
        // The value 2 selects Package2, so a and b are examined and the Package3 pack is left
        // alone.
        Env.Prefs["Strategy"] = 2;

        Assert.True(manifest.CheckDownloadStrategy());

        // Joining means two changes to a record: its category becomes None and its location
        // becomes Data.
        Assert.All(new[] { "a", "b" }, n => Assert.Equal((PackageType.None, Location.Data), (manifest.GetPack(n)!.packageType, manifest.GetPack(n)!.location)));
        Assert.Equal(PackageType.Package3, manifest.GetPack("other")!.packageType);
        // On success the preference keeps its value, unlike the failure case, where it is reset to
        // 0 and saved.
        Assert.Equal(2, Env.Prefs["Strategy"]);
        // The file is parsed directly to show that the new category was saved as well.
        var saved = XManifestInfo.Parse(System.IO.File.ReadAllText(Env.PersistentManifest));
        Assert.Equal(PackageType.None, saved.packs!.Single(p => p.name == "a").packageType);
        Assert.Equal(["info: [XManifest.CheckDownloadStrategy] True"], Env.Log);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("wrong checksum")]
    [InlineData("name outside the bundle folder")]
    public void Pending_download_with_a_pack_not_on_disk_is_dropped(string fault)
    {
        var manifest = new XManifest();
        manifest.Add(Downloaded("good", PackageType.Package1));
        // Each fault leaves one pack unusable: no file at all, a file whose checksum is one less
        // than the record says, or a matching file that lies outside the bundle folder.
        var bad = fault switch
        {
            "missing" => ManifestSamples.Pack("absent", 1, PackageType.Package1),
            "wrong checksum" => Downloaded("changed", PackageType.Package1, checksumOffset: 1),
            _ => OutsideBundleFolder(),
        };
        manifest.Add(bad);
        Env.Prefs["Strategy"] = 1;

        Assert.False(manifest.CheckDownloadStrategy());

        // Packs are judged one by one. The good pack joins the catalogue although the call returns
        // false, and the bad one keeps its category.
        Assert.Equal(PackageType.None, manifest.GetPack("good")!.packageType);
        Assert.Equal(PackageType.Package1, bad.packageType);
        // Resetting the preference to 0 ends the pending download, and the single save makes that
        // last beyond the session.
        Assert.Equal(0, Env.Prefs["Strategy"]);
        Assert.Equal(1, Env.PrefsSaves);
        Assert.True(System.IO.File.Exists(Env.PersistentManifest));
        Assert.Equal(["info: [XManifest.CheckDownloadStrategy] False"], Env.Log);
    }

    public static TheoryData<string, CacheType> CacheCases => new()
    {
        { "scene-and-forever", CacheType.InScene },
        { "forever-and-never", CacheType.AllTime },
        { "never", CacheType.None },
        { "unlisted", CacheType.AllTime },
    };

    [Theory]
    [MemberData(nameof(CacheCases))]
    public void Cache_type_by_the_first_list_in_priority_order(string name, CacheType expected)
    {
        var pack = ManifestSamples.Pack(name);
        // The parameter order is not the priority order: the in-scene list is asked first, then
        // the all-time list, then the not-cached one. "forever-and-never" stands in the last two
        // and becomes AllTime, which is also the result for a name in no list.
        new XManifest().SetupBundleCacheType(pack,
            notCache: ["never", "forever-and-never"],
            cacheInScene: ["scene-and-forever"],
            cacheAllTime: ["scene-and-forever", "forever-and-never"]);
        Assert.Equal(expected, pack.cacheType);
    }

    [Theory]
    [InlineData("one", PackageType.Package1)]
    [InlineData("two-and-three", PackageType.Package2)]
    [InlineData("three", PackageType.Package3)]
    [InlineData("unlisted", PackageType.Package2)] // left as it was
    public void Package_type_by_the_first_list_naming_the_record(string name, PackageType expected)
    {
        // Starting at Package2 rather than None makes it visible that an unlisted record is not
        // reset.
        var pack = ManifestSamples.Pack(name, packageType: PackageType.Package2);
        // The lists stand for packages 1, 2 and 3 and are asked in that order, so a name in the
        // second and third gets Package2.
        new XManifest().SetupBundlePackageType(pack, ["one"], ["two-and-three"], ["two-and-three", "three"]);
        Assert.Equal(expected, pack.packageType);
    }

    /// <summary>
    /// Writes a bundle file and returns a record whose checksum is computed from that file. An
    /// offset of 0 therefore matches, and 1 gives a record that disagrees with its file.
    /// </summary>
    private Pack Downloaded(string name, PackageType category, uint checksumOffset = 0)
    {
        var folder = Path.Combine(Env.Persistent, "bundle");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllText(path, "bundle " + name);
        return ManifestSamples.Pack(name, GHelper.ComputeFileChecksum(path) + checksumOffset, category);
    }

    // A real file with the right checksum, reached only by leaving the bundle folder.
    private Pack OutsideBundleFolder()
    {
        var path = Path.Combine(Env.Persistent, "escaped");
        System.IO.File.WriteAllText(path, "not a bundle");
        // The bundle folder has to exist, since on some systems a path through bundle/.. does not
        // resolve without it.
        Directory.CreateDirectory(Path.Combine(Env.Persistent, "bundle"));
        return ManifestSamples.Pack("../escaped", GHelper.ComputeFileChecksum(path), PackageType.Package1);
    }

    private static void Place(XManifestInfo info, Entry record)
    {
        // Sorts by runtime type, because callers hold the record as a plain Entry. A kind without
        // a case would be dropped silently and leave the document empty. File is qualified because
        // System.IO has a type of the same name.
        switch (record)
        {
            case Pack p: info.packs!.Add(p); break;
            case XManifest.File f: info.files!.Add(f); break;
            case Scene s: info.scenes!.Add(s); break;
            case SpritePack s: info.spritePacks!.Add(s); break;
        }
    }
}
