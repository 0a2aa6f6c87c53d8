using Quorvel.Client;
using Quorvel.Engine;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>Entries that fail: the shared retry budget, corrupted bodies, and transfers that stop moving.</summary>
public class UpdaterRetryTests : UpdateTest
{
    [Theory]
    // faults; whether the update is installed; requests of p1 and of f1
    [InlineData(new[] { "--fail", "p1.*=500x2" }, true, 3, 1)]                                  // a third try is allowed
    [InlineData(new[] { "--fail", "p1.*=500x3" }, false, 3, 1)]                                 // never a fourth
    [InlineData(new[] { "--fail", "p1.*=500x2", "--fail", "f1.*=500x1" }, true, 3, 2)]          // a first failure is retried
    [InlineData(new[] { "--fail", "p1.*=500x2", "--fail", "f1.*=500x2" }, false, 2, 2)]         // A twice, then B twice
    public async Task Failed_entries_share_one_retry_budget(string[] faults, bool installed, int p1Requests, int f1Requests)
    {
        PrepareUsualUpdate();
        await Site.StartAsync(faults);

        RunUpdate();

        Assert.Equal(p1Requests, Site.RequestsFor("p1"));
        Assert.Equal(f1Requests, Site.RequestsFor("f1"));
        Assert.Contains(World.Lines, l => l.StartsWith("UpdateResource: p1 download failed, reason : HTTP/1.1 500"));
        if (installed)
        {
            AssertNewSetInForce();
            return;
        }
        // The downloads that did verify stay for the next launch.
        Assert.Equal(NewZ, File.ReadAllBytes(World.InData("files/z.temp")));
        AssertOldSetInForce();
    }

    [Theory]
    [InlineData("f1")]   // a plain file: its checksum is wrong
    [InlineData("z")]    // an archive: it does not extract, or its content's checksum is wrong
    public async Task A_corrupted_entry_is_retried_and_when_the_budget_is_spent_nothing_is_installed(string name)
    {
        PrepareUsualUpdate();
        await Site.StartAsync("--corrupt", $"/android/files/{name}.*");

        RunUpdate();

        Assert.Equal(3, Site.RequestsFor(name));
        Assert.Equal(3, World.Lines.Count(l => l.StartsWith($"UpdateResource: files/{name} ") && l.Contains(" error")));
        Assert.False(File.Exists(World.InData($"files/{name}.temp")));
        Assert.False(File.Exists(World.InData($"files/{name}.temp.temp")));
        Assert.Equal(NewP1, File.ReadAllBytes(World.InData("bundle/p1.temp")));
        AssertOldSetInForce();
    }

    /// <summary>A single pack of 100,000 bytes whose transfer stops after <paramref name="bytes"/> bytes.</summary>
    async Task StallAfter(int bytes)
    {
        Site.InForce();
        Site.Pack("slow", Content(100_000, 42));
        Site.Publish();
        await Site.StartAsync("--stall-after", $"{bytes}@/android/bundle/slow.*");
        RunUpdate();
    }

    [Theory]
    // bytes sent before the stall (4 % and 6 % of the entry); whether that much shows as progress
    [InlineData(4_000, false)]
    [InlineData(6_000, true)]
    public async Task A_transfer_that_stops_is_cancelled_after_ten_seconds_and_progress_moves_in_steps_of_five_percent(int bytes, bool shown)
    {
        await StallAfter(bytes);

        Assert.Equal(3, World.Lines.Count(l => l == "UpdateResource: slow download freezed"));
        Assert.Equal(3, Site.RequestsFor("slow"));
        Assert.Equal(UpdateSite.OldVersion, PrefsHelper.GetInt("Version", 0));
        var moving = World.Reports.Where(r => r.Stage == UpdateStage.DownloadRes && r.Progress > 0f && r.Progress < 1f && r.Info.EndsWith("/S")).ToList();
        Assert.Equal(shown, moving.Count > 0);
        if (shown)
            Assert.All(moving, r => Assert.Equal(bytes / 100_000f, r.Progress, 3));
    }
}
