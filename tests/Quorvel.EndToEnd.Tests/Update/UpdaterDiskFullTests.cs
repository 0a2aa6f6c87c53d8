using Quorvel.Client;
using Quorvel.Tests.Update;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>
/// A disk that fills up while downloading, extracting or saving the catalogue: nothing partial is installed, the
/// verified downloads stay, and the next launch with room resumes from them.
/// </summary>
public class UpdaterDiskFullTests : UpdateTest
{
    [Fact]
    public async Task A_full_disk_while_extracting_reports_DiskFull_and_ends_the_run_at_once()
    {
        PrepareUsualUpdate();
        await Site.StartAsync();
        Updater.Storage = new ScriptedStorage { DiskFullFor = (kind, path) => kind == "write" && path.EndsWith(".temp.temp") };

        RunUpdate();

        int full = World.Reports.FindIndex(r => r.Stage == UpdateStage.DiskFull);
        Assert.True(full >= 0);
        Assert.Equal([UpdateStage.Finish], World.Reports.Skip(full + 1).Select(r => r.Stage).Distinct());
        Assert.False(File.Exists(World.InData("files/z.temp.temp")));
        Assert.Equal(NewP1, File.ReadAllBytes(World.InData("bundle/p1.temp")));
        AssertOldSetInForce();

        RunUpdate();

        AssertNewSetInForce();
        Assert.Equal(1, Site.RequestsFor("p1"));
        Assert.Equal(1, Site.RequestsFor("f1"));
    }

    [Fact]
    public async Task A_full_disk_while_saving_the_catalogue_installs_nothing_and_the_next_launch_needs_no_download()
    {
        PrepareUsualUpdate();
        await Site.StartAsync();
        Updater.Storage = new ScriptedStorage { DiskFullFor = (kind, _) => kind == "save-catalogue" };

        RunUpdate();

        Assert.Contains(World.Lines, l => l.StartsWith("UpdateResource: install failed before any file moved, the old resources stay. No space left on device"));
        Assert.DoesNotContain(World.Lines, l => l.StartsWith("UpdateResource: all update done"));
        AssertOldSetInForce();

        RunUpdate();

        AssertNewSetInForce();
        Assert.Equal(1, Site.RequestsFor("p1"));
        Assert.Equal(1, Site.RequestsFor("f1"));
        Assert.Equal(1, Site.RequestsFor("z"));
    }

    [SmallDiskFact]
    public async Task An_archive_that_would_not_fit_in_the_free_space_is_not_extracted_at_all()
    {
        using var disk = SmallDisk.Mount(World.Data, 1536);
        Site.InForce();
        var big = Quorvel.Tests.Update.Catalogues.Content(1_000_000, 9);
        Site.File("files/big", big, zip: true);
        Site.Publish();
        await Site.StartAsync();

        RunUpdate();

        Assert.Contains(World.Reports, r => r.Stage == UpdateStage.DiskFull);
        Assert.Contains(World.Lines, l => l.StartsWith("UpdateResource UnZip Exception : Disk full: big needs 1000000 bytes, "));
        Assert.False(File.Exists(World.InData("files/big.temp.temp")));
        Assert.True(File.Exists(World.InData("files/big.temp")));
    }

    [SmallDiskFact]
    public async Task On_a_real_disk_that_fills_up_the_next_launch_with_room_resumes()
    {
        // Room for the old set and the small downloads, not for the big pack nor for the extracted archive.
        using var disk = SmallDisk.Mount(World.Data, 1536);
        PrepareUsualUpdate();
        await Site.StartAsync();
        // One entry at a time: side by side, which download meets the full disk first is a matter of timing.
        Updater.DownloadConnections = 1;

        RunUpdate();

        Assert.Contains(World.Lines, l => l.StartsWith("UpdateResource: p1 download failed, reason : No space left on device"));
        Assert.Contains(World.Reports, r => r.Stage == UpdateStage.DiskFull);
        Assert.Equal(NewF1, File.ReadAllBytes(World.InData("files/f1.temp")));
        AssertOldSetInForce();

        disk.Grow(16 * 1024);
        RunUpdate();

        AssertNewSetInForce();
        Assert.Equal(1, Site.RequestsFor("f1"));
    }
}
