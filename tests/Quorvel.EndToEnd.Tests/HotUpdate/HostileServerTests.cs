/*
 * Launches an installed player repeatedly and judges each launch by its error output, its data
 * folder and the requests the server saw. Every test starts from a player that has already booted
 * once. It then publishes crafted content, changes how the server answers or plants files in the
 * data folder, and runs the player again. The recurring demands are that the first screen appears
 * and that the stored version stays at the first one.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using static Quorvel.EndToEnd.Tests.HotUpdate.InstalledPlayer;

namespace Quorvel.EndToEnd.Tests.HotUpdate;

/// <summary>
/// The real player process against a content server an attacker controls: the manifests and answers it sends
/// carry correct checksums, and none of them may break the install, hold the boot or fill the disk. Each test
/// runs one installed player through several hostile launches.
/// </summary>
public sealed class HostileServerTests : IAsyncLifetime
{
    const string Ready = "main: first screen ready";
    const string VersionRequest = "/api/ver/get2";
    /// <summary>
    /// The start of the log line; the colliding entries follow on the same line, where the first
    /// test looks for them.
    /// </summary>
    const string Refused = "UpdateResource: remote manifest refused, nothing downloaded; its entries meet the client's own files or each other: ";

    InstalledPlayer _player = null!;

    public async Task InitializeAsync()
    {
        _player = InstalledPlayer.Create();
        await _player.ServeAsync();
        // One ordinary launch must succeed first, so that a later failure points to what the test
        // itself served or wrote.
        Assert.Contains(Ready, _player.Run().Errors);
    }

    public async Task DisposeAsync() => await _player.DisposeAsync();

    string InData(string relative) => Path.Combine(_player.Data, relative);

    [Fact]
    public async Task Entries_that_meet_the_clients_files_each_other_or_a_link_are_refused_whole_and_every_launch_boots()
    {
        // The data folder gets a link to this outside folder. A file written as linked/x would
        // land here, so the folder must stay empty.
        var outside = Directory.CreateDirectory(Path.Combine(_player.Folder, "elsewhere")).FullName;
        Directory.CreateSymbolicLink(InData("linked"), outside);
        var junk = "{ not what the client wrote"u8.ToArray();
        var scriptContainer = ScriptContainerName();
        // Each entry breaks one rule about names. Three take names the client keeps for itself.
        // The file qq.temp is also the temporary name of qq, and the pack collide is stored at
        // bundle/collide, which is a file entry too. The file called files stands where the script
        // containers need a folder, and linked/x passes through the link.
        _player.PublishWithExtraEntries(
            new("manifest", junk), new("preferences", junk), new("manifest.backup", junk),
            new("qq.temp", junk), new("qq", "other"u8.ToArray()),
            new("collide", junk, Pack: true), new("bundle/collide", "other"u8.ToArray()),
            new("files", junk), new("linked/x", junk));
        await _player.ServeAsync();
        var preferences = File.ReadAllBytes(InData("preferences"));

        // The second launch shows that a refused manifest leaves nothing behind that stops the
        // next boot.
        for (int launch = 0; launch < 2; launch++)
        {
            var result = _player.Run();

            Assert.Contains(Ready, result.Errors);
            Assert.Equal(preferences, File.ReadAllBytes(InData("preferences")));
            Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
            // Each launch must log exactly one refusal, and that single line has to name all the
            // collisions.
            var refusal = Assert.Single(result.Errors.Split('\n'), l => l.Contains(Refused, StringComparison.Ordinal));
            foreach (var named in new[]
            {
                "file \"manifest\" (a name the client keeps", "file \"preferences\" (a name the client keeps",
                "file \"manifest.backup\" (a name the client keeps", "file \"qq.temp\" and file \"qq\" (both use qq.temp)",
                "pack \"collide\" and file \"bundle/collide\" (both use bundle/collide)",
                $"file \"files\" and file \"{scriptContainer}\" (files is a folder of the second)", "file \"linked/x\" (linked is a link)",
            })
                Assert.Contains(named, refusal);
        }
        Assert.Equal(preferences, File.ReadAllBytes(InData("preferences")));
        Assert.False(File.Exists(InData("manifest")));
        Assert.False(File.Exists(InData("manifest.backup")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        // Manifest requests are left out because their names carry a checksum, and Distinct folds
        // the version requests of both launches into one. Nothing else may remain, so no pack or
        // file was asked for.
        Assert.Equal([VersionRequest], _player.Requests.Where(r => !r.StartsWith("/android/manifest.", StringComparison.Ordinal)).Distinct());
        Assert.Equal(FirstVersion, _player.StoredVersion());
    }

    [Fact]
    public async Task A_zip_bomb_fails_its_entry_quickly_and_every_launch_boots_on_what_it_has()
    {
        // 1100 << 20 is 1,153,433,600, the size the log line below must quote; it still fits in an
        // int.
        var bomb = ZippedZeros(1100 << 20);
        _player.PublishWithExtraEntries(new ExtraEntry("bomb", "the real content would be 1.1 GiB of zeros"u8.ToArray(), Zipped: bomb));
        await _player.ServeAsync();

        for (int launch = 0; launch < 2; launch++)
        {
            var result = _player.Run();

            Assert.Contains(Ready, result.Errors);
            Assert.Contains("UpdateResource UnZip Exception : bomb declares 1153433600 bytes from ", result.Errors);
            Assert.Contains("UpdateResource: bomb unzip error.", result.Errors);
        }
        // The pattern also catches temporary names such as bomb.temp, so a partly unpacked file
        // would fail the test.
        Assert.Empty(Directory.EnumerateFiles(_player.Data, "bomb*"));
        Assert.Equal(FirstVersion, _player.StoredVersion());
    }

    [Fact]
    public async Task Bad_version_records_answers_without_end_and_a_hung_manifest_cannot_hold_the_boot()
    {
        // The change is made on a deep copy because the unchanged record is written back for the
        // next step.
        var record = _player.VersionRecord();
        var tooHigh = record.DeepClone();
        // The install messages write a version as one number, 1001126 for 100 and 1126, which
        // leaves four digits for SubVersion. With 10001 the sum would be 1010001, the same as 101
        // and 1.
        tooHigh["SubVersion"] = 10001;
        _player.WriteVersionRecord(tooHigh);
        await _player.ServeAsync();

        var result = _player.Run();

        Assert.Contains(Ready, result.Errors);
        Assert.Equal(FirstVersion, _player.StoredVersion());
        // A refused record must end the update at once, before the manifest is asked for.
        Assert.Equal([VersionRequest], _player.Requests);
        Assert.Contains("Updater.CheckUpdate: version record refused, MainVersion 100 or SubVersion 10001 is outside 0..9999", result.Errors);

        _player.WriteVersionRecord(record);
        // The good record is back, so only the endless answer can fail this launch. The client
        // must stop reading at 1,048,576 bytes, which is 1 MiB.
        await _player.ServeAsync("--endless", VersionRequest);
        result = _player.Run();

        Assert.Contains(Ready, result.Errors);
        Assert.Contains("Updater.CheckUpdate failed. The answer is larger than the 1048576 bytes accepted", result.Errors);

        // A real change is published so that the client gets past the version check and asks for
        // the manifest, which the server then withholds from its first byte.
        _player.ChangeScriptAndNote();
        _player.Publish();
        await _player.ServeAsync("--stall-after", "0@manifest.*");
        // Ten seconds without a byte, then the boot goes on.
        result = _player.Run(frames: 1100);

        Assert.Contains("UpdaterResource: fetch FAT failed. no data for 10 seconds", result.Errors);
        Assert.Contains(Ready, result.Errors);
        // The changed script was never installed, so its marker must not show up.
        Assert.DoesNotContain(Marker, result.Errors);
        Assert.Equal(FirstVersion, _player.StoredVersion());

        // The published change is still waiting, so the manifest is asked for again. Its limit is
        // larger than that of the version answer: 67,108,864 bytes, or 64 MiB.
        await _player.ServeAsync("--endless", "manifest.*");
        result = _player.Run();

        Assert.Contains("UpdaterResource: fetch FAT failed. The answer is larger than the 67108864 bytes accepted", result.Errors);
        Assert.Contains(Ready, result.Errors);
    }

    [Fact]
    public async Task A_committed_install_whose_move_cannot_complete_stays_pending_and_every_launch_boots_on_the_old_set()
    {
        // What an earlier launch left: the new catalogue committed, and a download whose final place is a folder.
        const string journal = """{"Phase":"committed","Version":1001126,"HadCatalogue":false,"Files":["files"]}""";
        File.WriteAllText(InData("install.journal"), journal);
        // This text is not valid JSON, so a launch that took it for its catalogue could not use
        // it.
        File.WriteAllText(InData("manifest"), "{ the committed catalogue, which this launch must not read");
        File.WriteAllText(InData("files.temp"), "a download that cannot be moved");
        // Finishing the install means moving files.temp to files. A folder with something in it
        // holds that name, so the move fails on each launch.
        Directory.CreateDirectory(InData("files/kept"));

        var result = _player.Run();

        Assert.Contains(Ready, result.Errors);
        Assert.DoesNotContain("Updater.CompletePendingInstall: completed", result.Errors);
        Assert.Contains("Updater.CompletePendingInstall: the install of version 1001126 could not complete; it stays pending and the old resources serve this launch", result.Errors);

        // A newer version is now on offer while the old install is still pending. The client may
        // ask for the version but must not download anything on top of the unfinished set.
        _player.ChangeScriptAndNote();
        _player.Publish();
        await _player.ServeAsync();
        result = _player.Run();

        Assert.Contains(Ready, result.Errors);
        Assert.DoesNotContain(Marker, result.Errors);
        Assert.Contains("UpdateResource: the install of version 1001126 is still pending; nothing is downloaded until it completes.", result.Errors);
        Assert.Contains("Updater.CompletePendingInstall: the install of version 1001126 could not complete", result.Errors);
        Assert.Equal([VersionRequest], _player.Requests);
        // The journal must stay exactly as written, since it is what keeps the install pending for
        // a later launch.
        Assert.Equal(journal, File.ReadAllText(InData("install.journal")));
        Assert.Equal(FirstVersion, _player.StoredVersion());
    }

    /// <summary>The name of one script container in the installed catalogue ("files/…").</summary>
    string ScriptContainerName()
    {
        // Reads the manifest from the server tree. First throws if no file name starts with
        // files/, so a changed container layout shows up here.
        var manifest = JsonNode.Parse(File.ReadAllText(_player.ServedManifestPath()))!;
        return manifest["files"]!.AsArray().Select(f => (string)f!["name"]!).First(n => n.StartsWith("files/", StringComparison.Ordinal));
    }

    /// <summary>A zip archive of one entry "bomb" holding <paramref name="length"/> zeros, about a thousandth of that in size.</summary>
    static byte[] ZippedZeros(int length)
    {
        using var memory = new MemoryStream();
        // The archive must be closed before the buffer is read, because closing writes the zip
        // directory. The entry stream is declared inside the block and so closes before the
        // archive.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = zip.CreateEntry("bomb", CompressionLevel.SmallestSize).Open();
            var zeros = new byte[1 << 20];
            // Writes blocks of 1 MiB and shortens the last one if needed. For 1100 << 20 that is
            // 1100 full blocks, so the plain data is never held in memory as a whole.
            for (int written = 0; written < length; written += zeros.Length)
                stream.Write(zeros, 0, Math.Min(zeros.Length, length - written));
        }
        return memory.ToArray();
    }
}
