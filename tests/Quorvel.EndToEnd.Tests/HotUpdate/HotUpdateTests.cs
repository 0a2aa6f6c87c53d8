/*
 * Runs a built copy of the player against content servers and checks its error output, the paths
 * it requested and the files in its data directory. Each test gets its own InstalledPlayer, whose
 * temporary folder holds the player, the content, the served tree and the data. A typical test
 * publishes a change, calls ServeAsync, runs the player and compares the requests and the
 * installed catalogue with the list of changed served paths. ServeAsync must come before each
 * check of Requests, because it restarts the server and empties the request log.
 */
using System.Text.Json.Nodes;
using Quorvel.EndToEnd.Tests.Build;
using Quorvel.EndToEnd.Tests.Player;
using Quorvel.Tools.Serving.Nginx;

namespace Quorvel.EndToEnd.Tests.HotUpdate;

/// <summary>The real player process updating itself from real servers on loopback.</summary>
public sealed class HotUpdateTests : IAsyncLifetime
{
    const string Ready = "main: first screen ready";
    /// <summary>
    /// Compared by exact match, which works because the logged paths carry no query.
    /// </summary>
    const string VersionRequest = "/api/ver/get2";
    /// <summary>
    /// 1001125 + 1 = 1001126, the version after exactly one publish; a test that published twice
    /// could not use it.
    /// </summary>
    const int NextVersion = InstalledPlayer.FirstVersion + 1;

    InstalledPlayer _player = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's stored
    /// version or published tree.
    /// </summary>
    public Task InitializeAsync()
    {
        _player = InstalledPlayer.Create();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _player.DisposeAsync();

    [Fact]
    public async Task A_first_run_with_nothing_to_update_starts_the_scripts_and_records_the_version()
    {
        await _player.ServeAsync();

        var result = _player.Run();

        Assert.Contains(Ready, result.Errors);
        // The version answer alone ends the check: a manifest or entry request here would mean the
        // player fetched content it already has.
        Assert.Equal([VersionRequest], _player.Requests);
        Assert.Equal(InstalledPlayer.FirstVersion, _player.StoredVersion());
    }

    [Fact]
    public async Task A_published_change_is_downloaded_alone_installed_and_run()
    {
        var changed = PublishScriptAndNote();
        await _player.ServeAsync();

        var result = _player.Run();

        Assert.Contains(InstalledPlayer.Marker, result.Errors);
        // Both lists are in ordinal order, so download order does not matter, but an unchanged
        // entry or a repeated download fails the comparison.
        Assert.Equal(changed, Downloads(_player.Requests));
        AssertInstalled(changed);
    }

    [Fact]
    public async Task A_published_change_is_fetched_from_nginx_serving_the_same_tree()
    {
        var changed = PublishScriptAndNote();
        using var nginx = NginxServer.Start(_player.Tree);
        // The version service stays on HTTPS; the answer sends the downloads to nginx.
        var record = _player.VersionRecord();
        // VersionRecord returns a freshly parsed copy, so the new address reaches the served tree
        // only through WriteVersionRecord.
        record["ResRoot"] = nginx.BaseAddress.AbsoluteUri;
        _player.WriteVersionRecord(record);
        await _player.ServeAsync();

        var result = _player.Run();

        Assert.Contains(InstalledPlayer.Marker, result.Errors);
        // With only the version request in this server's log, the manifest and the entries must
        // have come from nginx.
        Assert.Equal([VersionRequest], _player.Requests);
        // The text between the first two quotes is the request line; from "GET
        // /android/main.lua.42 HTTP/1.1" the second word, /android/main.lua.42, is kept.
        var served = File.ReadAllLines(Path.Combine(nginx.Prefix, "logs", "access.log"))
            .Select(l => l.Split('"')[1].Split(' ')[1]);
        Assert.Equal(changed, Downloads(served));
        AssertInstalled(changed);
    }

    [Fact]
    public async Task A_corrupted_entry_is_retried_then_nothing_is_installed_until_a_healthy_server_completes_it()
    {
        await _player.ServeAsync();
        // This run stores the first version, so the later check can show that the failed update
        // left it unchanged.
        _player.Run();
        var changed = PublishScriptAndNote();
        // Of the two changed entries this takes the script, which is served outside /bundle/; the
        // note's pack stays intact.
        var corrupted = changed.First(p => !p.Contains("/bundle/", StringComparison.Ordinal));
        await _player.ServeAsync("--corrupt", corrupted);

        var failed = _player.Run();

        // The first attempt and two retries.
        Assert.Equal(3, _player.Requests.Count(r => r == corrupted));
        Assert.DoesNotContain(InstalledPlayer.Marker, failed.Errors);
        Assert.Equal(InstalledPlayer.FirstVersion, _player.StoredVersion());
        // The intact pack must not be listed either: one bad entry holds back the whole version.
        Assert.Empty(changed.Where(Installed));
        Assert.False(File.Exists(Path.Combine(_player.Data, EntryName(corrupted))));

        // Restarting without the fault keeps the data directory, so the second run continues from
        // whatever the failed one left.
        await _player.ServeAsync();
        var healed = _player.Run();

        Assert.Contains(InstalledPlayer.Marker, healed.Errors);
        AssertInstalled(changed);
    }

    [Fact]
    public async Task A_hostile_entry_name_writes_nothing_outside_the_data_directory_and_the_scripts_still_start()
    {
        const string sentinelText = "keep me\n";
        // "../outside.txt" taken from the data directory leads to exactly this file, so an
        // escaping write would change its text.
        var sentinel = Path.Combine(_player.Folder, "outside.txt");
        File.WriteAllText(sentinel, sentinelText);
        var bait = PublishHostileEntry("../outside.txt");
        await _player.ServeAsync();
        // Taken after publishing and starting the server, since both write files in the folder;
        // only the player's run lies between the two listings.
        var before = FilesOutsideData();

        var result = _player.Run();

        Assert.Contains(Ready, result.Errors);
        // The expected text stops where the reason begins, so the reason's wording is not fixed by
        // this test.
        Assert.Contains("UpdateResource: remote manifest refused, nothing downloaded; its entries meet the client's own files or each other: file \"../outside.txt\" (unsafe name: ", result.Errors);
        Assert.Equal(sentinelText, File.ReadAllText(sentinel));
        Assert.Equal(before, FilesOutsideData());
        // The bait is the checksum that ends the entry's served path, so it finds a request
        // however the name was resolved.
        Assert.DoesNotContain(_player.Requests, r => r.Contains(bait, StringComparison.Ordinal));
        Assert.NotEqual(NextVersion, _player.StoredVersion());
    }

    // The sample game's own proof: first at the built-in version, then a published version that adds a dish and a
    // decoration (their data entries and pictures only) is downloaded and shown.
    [Fact]
    public async Task A_published_dish_and_decoration_are_downloaded_at_the_next_start_and_listed_by_the_shop_with_their_pictures()
    {
        await _player.ServeAsync();
        var first = _player.Run();

        AssertRanCleanly(first);
        Assert.Contains("shop: dishes=burger,noodles,cake decor=plants,neon", first.Errors);
        Assert.Contains("shop: pictures loaded 7 of 7", first.Errors);
        Assert.Equal(InstalledPlayer.FirstVersion, _player.StoredVersion());

        // Must be read before Publish, after which ServedManifestPath leads to the new manifest.
        var before = InstalledPlayer.Checksums(_player.ServedManifestPath());
        AddEntry("scripts/game/data/dishes.lua",
            "{ id = 'pizza', price = 18, cook = 4.5, unlock = 2500, icon = 'food/pizza.png', name = { EN = 'Pizza', CN = '披萨' } },");
        AddEntry("scripts/game/data/decor.lua",
            "{ id = 'fountain', base = 900, growth = 1.75, effect = 'customers', step = 0.15, max = 8, icon = 'food/fountain.png', name = { EN = 'Fountain' } },");
        WritePicture("BundledRes/food/pizza.png", TinyPng.Solid(8, 8, 230, 170, 60));
        WritePicture("BundledRes/food/fountain.png", TinyPng.Solid(8, 8, 80, 160, 230));
        _player.Publish();
        var changed = _player.ChangedSince(before);
        // The two data modules and the pack of pictures: no code changed.
        Assert.Equal(3, changed.Count);
        Assert.Single(changed, p => p.Contains("/bundle/", StringComparison.Ordinal));

        await _player.ServeAsync();
        var second = _player.Run(420);

        AssertRanCleanly(second);
        Assert.Equal(changed, Downloads(_player.Requests));
        AssertInstalled(changed);
        // The pizza was appended last in its file yet is expected before the cake, so the shop's
        // order is not the file's.
        Assert.Contains("shop: dishes=burger,noodles,pizza,cake decor=plants,neon,fountain", second.Errors);
        // The seven pictures of the first run plus the two new ones.
        Assert.Contains("shop: pictures loaded 9 of 9", second.Errors);
    }

    static void AssertRanCleanly(PlayerProcess.Result result)
    {
        Assert.Contains(Ready, result.Errors);
        Assert.DoesNotContain("stack traceback", result.Errors);
        Assert.DoesNotContain("left out:", result.Errors);
        Assert.DoesNotContain("[XLoader] Can't find", result.Errors);
    }

    /// <summary>One more entry at the end of a data module's list (the module returns one table literal).</summary>
    void AddEntry(string relative, string entry)
    {
        var path = Path.Combine(_player.Content, relative);
        var text = File.ReadAllText(path);
        // The last brace closes the module's table, so the entry lands inside the list. Text
        // without a brace gives -1, and the slice throws.
        int end = text.LastIndexOf('}');
        File.WriteAllText(path, text[..end] + "  " + entry + "\n" + text[end..]);
    }

    void WritePicture(string relative, byte[] png) => File.WriteAllBytes(Path.Combine(_player.Content, relative), png);

    List<string> PublishScriptAndNote()
    {
        var before = InstalledPlayer.Checksums(_player.ServedManifestPath());
        _player.ChangeScriptAndNote();
        _player.Publish();
        var changed = _player.ChangedSince(before);
        // The script and the pack holding the note.
        Assert.Equal(2, changed.Count);
        return changed;
    }

    void AssertInstalled(List<string> changed)
    {
        Assert.Equal(NextVersion, _player.StoredVersion());
        var installed = InstalledPlayer.Checksums(Path.Combine(_player.Data, "manifest"));
        foreach (var path in changed)
        {
            Assert.Equal(Checksum(path), installed[EntryName(path)]);
            Assert.True(File.Exists(Path.Combine(_player.Data, EntryName(path))), path);
        }
    }

    /// <summary>Whether the data directory's catalogue lists the served entry (no catalogue: the built-in one is in force).</summary>
    bool Installed(string servedPath)
    {
        var catalogue = Path.Combine(_player.Data, "manifest");
        // A listed name is not enough: an entry still at its old checksum counts as not installed.
        return File.Exists(catalogue) && InstalledPlayer.Checksums(catalogue).GetValueOrDefault(EntryName(servedPath)) == Checksum(servedPath);
    }

    /// <summary>The next version's manifest with one more file whose name is <paramref name="name"/>; the bait's checksum.</summary>
    string PublishHostileEntry(string name)
    {
        var bait = "not to be written\n"u8.ToArray();
        _player.PublishWithExtraEntries(new InstalledPlayer.ExtraEntry(name, bait));
        return Quorvel.Tests.Update.Catalogues.Crc(bait).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The separator added to the prefix keeps a sibling such as "data2" in the list. Only paths
    /// are compared, so changed contents need their own check.
    /// </summary>
    List<string> FilesOutsideData() =>
        Directory.EnumerateFiles(_player.Folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(_player.Data + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>Requests for entries: neither the version request nor the manifest.</summary>
    static List<string> Downloads(IEnumerable<string> requests) =>
        requests.Where(r => r != VersionRequest && !r.StartsWith("/android/manifest.", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

    // "/android/bundle/NAME.CRC" → "bundle/NAME"
    static string EntryName(string servedPath) => servedPath["/android/".Length..servedPath.LastIndexOf('.')];

    /// <summary>
    /// Names may contain dots, so the last one is used: "/android/main.lua.42" gives 42.
    /// </summary>
    static uint Checksum(string servedPath) => uint.Parse(servedPath[(servedPath.LastIndexOf('.') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
}
