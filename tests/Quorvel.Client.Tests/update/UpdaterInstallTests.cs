/*
 * Runs an update install in a test data folder and checks which set of files the next launch
 * finds. PrepareUpdate lays out the old set with the new downloads beside it as .temp files,
 * Install drives the installer to its end through a chosen storage, Relaunch settles what was left
 * pending, and SetInForce names the surviving set. The tests vary the storage, the step that fails
 * or the preferences file. Preferences and catalogue are shared static state, so after a crash
 * Relaunch must come before SetInForce.
 */
using Quorvel.Engine;
using Quorvel.Tests.Update;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.Client.Tests.update;

/// <summary>
/// The install of verified downloads: a crash at any point leaves the old or the new set in force at the next
/// launch, with the catalogue and "Version" agreeing; a full disk installs nothing and keeps the downloads.
/// </summary>
public class UpdaterInstallTests
{
    const int OldVersion = 1001125;
    /// <summary>
    /// The last four digits are the sub-version: 1001126 gives SubVersion 1126.
    /// </summary>
    const int NewVersion = 1001126;

    static readonly byte[] OldPack = Content(3000, 1), NewPack = Content(5000, 2);
    static readonly byte[] OldFile = Content(700, 3), NewFile = Content(900, 4);
    static readonly byte[] SamePack = Content(100, 5);

    /// <summary>Old files and catalogue in force, the new files downloaded and verified beside them.</summary>
    static List<XManifest.EntryDiff> PrepareUpdate(UpdaterWorld world, out XManifest.XManifestInfo remote)
    {
        Directory.CreateDirectory(world.InData("bundle"));
        Directory.CreateDirectory(world.InData("files"));
        File.WriteAllBytes(world.InData("bundle/p1"), OldPack);
        File.WriteAllBytes(world.InData("bundle/p2"), SamePack);
        File.WriteAllBytes(world.InData("files/f1"), OldFile);
        world.WriteCatalogue(Of(Pack("p1", OldPack), Pack("p2", SamePack), LooseFile("files/f1", OldFile)));
        PrefsHelper.SetInt("Version", OldVersion);
        PrefsHelper.Save();

        File.WriteAllBytes(world.InData("bundle/p1.temp"), NewPack);
        File.WriteAllBytes(world.InData("files/f1.temp"), NewFile);
        // The town scene exists in the new catalogue alone, so SetInForce can tell the two
        // catalogues apart by more than checksums.
        remote = Of(Pack("p1", NewPack), Pack("p2", SamePack), LooseFile("files/f1", NewFile), Scene("town", "p1"));
        // The diff compares with the loaded catalogue, so the old one must be loaded from disk
        // first.
        XManifest.Instance.Initialize();
        return [.. XManifest.Instance.GenerateManifestDiff(remote)];
    }

    static bool Install(UpdaterWorld world, IUpdateStorage storage, List<XManifest.EntryDiff> updates, XManifest.XManifestInfo remote)
    {
        // Stays false when the callback is never reached, so an install cut off by a dying storage
        // counts as not installed.
        bool installed = false;
        world.RunToEnd(new ResourceInstaller(storage).Install(updates, remote, new GameConfig.VersionInfo(NewVersion), done => installed = done));
        return installed;
    }

    /// <summary>The launch after: the pending install settled, the catalogue loaded as the loader would.</summary>
    static void Relaunch(UpdaterWorld world)
    {
        world.Relaunch();
        // Must run before the catalogue is loaded: settling a pending install may decide which
        // catalogue is on disk, and Initialize would otherwise hold the wrong one.
        Updater.CompletePendingInstall();
        XManifest.Instance.Initialize();
    }

    /// <summary>Which set is in force; fails when files, catalogue and version disagree.</summary>
    static string SetInForce(UpdaterWorld world)
    {
        // A missing record reads as 0 and counts as old, so the checks below then demand the old
        // files and catalogue.
        int version = PrefsHelper.GetInt("Version", 0);
        var p1 = XManifest.Instance.GetPack("p1")!;
        var f1 = XManifest.Instance.GetFile("files/f1")!;
        // Hashing the files on disk against the loaded catalogue catches a mixture, such as the
        // new p1 under the old catalogue.
        Assert.Equal(p1.checksum, GHelper.ComputeFileChecksum(world.InData("bundle/p1")));
        Assert.Equal(f1.checksum, GHelper.ComputeFileChecksum(world.InData("files/f1")));
        Assert.Equal(GHelper.ComputeFileChecksum(world.InData("bundle/p2")), XManifest.Instance.GetPack("p2")!.checksum);
        bool isNew = version == NewVersion;
        // Files and catalogue may agree with each other and still be the wrong set for "Version";
        // this ties them to it.
        Assert.Equal(isNew ? Crc(NewPack) : Crc(OldPack), p1.checksum);
        Assert.Equal(isNew, XManifest.Instance.GetScene("town") is not null);
        Assert.False(File.Exists(world.InData("install.journal")), "the journal outlived the launch after");
        return isNew ? "new" : "old";
    }

    [Fact]
    public void An_install_puts_the_new_files_catalogue_and_version_in_force_together()
    {
        using var world = new UpdaterWorld();
        var updates = PrepareUpdate(world, out var remote);

        Assert.True(Install(world, UpdateStorage.Instance, updates, remote));

        Assert.Equal(NewPack, File.ReadAllBytes(world.InData("bundle/p1")));
        Assert.Equal(NewFile, File.ReadAllBytes(world.InData("files/f1")));
        Assert.False(File.Exists(world.InData("bundle/p1.temp")));
        Assert.Equal(1126, GameConfig.version.SubVersion);
        Assert.False(File.Exists(world.InData("manifest.backup")));
        Assert.True(world.Logged("UpdateResource: p1 update done"));
        Assert.True(world.Logged("UpdateResource: town update done"));
        var saved = world.SavedCatalogue();
        Assert.All(saved.packs!, p => Assert.Equal(XManifest.Location.Data, p.location));
        Relaunch(world);
        Assert.Equal("new", SetInForce(world));
    }

    [Fact]
    public void A_crash_after_any_number_of_steps_leaves_one_whole_set_at_the_next_launch()
    {
        // A run without a failure counts the storage operations, so the loop below follows when
        // the installer gains or loses a step.
        int steps;
        using (var world = new UpdaterWorld())
        {
            var counting = new ScriptedStorage();
            var updates = PrepareUpdate(world, out var remote);
            Assert.True(Install(world, counting, updates, remote));
            steps = counting.Operations.Count;
        }

        var outcomes = new List<string>();
        // Both ends are included: k = 0 stops the storage at the outset, k = steps allows the
        // whole counted run.
        for (int k = 0; k <= steps; k++)
        {
            using var world = new UpdaterWorld();
            var dying = new ScriptedStorage { DiesAfter = k };
            var updates = PrepareUpdate(world, out var remote);
            // The result is ignored: the install may die when the new set is already bound to win,
            // and the next launch decides which set counts.
            Install(world, dying, updates, remote);
            Relaunch(world);
            outcomes.Add(SetInForce(world));
            if (outcomes[^1] == "old")
            {
                Assert.Equal(NewPack, File.ReadAllBytes(world.InData("bundle/p1.temp")));
                Assert.Equal(NewFile, File.ReadAllBytes(world.InData("files/f1.temp")));
            }
        }
        // Early crashes keep the old set, late ones the new; never a mixture, and both actually happen.
        Assert.Equal("old", outcomes[0]);
        Assert.Equal("new", outcomes[^1]);
        // The switch may happen once: old, old, new, new passes, while old, new, old fails.
        int firstNew = outcomes.IndexOf("new");
        Assert.All(outcomes.Skip(firstNew), o => Assert.Equal("new", o));
    }

    [Theory]
    [InlineData("create", "manifest.backup")]
    [InlineData("write", "manifest.backup")]
    [InlineData("create", "install.journal.tmp")]
    [InlineData("save-catalogue", "manifest")]
    public void A_full_disk_while_installing_installs_nothing_keeps_the_downloads_and_the_next_try_succeeds(string kind, string file)
    {
        using var world = new UpdaterWorld();
        // Fails one kind of operation on one file name. Each row names a step that comes before
        // the first file is moved, which is why the downloads must still be there afterwards.
        var full = new ScriptedStorage { DiskFullFor = (k, path) => k == kind && Path.GetFileName(path) == file };
        var updates = PrepareUpdate(world, out var remote);

        Assert.False(Install(world, full, updates, remote));

        Assert.Equal(OldPack, File.ReadAllBytes(world.InData("bundle/p1")));
        Assert.Equal(NewPack, File.ReadAllBytes(world.InData("bundle/p1.temp")));
        Assert.Equal(NewFile, File.ReadAllBytes(world.InData("files/f1.temp")));
        Assert.Contains(world.Lines, l => l.StartsWith("UpdateResource: install failed before any file moved"));
        Relaunch(world);
        Assert.Equal("old", SetInForce(world));

        // The relaunch loaded the old catalogue again, so the diff is made afresh from it; the
        // kept .temp files serve the second try.
        updates = [.. XManifest.Instance.GenerateManifestDiff(remote)];
        Assert.True(Install(world, UpdateStorage.Instance, updates, remote));
        Relaunch(world);
        Assert.Equal("new", SetInForce(world));
    }

    [Fact]
    public void A_version_record_that_cannot_be_written_is_written_at_the_next_launch()
    {
        using var world = new UpdaterWorld();
        var updates = PrepareUpdate(world, out var remote);
        // The preferences file cannot be replaced while a folder holds its name.
        File.Delete(world.InData("preferences"));
        Directory.CreateDirectory(world.InData("preferences"));
        Assert.True(Install(world, UpdateStorage.Instance, updates, remote));
        // The install counts as done, but its journal stays behind so that the next launch knows
        // "Version" is still to be written.
        Assert.True(File.Exists(world.InData("install.journal")));

        Directory.Delete(world.InData("preferences"));
        Relaunch(world);
        Assert.Equal(NewVersion, PrefsHelper.GetInt("Version", 0));
        Assert.Equal("new", SetInForce(world));
    }
}
