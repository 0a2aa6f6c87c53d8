/*
 * Runs whole resource updates against the content server and checks the requests made, the lines
 * logged, the progress reported and the files left behind. Most tests first lay out the published
 * tree and any leftovers of an earlier launch, then start the server with its fault options, run
 * the update, and end by asserting that either the new set or the old set is in force. Site, World
 * and Updater carry the state between these steps, so their order matters. The metered-network
 * class steps the update by hand instead, because a question has to be answered in the middle of
 * the run.
 */
using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.Tests.Update;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>Resource updates from the real content server on loopback, healthy or with transfers that break.</summary>
public class UpdaterResourceUpdateTests : UpdateTest
{
    [Fact]
    public async Task Changed_entries_are_downloaded_verified_installed_merged_and_the_version_recorded()
    {
        PrepareUsualUpdate();
        await Site.StartAsync();

        RunUpdate();

        AssertNewSetInForce();
        // p2 is not among the changed entries, so a single request for it would mean that the diff
        // selects too much.
        Assert.Equal(0, Site.RequestsFor("p2"));
        // The four are p1, files/f1, files/z and the scene town; 1.0.1126 is the readable form of
        // the recorded number 1001126.
        Assert.True(World.Logged("UpdateResource: all update done total:4 ver:1.0.1126"));
        Assert.True(World.Logged("UpdateResource: zip files/z download done. add to update list"));
        Assert.True(World.Logged("UpdateResource: town scene config add to update list."));
        Assert.Contains(World.Lines, l => l.StartsWith("Updater.UpdateResource: start update download count(4) total("));
        // The stage starts with the bare total size, goes on with size and, once known, speed, and
        // closes at 1 with empty text.
        var download = World.Reports.Where(r => r.Stage == UpdateStage.DownloadRes).ToList();
        Assert.Matches(@"^\d+\.\d\dM$", download[0].Info);
        Assert.Contains(download, r => System.Text.RegularExpressions.Regex.IsMatch(r.Info, @"^\d+\.\d\dM    (\d+\.\d(KB|MB)/S)? $"));
        Assert.Equal((UpdateStage.DownloadRes, 1f, ""), download[^1]);
        Assert.Equal(UpdateStage.Finish, World.Reports[^1].Stage);
    }

    [Fact]
    public async Task Entries_download_side_by_side_and_are_installed_in_the_order_of_the_diff()
    {
        PrepareUsualUpdate();
        // The first entry of the diff answers late: the others pass it on connections of their own. Frames here
        // are 1/60 s of game time a millisecond or so apart, so the delay stays well within the freeze limit.
        await Site.StartAsync("--delay", "400@/android/bundle/p1.*");

        RunUpdate();

        AssertNewSetInForce();
        int Line(string text) => World.Lines.IndexOf(text);
        // p1 is first in the diff but is held back by the server, so f1 finishing earlier shows
        // that downloads do not wait for one another.
        Assert.True(Line("UpdateResource: files/f1 download done. add to update list") < Line("UpdateResource: p1 download done. add to update list"));
        var installed = World.Lines.Where(l => l.EndsWith(" update done", StringComparison.Ordinal)).ToList();
        // p1 is installed first although it arrived after f1: the install follows the diff and not
        // the order of arrival.
        Assert.Equal(["UpdateResource: p1 update done", "UpdateResource: files/f1 update done", "UpdateResource: files/z update done", "UpdateResource: town update done"], installed);
    }

    [Fact]
    public async Task A_changed_sprite_pack_is_a_catalogue_record_installed_with_the_files_and_never_fetched()
    {
        PrepareUsualUpdate();
        Site.SpritePack("ui/icons", "Assets/Atlas/icons.spriteatlas");
        // Publishing after the sprite pack was added puts its record into the served manifest;
        // without this the diff would not contain it.
        Site.Publish();
        await Site.StartAsync();

        RunUpdate();

        AssertNewSetInForce();
        Assert.True(World.Logged("UpdateResource: ui/icons sprite pack config add to update list."));
        // The record has no file behind it, so a request with its name in it would be a download
        // of something that is not served.
        Assert.DoesNotContain(Site.Requests, r => r.Contains("icons", StringComparison.Ordinal));
        // The catalogue is read after a relaunch, so the record must have been saved and not
        // merely merged in memory.
        World.Relaunch();
        Assert.Equal("Assets/Atlas/icons.spriteatlas", World.SavedCatalogue().spritePacks!.Single().realName);
    }

    [Fact]
    public async Task Without_an_announced_checksum_the_manifest_is_fetched_by_its_bare_name_and_used_as_it_is()
    {
        PrepareUsualUpdate();
        // An announced checksum of 0 stands for none, so the request is for "manifest" and not for
        // "manifest." followed by a number.
        Site.Publish(announced: 0);
        await Site.StartAsync();

        RunUpdate();

        AssertNewSetInForce();
        Assert.Contains("/android/manifest", Site.Requests);
    }

    /// <summary>
    /// The faults hit successive stages: the transfer, the decoding with its checksum, and the
    /// parsing. A failed transfer ends before there is anything to parse, hence no "FAT parse
    /// failed" in those rows.
    /// </summary>
    [Theory]
    // fault; the manifest served without a checksum and not a catalogue; the errors logged; whether "FAT parse failed" follows
    [InlineData("--corrupt=manifest.*", false, "Updater.UpdateResource: decode remote fat failed. ", true)]
    [InlineData("--fail=manifest.*=503", false, "UpdaterResource: fetch FAT failed. HTTP/1.1 503", false)]
    [InlineData("", true, "Updater.UpdateResource: parse fat failed. ", true)]
    [InlineData("--endless=manifest.*", false, "UpdaterResource: fetch FAT failed. The answer is larger than the 67108864 bytes accepted", false)]
    [InlineData("--stall-after=0@manifest.*", false, "UpdaterResource: fetch FAT failed. no data for 10 seconds", false)]
    public async Task A_manifest_that_fails_to_arrive_verify_or_parse_changes_nothing(string fault, bool garbage, string error, bool parseFailed)
    {
        PrepareUsualUpdate();
        if (garbage)
        {
            // With a checksum announced, the garbage would already be refused when decoded;
            // announcing none lets it get as far as the parser.
            Site.Publish(announced: 0);
            Site.Write("android/manifest", System.Text.Encoding.UTF8.GetBytes("not a catalogue"));
        }
        // The limit of 2 splits only at the first equals sign: "--fail=manifest.*=503" becomes
        // "--fail" and "manifest.*=503", and the second argument keeps its status.
        await Site.StartAsync(fault.Length == 0 ? [] : fault.Split('=', 2));

        RunUpdate();

        Assert.Contains(World.Lines, l => l.StartsWith(error));
        Assert.Equal(parseFailed, World.Logged("UpdaterResource: FAT parse failed."));
        Assert.Equal(0, Site.RequestsFor("p1"));
        // A failed manifest does not stop the boot: success stays true and the stage still closes
        // at 1, so the game starts with the old set.
        Assert.True(Updater.success);
        Assert.Equal((UpdateStage.DownloadRes, 1f, ""), World.Reports.Last(r => r.Stage == UpdateStage.DownloadRes));
        AssertOldSetInForce();
    }

    [Fact]
    public async Task A_finished_download_left_by_an_earlier_launch_is_not_fetched_again()
    {
        PrepareUsualUpdate();
        // Three kinds of leftover: p1 is complete, f1 holds 1000 bytes of other content, and z is
        // the extracted content, not the archive.
        File.WriteAllBytes(World.InData("bundle/p1.temp"), NewP1);
        File.WriteAllBytes(World.InData("files/f1.temp"), Content(1000, 99));
        // An abandoned run left the archive's extracted content: it counts as extracted.
        File.WriteAllBytes(World.InData("files/z.temp"), NewZ);
        await Site.StartAsync();

        RunUpdate();

        AssertNewSetInForce();
        Assert.Equal(0, Site.RequestsFor("p1"));
        Assert.Equal(0, Site.RequestsFor("z"));
        // The stray bytes of f1 are resumed from, fail the check, and go: the retry starts from nothing.
        Assert.Equal([(206, NewF1.Length - 1000), (200, NewF1.Length)], Site.Answers("f1"));
        Assert.True(World.Logged($"UpdateResource: p1 already downloaded. size({NewP1.Length})"));
        // The size logged is that of the whole entry, not of the 1000 bytes already on disk.
        Assert.True(World.Logged($"UpdateResource: files/f1 resume unfinished download. size({NewF1.Length})"));
    }

    [Theory]
    // what an earlier launch left in p1.temp; server faults; the statuses of the p1 requests
    [InlineData("first half", "", "206")]
    [InlineData("first half", "--ignore-ranges", "200")]
    [InlineData("first half, one byte changed", "", "206 200")]   // the check fails: deleted and fetched whole
    [InlineData("more than the file", "", "416 200")]
    public async Task An_unfinished_download_is_resumed_by_range_and_installed_only_once_its_checksum_holds(string left, string fault, string statuses)
    {
        PrepareUsualUpdate();
        int half = NewP1.Length / 2;
        // The changed byte is the last of the half, so the length and the resume offset stay the
        // same and only the checksum can reveal it. The last case is one byte longer than the
        // file, so the range asked for begins past its end and is answered with 416.
        byte[] partial = left switch
        {
            "first half" => NewP1[..half],
            "first half, one byte changed" => [.. NewP1[..(half - 1)], (byte)~NewP1[half - 1]],
            _ => [.. NewP1, 0],
        };
        File.WriteAllBytes(World.InData("bundle/p1.temp"), partial);
        // When ranges are ignored the whole body comes with status 200; it must replace the half
        // on disk, since appending it would fail the checksum and cause a second request.
        await Site.StartAsync(fault.Length == 0 ? [] : [fault]);

        RunUpdate();

        AssertNewSetInForce();
        // Pairs each status with its body length: 206 carries what is missing after the first
        // half, 200 the whole pack, and 416 nothing of it.
        var expected = statuses.Split(' ').Select(int.Parse)
            .Select(status => (status, status switch { 206 => (long)NewP1.Length - half, 200 => NewP1.Length, _ => 0L }));
        Assert.Equal(expected, Site.Answers("p1"));
        // A second request is made only after a checksum error, and the oversized leftover is
        // reported as one too.
        Assert.Equal(statuses.Contains(' '), World.Lines.Any(l => l.StartsWith("UpdateResource: p1 checksum error")));
    }

    [Fact]
    public async Task A_server_that_ignores_ranges_still_yields_correct_files()
    {
        PrepareUsualUpdate();
        await Site.StartAsync("--ignore-ranges");
        RunUpdate();
        AssertNewSetInForce();
    }

    [Fact]
    public async Task Transfers_cut_short_never_install_each_attempt_resumes_where_the_last_stopped_and_the_next_launch_completes()
    {
        PrepareUsualUpdate();
        // Each connection breaks after a quarter of the pack, so three attempts leave three
        // quarters on disk and the pack is still incomplete when the retries are spent.
        int quarter = NewP1.Length / 4;
        await Site.StartAsync("--drop-after", $"{quarter}@/android/bundle/p1.*");

        RunUpdate();

        Assert.Equal(3, Site.RequestsFor("p1"));
        Assert.Contains(World.Lines, l => l.StartsWith("UpdateResource: p1 download failed, reason : "));
        Assert.Equal(NewP1[..(3 * quarter)], File.ReadAllBytes(World.InData("bundle/p1.temp")));
        // f1 arrived whole but stays a .temp file, because nothing is installed while another
        // entry of the update is missing.
        Assert.Equal(NewF1, File.ReadAllBytes(World.InData("files/f1.temp")));
        AssertOldSetInForce();

        await Site.StopAsync();
        // The server comes back without the fault, while its record of answers goes on: the
        // assertions below count the requests of both runs.
        await Site.StartAsync();
        RunUpdate();

        AssertNewSetInForce();
        // The last request takes the remainder, which can be a few bytes more than a quarter
        // because the division rounds down.
        Assert.Equal([(200, quarter), (206, quarter), (206, quarter), (206, NewP1.Length - 3 * quarter)], Site.Answers("p1"));
        Assert.Equal(1, Site.RequestsFor("f1"));
    }
}

/// <summary>The size question on a metered network.</summary>
public class UpdaterMobileNetworkTests() : UpdateTest(NetworkReachability.ReachableViaCarrierDataNetwork)
{
    /// <summary>Four entries of 5 MiB.</summary>
    void PrepareTwentyMegabytes()
    {
        // Each entry is 5 << 20 = 5,242,880 bytes, so the four make 20 MiB; the differing second
        // argument of Content keeps them distinct.
        Site.InForce();
        for (int i = 0; i < 4; i++)
            Site.Pack("big" + i, Content(5 << 20, 10 + i));
        Site.Publish();
        DialogTemplate.Create();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Twenty_megabytes_ask_first_and_only_a_yes_downloads(bool confirm)
    {
        PrepareTwentyMegabytes();
        await Site.StartAsync();
        GameConfig.versionRequestUrl = Site.VersionServiceUrl;
        // The sequence is started here and stepped by hand, because it has to stand still at the
        // question until a button is pressed.
        var handle = CoroutineHelper.Run(Updater.DoUpdate(World.Progress))!;
        World.StepUntil(() => DialogTemplate.OpenWindows().Length == 1, "the question was asked");
        var window = DialogTemplate.Single();
        // Ten more frames with the question open show that the download waits for the answer and
        // does not start behind the window.
        World.Host.Step(10);
        Assert.Equal(0, Site.RequestsFor("big0"));

        DialogTemplate.Press(confirm ? window._confirm : window._cancel);
        World.StepUntil(() => handle.IsDone, "the sequence ended");

        Assert.Empty(DialogTemplate.OpenWindows());
        Assert.Equal(confirm ? 1 : 0, Site.RequestsFor("big0"));
        // A no leaves the old version number recorded, and the stage is still closed at 1 so that
        // the boot can go on.
        Assert.Equal(confirm ? 1001126 : UpdateSite.OldVersion, PrefsHelper.GetInt("Version", 0));
        Assert.Equal(confirm, File.Exists(World.InData("bundle/big3")));
        if (!confirm)
            Assert.Equal((UpdateStage.DownloadRes, 1f, ""), World.Reports.Last(r => r.Stage == UpdateStage.DownloadRes));
    }
}
