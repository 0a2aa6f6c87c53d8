/*
 * Exercises ProcessPackRes, which copies resource packs out of the application package into the
 * cache folder. A test builds an UpdaterWorld and a PackagedGame with numbered packs, writes a
 * package, and calls RunFromPackage when the code should believe it runs from one. The operations
 * are routines, so world.RunToEnd has to drive them to their end before anything is checked.
 * Results are read from the cache folder, from the stages and fractions in game.Reports, and from
 * the log in world.Lines.
 */
using System.IO.Compression;
using Quorvel.Engine;
using Quorvel.Tests.Loopback;
using Quorvel.Tests.Update;

namespace Quorvel.Client.Tests.update;

public class ProcessPackResTests
{
    /// <summary>
    /// The result is the text after the bang with leading slashes and backslashes trimmed, so
    /// "!\//assets/inner" gives "assets/inner". With no bang, or with two, there is no package
    /// folder and the result is empty.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/app/x/base.apk!/assets", "assets")]
    [InlineData("jar:file:///data/app/x/base.apk!\\//assets/inner", "assets/inner")]
    [InlineData("/home/player/StreamingAssets", "")]
    [InlineData("jar:file:///a.apk!/b.apk!/assets", "")]
    public void The_package_folder_is_what_follows_the_one_bang_of_the_streaming_path(string streaming, string prefix)
        => Assert.Equal(prefix, ProcessPackRes.InitPaths(streaming));

    [Fact]
    public void Outside_a_package_the_package_operations_do_nothing_and_call_nothing_back()
    {
        // RunFromPackage is left out on purpose: the package and its catalogue exist, yet the
        // routines must end without touching them.
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 3);
        game.WritePackage();
        game.LoadCatalogue();
        var called = new List<string>();
        var packs = ProcessPackRes.Instance;

        world.RunToEnd(packs.ExternalZipFile(game.Packs[0].Pack, called.Add, true));
        world.RunToEnd(packs.ExternalZipFat());
        world.RunToEnd(packs.MoveZipResOutOfPack(game.Progress));
        world.RunToEnd(ProcessPackRes.PrepareAtBoot((s, p, _) => game.Progress(s, p)));

        Assert.False(packs.RunningFromPackage);
        Assert.Empty(called);
        Assert.Empty(game.Reports);
        // Enumerating a missing folder throws, so this also needs the cache folder to exist, with
        // nothing in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(game.InCache("")));
    }

    [Fact]
    public void One_file_is_extracted_in_chunks_and_an_existing_one_is_kept_unless_replacing_is_forced()
    {
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 0);
        // Two full buffers and 10 bytes over make three chunks, hence the wait of at least three
        // frames below.
        var big = Catalogues.Content(ProcessPackRes.CopyBufferSize * 2 + 10, 7);
        var zip = Path.Combine(world.Root, "any.zip");
        File.WriteAllBytes(zip, PackagedGame.Zip([("deep/folder/big.bin", big), ("small", [1, 2, 3])], CompressionLevel.NoCompression));
        game.LoadCatalogue();
        var called = new List<string>();
        var packs = ProcessPackRes.Instance;

        int before = Time.frameCount;
        world.RunToEnd(packs.ExternalZipFile(zip, "deep/folder/big.bin", false, called.Add));
        Assert.True(Time.frameCount - before >= 3, "one chunk per frame");
        // The folders of the entry name are dropped: deep/folder/big.bin lands as big.bin directly
        // in the cache.
        Assert.Equal(big, File.ReadAllBytes(game.InCache("big.bin")));

        // A content the archive does not hold, so keeping the file and replacing it can be told
        // apart by the bytes.
        File.WriteAllBytes(game.InCache("small"), [9]);
        world.RunToEnd(packs.ExternalZipFile(zip, "small", false, called.Add));
        Assert.Equal([9], File.ReadAllBytes(game.InCache("small")));
        world.RunToEnd(packs.ExternalZipFile(zip, "small", true, called.Add));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(game.InCache("small")));

        world.RunToEnd(packs.ExternalZipFile(zip, "missing", false, called.Add));
        Assert.False(File.Exists(game.InCache("missing")));
        // The callback gets the target path in all four runs, also when the file was kept and when
        // the entry is missing. A caller has to look for the file itself to know whether it is
        // there.
        Assert.Equal([game.InCache("big.bin"), game.InCache("small"), game.InCache("small"), game.InCache("missing")],
            called.Select(Path.GetFullPath));
        Assert.Empty(Directory.EnumerateFiles(game.InCache(""), "*.temp"));
    }

    [Fact]
    public void The_catalogue_and_the_streaming_packs_come_out_of_the_package_with_progress_per_pack()
    {
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 4);
        // A pack located in Data is not taken from the package, so p003 must stay out of the
        // cache.
        game.Packs[3].Pack.location = XManifest.Location.Data;
        game.WritePackage();
        game.RunFromPackage();

        // Despite its name this is a routine too and needs frames to finish.
        world.RunToEnd(ProcessPackRes.Instance.MoveResOutOfPackSync(game.Progress));

        Assert.True(ProcessPackRes.Instance.CheckFatOut());
        Assert.Equal(game.CatalogueBytes, File.ReadAllBytes(game.InCache("manifest")));
        Assert.All(game.Packs.Take(3), p => Assert.Equal(p.Bytes, File.ReadAllBytes(game.InCache(p.Pack.name))));
        Assert.False(File.Exists(game.InCache("p003")));
        // Four steps of a quarter, then a closing 1, so the final value is reported twice.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], game.Reports.Select(r => r.Progress));
        Assert.All(game.Reports, r => Assert.Equal(UpdateStage.ExternalRes, r.Stage));

        ProcessPackRes.Instance.DeleteAllCache();
        Assert.False(Directory.Exists(game.InCache("")));
        // CheckFatOut follows the state on disk: true after the extraction, false once the cache
        // is deleted.
        Assert.False(ProcessPackRes.Instance.CheckFatOut());
    }

    /// <summary>
    /// Of 100 packs, 70 present leave 30 to be fetched one by one, while 20 present make the whole
    /// archive come out again. The rows fix the two sides of the choice, not the exact point where
    /// it turns.
    /// </summary>
    [Theory]
    [InlineData(70, true)]
    [InlineData(20, false)]
    public void The_integrity_check_extracts_only_the_missing_packs_when_most_are_there_else_the_whole_archive(int present, bool onlyMissing)
    {
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 100);
        game.WritePackage();
        game.RunFromPackage();
        game.Cache(present);

        world.RunToEnd(ProcessPackRes.Instance.CheckDataIntegrity(game.Progress));

        Assert.All(game.Packs, p => Assert.Equal(p.Bytes, File.ReadAllBytes(game.InCache(p.Pack.name))));
        // Rewritten tells packs written by this run from those Cache put there before. The
        // expected names are in catalogue order: p070 onwards for the first row, all 100 for the
        // second.
        var rewritten = game.Packs.Where(p => game.Rewritten(p.Pack.name)).Select(p => p.Pack.name);
        Assert.Equal(onlyMissing ? game.Packs.Skip(present).Select(p => p.Pack.name) : game.Packs.Select(p => p.Pack.name), rewritten);
        // The catalogue comes out only along with the whole archive; fetching single packs leaves
        // it alone.
        Assert.Equal(!onlyMissing, File.Exists(game.InCache("manifest")));
        Assert.Equal([(UpdateStage.CheckDataIntegrity, 0.5f), (UpdateStage.CheckDataIntegrity, 1f)],
            game.Reports.Where(r => r.Stage == UpdateStage.CheckDataIntegrity));
        var extraction = game.Reports.Where(r => r.Stage == UpdateStage.ExternalRes).Select(r => r.Progress).ToArray();
        // Packs already present count as done, so the first report is 71 of 100 when 70 are there
        // and 1 of 100 when everything is extracted. The comparison is rounded to 4 places because
        // the fractions are floats.
        Assert.Equal(onlyMissing ? 0.71f : 0.01f, extraction[0], 4);
        Assert.Equal(1f, extraction[^1]);
        // One report for a pack plus the closing 1: 30 + 1 or 100 + 1.
        Assert.Equal(onlyMissing ? 31 : 101, extraction.Length);
    }

    [Fact]
    public void A_complete_cache_extracts_nothing_and_a_damaged_cached_pack_is_extracted_again()
    {
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 7);
        // This pack is neither cached below nor expected in the cache, so its absence must not
        // start an extraction.
        game.Packs[5].Pack.location = XManifest.Location.Resource;
        // A name from a catalogue that could reach outside the cache is never checked, deleted or extracted.
        game.Packs[6].Pack.name = "../sentinel.txt";
        // Puts a real file where the climbing name would lead, so a deletion or an overwrite shows
        // in the last assertion.
        File.Copy(world.SentinelPath, world.InData("sentinel.txt"));
        game.WritePackage();
        game.RunFromPackage();
        game.Cache(5);

        world.RunToEnd(ProcessPackRes.Instance.CheckDataIntegrity(game.Progress));

        // The single report shows that no extraction stage was entered.
        Assert.Equal([(UpdateStage.CheckDataIntegrity, 1f)], game.Reports);
        // Leaves out the seventh pack, whose name would make InCache point outside the cache.
        var safe = game.Packs.Take(6).ToArray();
        Assert.DoesNotContain(safe, p => File.Exists(game.InCache(p.Pack.name)) && game.Rewritten(p.Pack.name));

        var damaged = game.Packs[2];
        var bytes = (byte[])damaged.Bytes.Clone();
        // One flipped bit keeps the length the same, so the damage can be found only by looking at
        // the content.
        bytes[10] ^= 1;
        File.WriteAllBytes(game.InCache(damaged.Pack.name), bytes);
        // Backdated because the write above is recent too; without it Rewritten could take the
        // test's own write for an extraction.
        File.SetLastWriteTimeUtc(game.InCache(damaged.Pack.name), PackagedGame.LongAgo);
        // Reports pile up over runs, so the first run's entry is removed before the second.
        game.Reports.Clear();
        world.RunToEnd(ProcessPackRes.Instance.CheckDataIntegrity(game.Progress));

        Assert.Contains($"ProcessPackRes: act_cache/{damaged.Pack.name} does not match the catalogue; it is extracted again", world.Lines);
        Assert.Equal(damaged.Bytes, File.ReadAllBytes(game.InCache(damaged.Pack.name)));
        Assert.Equal([damaged.Pack.name], safe.Where(p => File.Exists(game.InCache(p.Pack.name)) && game.Rewritten(p.Pack.name)).Select(p => p.Pack.name));
        Assert.Equal((UpdateStage.ExternalRes, 1f), game.Reports[^1]);
        Assert.Equal(UpdaterWorld.SentinelText, File.ReadAllText(world.InData("sentinel.txt")));
    }

    [Fact]
    public void Damaged_or_unsafe_entries_of_the_inner_archive_are_left_out_with_a_line_and_the_others_extracted()
    {
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 3);
        // The right size but other bytes, so p001 fails on its checksum and not on its length.
        var wrong = Catalogues.Content(PackagedGame.PackSize, 999);
        // The entries stand for different cases: a good pack, a wrong one, a bare folder, names
        // that climb with slashes or with backslashes, 4 MiB of zeros that shrink to almost
        // nothing, and a good pack inside a folder. The good one comes last to prove that the
        // refused entries before it do not end the run.
        game.WritePackage(
        [
            ("p000", game.Packs[0].Bytes),
            ("p001", wrong),
            ("folder/", []),
            ("../../escape", [1]),
            ("..\\..\\escape", [2]),
            ("bomb", new byte[4 << 20]),
            ("folder/p002", game.Packs[2].Bytes),
        ]);
        game.RunFromPackage();

        world.RunToEnd(ProcessPackRes.Instance.MoveZipResOutOfPack(game.Progress));

        Assert.Equal(game.Packs[0].Bytes, File.ReadAllBytes(game.InCache("p000")));
        Assert.Equal(game.Packs[2].Bytes, File.ReadAllBytes(game.InCache("p002")));
        Assert.False(File.Exists(game.InCache("p001")));
        Assert.False(File.Exists(game.InCache("bomb")));
        Assert.Contains(world.Lines, l => l.StartsWith("ProcessPackRes: p001 in bundlezip is damaged and was not extracted: its checksum"));
        Assert.Contains(world.Lines, l => l.StartsWith("ProcessPackRes: bomb in bundlezip is damaged and was not extracted:") && l.Contains("zip bomb"));
        Assert.Contains(world.Lines, l => l.StartsWith("ProcessPackRes: '..\\..\\escape' in bundlezip cannot name a file of act_cache"));
        // The climbing name lands, flattened, inside the cache; nothing lands beside it.
        Assert.Equal([1], File.ReadAllBytes(game.InCache("escape")));
        // Looks at the files outside the data folder as well, where only the package and the
        // sentinel may be.
        Assert.Equal([game.PackageFile, world.SentinelPath], world.FilesOutsideData().Order());
        Assert.Empty(Directory.EnumerateFiles(game.InCache(""), "*.temp"));
        // Skipped entries do not count as a failed run: the stage still closes at 1.
        Assert.Equal((UpdateStage.ExternalRes, 1f), game.Reports[^1]);
    }

    [Fact]
    public void A_write_that_fails_reports_Unknow_and_ends_keeping_what_was_written()
    {
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 3);
        game.WritePackage();
        game.RunFromPackage();
        // A folder where the second pack's temporary file goes: its write fails, not for want of space.
        Directory.CreateDirectory(game.InCache("p001.temp"));

        world.RunToEnd(ProcessPackRes.Instance.MoveZipResOutOfPack(game.Progress));

        Assert.Contains(world.Lines, l => l.StartsWith("_InternalMoveResOutOfPack  Exception : "));
        Assert.Equal((UpdateStage.Unknow, 0f), game.Reports[^1]);
        // Packs are written in order, so p000 was complete before the failure and stays. The
        // failure ends the run, which is why p002 is missing although nothing was wrong with it.
        Assert.True(File.Exists(game.InCache("p000")));
        Assert.False(File.Exists(game.InCache("p001")));
        Assert.False(File.Exists(game.InCache("p002")));
    }

    [Fact]
    public void A_package_without_the_inner_archive_reports_nothing_and_one_that_is_no_zip_reports_Unknow()
    {
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 2);
        game.WritePackage(withInner: false);
        game.RunFromPackage();

        world.RunToEnd(ProcessPackRes.Instance.MoveZipResOutOfPack(game.Progress));
        // A missing inner archive shows only in the log. A caller waiting for a closing report
        // would not get one.
        Assert.Empty(game.Reports);
        Assert.Contains("ProcessPackRes: the package holds no assets/bundlezip", world.Lines);

        // Replaces the package with 500 bytes that are no zip and goes in through the integrity
        // check, which reports Unknow with 0. Reports was still empty, so the list can be compared
        // whole.
        File.WriteAllBytes(game.PackageFile, Catalogues.Content(500, 3));
        world.RunToEnd(ProcessPackRes.Instance.CheckDataIntegrity(game.Progress));
        Assert.Equal([(UpdateStage.Unknow, 0f)], game.Reports);
        Assert.Contains(world.Lines, l => l.StartsWith($"ProcessPackRes: {game.PackageFile} cannot be read as a zip archive"));
    }

    [Fact]
    public void A_file_fetched_by_url_lands_in_the_cache_once_and_a_failed_fetch_is_logged_and_still_answered()
    {
        using var world = new UpdaterWorld();
        using var server = new LoopbackHttpServer();
        var content = Catalogues.Content(5000, 4);
        server.ServeContent("/res.zip", content);
        // Only the catalogue is loaded and no package is in use, since fetching by URL works
        // without one.
        new PackagedGame(world, 0).LoadCatalogue();
        var called = new List<string>();
        var packs = ProcessPackRes.Instance;
        var cached = Path.Combine(ProcessPackRes.OutCachePath, "res.zip");

        // The folder in the name is dropped, so both calls aim at res.zip. The second finds it in
        // the cache, makes no request and still calls back.
        world.RunToEnd(packs.ExternalZipFileUseWWW(server.Url("/res.zip"), "remote/res.zip", called.Add));
        world.RunToEnd(packs.ExternalZipFileUseWWW(server.Url("/res.zip"), "res.zip", called.Add));
        Assert.Equal(content, File.ReadAllBytes(cached));
        Assert.Single(server.RequestsFor("/res.zip"));

        var missing = server.Url("/missing.zip");
        world.RunToEnd(packs.ExternalZipFileUseWWW(missing, "missing.zip", called.Add));
        Assert.Contains(world.Lines, l => l.StartsWith($"Cannot load zip file {missing}  reason "));
        Assert.False(File.Exists(Path.Combine(ProcessPackRes.OutCachePath, "missing.zip")));
        // The failed fetch is answered with the path the file would have had, so the callback
        // alone does not tell success.
        Assert.Equal([cached, cached, Path.Combine(ProcessPackRes.OutCachePath, "missing.zip")], called.Select(Path.GetFullPath));

        // Local files are read only from inside the application's own package.
        world.RunToEnd(packs.ExternalZipFileUseWWW("file://" + world.SentinelPath, "sentinel.txt", called.Add));
        // The sentinel exists, so the refusal comes from the kind of URL and not from a file that
        // could not be found.
        Assert.Contains(world.Lines, l => l.StartsWith("Cannot load zip file file://") && l.EndsWith("only HTTP, HTTPS and the application package are read"));
        Assert.False(File.Exists(Path.Combine(ProcessPackRes.OutCachePath, "sentinel.txt")));
    }

    [Fact]
    public void A_file_fetched_by_its_url_inside_the_package_is_read_from_the_package()
    {
        using var world = new UpdaterWorld();
        var game = new PackagedGame(world, 1);
        game.WritePackage();
        game.RunFromPackage();
        // Read after RunFromPackage, because the streaming path must already point inside the
        // package.
        var url = Application.streamingAssetsPath + "/bundle/p000";

        // The callback is optional here: null is passed and the file must still arrive.
        world.RunToEnd(ProcessPackRes.Instance.ExternalZipFileUseWWW(url, "p000", null));

        Assert.Equal(game.Packs[0].Bytes, File.ReadAllBytes(game.InCache("p000")));
    }
}
