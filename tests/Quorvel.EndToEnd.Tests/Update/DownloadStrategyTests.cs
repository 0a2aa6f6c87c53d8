/*
 * Drives the deferred download against a real local server and checks files on disk, callbacks,
 * log lines, requests and the saved catalogue. The base class prepares the packs and catalogue; a
 * test then starts the site, usually with a fault option, calls Launch, starts the category and
 * steps the host until the run ends. Launch comes after the site's start because the version
 * answer supplies the download address, so a restarted site needs another Launch. Progress
 * callbacks collect in one list, which tests clear before a second run.
 */
using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.Tests.Update;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>
/// The deferred download of an optional package category from the real content server on loopback: category 1
/// holds two packs and a scene of the second; a normal pack is in force beside them. The local catalogue is the
/// served one, so the version check finds nothing to update and only the deferred download fetches anything.
/// </summary>
public abstract class DeferredCategoryTest : UpdateTest
{
    protected const int Decor = 1;
    /// <summary>
    /// The two sizes make up the totals used below: 300,000 + 700,000 = 1,000,000 bytes.
    /// </summary>
    protected static readonly byte[] D1 = Content(300_000, 11), D2 = Content(700_000, 12), Base = Content(40_000, 13);

    /// <summary>
    /// Every progress callback in order; the last entry tells how the run ended.
    /// </summary>
    protected readonly List<(float Progress, uint Total)> _calls = [];

    /// <summary>
    /// The packs and the scene get their category before the catalogue is published and written
    /// locally, so both copies agree. The stored version uses the same sub-version as the site,
    /// which leaves the version check nothing to update.
    /// </summary>
    protected DeferredCategoryTest(NetworkReachability network) : base(network)
    {
        var basePack = Site.Pack("base", Base);
        Site.Installed(Pack("base", Base), Base);
        Site.Pack("d1", D1).packageType = XManifest.PackageType.Package1;
        Site.Pack("d2", D2).packageType = XManifest.PackageType.Package1;
        Site.Scene("decor_room", "d2");
        Site.Remote.scenes![0].packageType = XManifest.PackageType.Package1;
        Site.Publish();
        World.WriteCatalogue(Site.Remote);
        World.StoreVersion(1000000 + UpdateSite.NewSub);
        Assert.Equal(XManifest.PackageType.None, basePack.packageType);
    }

    protected static uint Total => (uint)(D1.Length + D2.Length);

    /// <summary>A launch: the version check (which finds nothing to update) and the catalogue loaded.</summary>
    protected void Launch()
    {
        RunUpdate();
        Assert.NotNull(Updater._newVersion);
    }

    /// <summary>
    /// Returns at once; the work happens as the host is stepped.
    /// </summary>
    protected void StartDecor() => DownloadStrategy.StartDownload(Decor, (p, total) => _calls.Add((p, total)));

    /// <summary>
    /// Waits only for the run to end, whether done or failed, so callers check the last callback
    /// for the outcome.
    /// </summary>
    protected void RunDecorToEnd(double seconds = 60) => World.StepUntil(() => !DownloadStrategy.IsDownloading, "the deferred download ended", seconds);

    /// <summary>
    /// Relaunches first, so that the result shows what was saved and not what was only in memory.
    /// </summary>
    protected XManifest.XManifestInfo SavedAfterRelaunch()
    {
        World.Relaunch();
        return World.SavedCatalogue();
    }
}

/// <summary>The deferred download on Wi-Fi.</summary>
public class DownloadStrategyTests() : DeferredCategoryTest(NetworkReachability.ReachableViaLocalAreaNetwork)
{

    [Fact]
    public async Task A_category_is_fetched_file_after_file_verified_marked_present_and_saved()
    {
        await Site.StartAsync();
        Launch();
        Assert.Equal(Total, DownloadStrategy.TotalBytes(Decor));
        Assert.False(DownloadStrategy.IsStrategyPresent(Decor));

        StartDecor();
        RunDecorToEnd();

        Assert.Equal(D1, File.ReadAllBytes(World.InData("bundle/d1")));
        Assert.Equal(D2, File.ReadAllBytes(World.InData("bundle/d2")));
        Assert.Empty(Directory.EnumerateFiles(World.Data, "*.temp", SearchOption.AllDirectories));
        Assert.True(DownloadStrategy.IsStrategyPresent(Decor));
        // The first callback announces the total before any progress. The last carries a marker
        // value instead of a fraction, so it is left out of the ordering check below.
        Assert.Equal((0f, Total), _calls[0]);
        Assert.Equal((DownloadStrategy.ProgressDone, Total), _calls[^1]);
        var running = _calls.Take(_calls.Count - 1).Select(c => c.Progress).ToList();
        // Sorting must change nothing: progress never goes backwards, even when the second file
        // begins.
        Assert.Equal(running.Order(), running);
        Assert.Equal(1f, running[^1], 3);
        Assert.All(_calls, c => Assert.Equal(Total, c.Total));

        // One after the other: the second starts only once the first is in place.
        int Line(string text) => World.Lines.FindIndex(l => l.StartsWith(text, StringComparison.Ordinal));
        // Three items are the two packs and the scene, but only the packs add bytes.
        Assert.True(World.Logged(string.Format("DownloadStrategy Total:3 Bytes:{0}", Total)));
        Assert.True(Line("DownloadNextStrategy: d1 start download. http://127.0.0.1:") < Line("DownloadNextStrategy: d1 download done."));
        Assert.True(Line("DownloadNextStrategy: d1 download done.") < Line("DownloadNextStrategy: d2 start download."));
        Assert.True(Line("DownloadNextStrategy: d2 download done.") < Line("DownloadNextStrategy save a scene : decor_room"));
        Assert.Equal(0, Site.RequestsFor("base"));
        Assert.Equal(1, Site.RequestsFor("d1"));

        var saved = SavedAfterRelaunch();
        // A fetched item loses its category, which is how later runs know to leave it out.
        Assert.All(saved.packs!, p => Assert.Equal(XManifest.PackageType.None, p.packageType));
        Assert.Equal(XManifest.Location.Data, saved.packs!.Single(p => p.name == "d2").location);
        Assert.Equal(XManifest.PackageType.None, saved.scenes!.Single().packageType);
    }

    [Fact]
    public async Task A_run_that_stalls_ends_with_minus_one_and_the_next_launch_goes_on_from_what_was_saved()
    {
        // d2 stops after 200,000 of its 700,000 bytes, while d1 does not match the pattern and
        // completes.
        await Site.StartAsync("--stall-after", "200000@d2.*");
        Launch();
        StartDecor();
        RunDecorToEnd();

        Assert.True(World.Logged("DownloadNextStrategy: d2 download freezed."));
        Assert.Equal((DownloadStrategy.ProgressFailed, Total), _calls[^1]);
        Assert.False(File.Exists(World.InData("bundle/d2")));
        // What arrived waits beside its target; d1 was marked present and saved before d2 began.
        var saved = SavedAfterRelaunch();
        Assert.Equal(XManifest.PackageType.None, saved.packs!.Single(p => p.name == "d1").packageType);
        Assert.Equal(XManifest.PackageType.Package1, saved.packs!.Single(p => p.name == "d2").packageType);
        // The scene depends on d2, so it has to stay in the category as well.
        Assert.Equal(XManifest.PackageType.Package1, saved.scenes!.Single().packageType);
        Assert.Equal(200_000, new FileInfo(World.InData("bundle/d2.temp")).Length);

        // The new server runs without the fault, and the Launch below picks up its address.
        await Site.StopAsync();
        await Site.StartAsync();
        Launch();
        // d1 has left the category, so only d2's full 700,000 bytes count, including the 200,000
        // already on disk.
        Assert.Equal((uint)D2.Length, DownloadStrategy.TotalBytes(Decor));
        _calls.Clear();
        StartDecor();
        RunDecorToEnd();

        Assert.Equal((DownloadStrategy.ProgressDone, (uint)D2.Length), _calls[^1]);
        Assert.Equal(D2, File.ReadAllBytes(World.InData("bundle/d2")));
        Assert.Equal(1, Site.RequestsFor("d1"));
        // The second launch asked only for the rest of d2.
        Assert.Equal((206, (long)(D2.Length - 200_000)), Site.Answers("d2")[^1]);
    }

    /// <summary>
    /// Three ways for d1 to go wrong: altered content, an error status, and a body that runs past
    /// the expected size. The log line differs, the outcome must not.
    /// </summary>
    [Theory]
    [InlineData("--corrupt", "d1.*", "DownloadNextStrategy: d1 downloaded checksum mismatch. local(")]
    [InlineData("--fail", "d1.*=500", "DownloadNextStrategy: d1 download failed , reason : ")]
    [InlineData("--endless", "d1.*", "DownloadNextStrategy: d1 download failed , reason : the server sent more than its 300000 bytes .")]
    public async Task A_bad_file_is_refused_the_next_one_still_fetched_and_a_later_run_fetches_it(string fault, string pattern, string errorLine)
    {
        await Site.StartAsync(fault, pattern);
        Launch();
        StartDecor();
        RunDecorToEnd();

        Assert.Contains(World.Lines, l => l.StartsWith(errorLine, StringComparison.Ordinal));
        Assert.False(File.Exists(World.InData("bundle/d1")));
        // No partial file may remain, or the next run would resume from bad bytes.
        Assert.False(File.Exists(World.InData("bundle/d1.temp")));
        Assert.Equal(D2, File.ReadAllBytes(World.InData("bundle/d2")));
        // One failed file fails the whole run, even though d2 arrived.
        Assert.Equal((DownloadStrategy.ProgressFailed, Total), _calls[^1]);
        // Within a run a bad file is not requested again; it keeps its category, and the next run
        // takes it up.
        Assert.Equal(1, Site.RequestsFor("d1"));
        Assert.Equal(XManifest.PackageType.Package1, SavedAfterRelaunch().packs!.Single(p => p.name == "d1").packageType);

        await Site.StopAsync();
        await Site.StartAsync();
        Launch();
        _calls.Clear();
        StartDecor();
        RunDecorToEnd();

        Assert.Equal(D1, File.ReadAllBytes(World.InData("bundle/d1")));
        // The second run's total is d1's 300,000 bytes alone, since d2 is already present.
        Assert.Equal((DownloadStrategy.ProgressDone, (uint)D1.Length), _calls[^1]);
        Assert.Equal(1, Site.RequestsFor("d2"));
    }

    [Fact]
    public async Task Bytes_left_by_another_version_of_a_file_are_dropped_and_the_file_fetched_whole()
    {
        Directory.CreateDirectory(World.InData("bundle"));
        // The leftover is shorter than d1 but has other content, so it looks like a download that
        // can be resumed.
        File.WriteAllBytes(World.InData("bundle/d1.temp"), Content(100_000, 99));
        await Site.StartAsync();
        Launch();
        StartDecor();
        RunDecorToEnd();

        Assert.Equal(D1, File.ReadAllBytes(World.InData("bundle/d1")));
        Assert.Equal((DownloadStrategy.ProgressDone, Total), _calls[^1]);
        // The first request resumes after the leftover and gets 206. The joined bytes cannot be
        // d1, so a second request fetches the whole file with 200.
        Assert.Equal([206, 200], Site.Answers("d1").Select(a => a.Status));
    }

    [Fact]
    public async Task A_file_already_in_place_and_whole_is_marked_present_without_a_request()
    {
        Directory.CreateDirectory(World.InData("bundle"));
        File.WriteAllBytes(World.InData("bundle/d1"), D1);
        await Site.StartAsync();
        Launch();
        StartDecor();
        RunDecorToEnd();

        Assert.Equal(0, Site.RequestsFor("d1"));
        // The total still includes d1's bytes although they were not transferred.
        Assert.Equal((DownloadStrategy.ProgressDone, Total), _calls[^1]);
        Assert.True(DownloadStrategy.IsStrategyPresent(Decor));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public async Task A_value_that_names_no_deferred_category_ends_at_once_without_a_callback(int strategy)
    {
        await Site.StartAsync();
        Launch();
        DownloadStrategy.StartDownload(strategy, (p, total) => _calls.Add((p, total)));
        RunDecorToEnd(seconds: 5);

        // Not even a failure is reported, so a caller waiting for a final callback would get none
        // here.
        Assert.Empty(_calls);
        Assert.DoesNotContain(Site.Requests, r => r.Contains("/bundle/", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_category_with_nothing_to_fetch_reports_done_with_no_bytes()
    {
        await Site.StartAsync();
        Launch();
        // Category 2 is accepted but holds no packs, so it ends with one done callback, unlike the
        // values 5 and 0, which get no callback.
        DownloadStrategy.StartDownload(2, (p, total) => _calls.Add((p, total)));
        RunDecorToEnd(seconds: 5);

        Assert.Equal([(DownloadStrategy.ProgressDone, 0u)], _calls);
    }

    [Fact]
    public async Task Without_a_version_answer_nothing_is_requested_and_the_run_fails()
    {
        await Site.StartAsync();
        // Loads the catalogue without the version check, so the sizes are known but there is no
        // address to download from.
        XManifest.Instance.Initialize();
        StartDecor();
        RunDecorToEnd(seconds: 5);

        // The failure is the only callback; no starting (0, Total) comes before it.
        Assert.Equal([(DownloadStrategy.ProgressFailed, Total)], _calls);
        Assert.Empty(Site.Requests);
    }

    [Fact]
    public async Task A_name_that_leaves_the_resource_folder_is_refused_before_anything_is_requested()
    {
        var escape = Site.Pack("d0", D1);
        // The pack is created under a plain name and renamed afterwards. Both catalogues must then
        // be written again, because the constructor has already stored them without it.
        escape.name = "../../sentinel.txt";
        escape.packageType = XManifest.PackageType.Package1;
        World.WriteCatalogue(Site.Remote);
        Site.Publish();
        await Site.StartAsync();
        Launch();
        StartDecor();
        RunDecorToEnd();

        Assert.Contains(World.Lines, l => l.StartsWith("DownloadNextStrategy: ../../sentinel.txt refused, its name is unsafe", StringComparison.Ordinal));
        // The file the name points to is untouched, and the check on requests below shows that the
        // name was refused before the network was used.
        Assert.Equal(UpdaterWorld.SentinelText, File.ReadAllText(World.SentinelPath));
        Assert.DoesNotContain(Site.Requests, r => r.Contains("sentinel", StringComparison.Ordinal));
        Assert.Equal(DownloadStrategy.ProgressFailed, _calls[^1].Progress);
        // The refusal fails the run but does not keep the other packs from being fetched.
        Assert.Equal(D2, File.ReadAllBytes(World.InData("bundle/d2")));
    }

    [Fact]
    public async Task A_scene_whose_pack_failed_keeps_its_category()
    {
        // Only d2 fails, which leaves the scene without its pack.
        await Site.StartAsync("--fail", "d2.*=404");
        Launch();
        StartDecor();
        RunDecorToEnd();

        Assert.True(World.Logged("DownloadNextStrategy: scene decor_room stays in its category, its pack d2 is not present."));
        Assert.Equal(XManifest.PackageType.Package1, SavedAfterRelaunch().scenes!.Single().packageType);
    }

    [Fact]
    public async Task Stopping_cancels_the_transfer_calls_nothing_back_and_a_new_start_resumes()
    {
        await Site.StartAsync("--stall-after", "100000@d1.*");
        Launch();
        StartDecor();
        // Waits for exactly 100,000 bytes on disk, so the stop falls in mid-transfer and the size
        // of the later resume is known.
        World.StepUntil(() => File.Exists(World.InData("bundle/d1.temp")) && new FileInfo(World.InData("bundle/d1.temp")).Length == 100_000, "d1's first bytes arrived");
        int calls = _calls.Count;

        DownloadStrategy.StopDownload();
        // These extra steps give a late callback the chance to show up before the count is
        // compared.
        for (int i = 0; i < 120; i++)
            World.Host.Step();

        Assert.False(DownloadStrategy.IsDownloading);
        Assert.Equal(calls, _calls.Count);
        Assert.True(World.Logged("download finish... True"));
        Assert.False(File.Exists(World.InData("bundle/d1")));

        // The restarted server listens on another port: a new version answer names it.
        await Site.StopAsync();
        await Site.StartAsync();
        Launch();
        StartDecor();
        RunDecorToEnd();
        Assert.Equal((DownloadStrategy.ProgressDone, Total), _calls[^1]);
        // The bytes kept from the stopped run are used: 300,000 - 100,000 = 200,000 remained to
        // fetch.
        Assert.Equal((206, (long)(D1.Length - 100_000)), Site.Answers("d1")[^1]);
    }
}

/// <summary>The deferred download on a carrier network: it waits until forced or on Wi-Fi.</summary>
public class DownloadStrategyOnMobileTests() : DeferredCategoryTest(NetworkReachability.ReachableViaCarrierDataNetwork)
{
    /// <summary>
    /// True lifts the wait with the force flag, false by switching the network to Wi-Fi; either one
    /// alone must be enough.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task On_a_carrier_network_the_run_waits_until_forced_or_on_wifi(bool force)
    {
        await Site.StartAsync();
        Launch();
        StartDecor();
        for (int i = 0; i < 300; i++)
            World.Host.Step();

        // After 300 steps only the starting callback has come, and no bundle has been requested.
        Assert.Equal([(0f, Total)], _calls);
        Assert.False(DownloadStrategy.IsInWifiOrForceDownload);
        Assert.DoesNotContain(Site.Requests, r => r.Contains("/bundle/", StringComparison.Ordinal));
        // A waiting run still counts as downloading, so this flag alone does not show that bytes
        // are moving.
        Assert.True(DownloadStrategy.IsDownloading);

        if (force)
            DownloadStrategy.IsInWifiOrForceDownload = true;
        else
            Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // No new StartDownload is needed: the waiting run notices the change and goes on by
        // itself.
        World.StepUntil(() => !DownloadStrategy.IsDownloading, "the deferred download ended");

        Assert.Equal((DownloadStrategy.ProgressDone, Total), _calls[^1]);
        Assert.True(DownloadStrategy.IsStrategyPresent(Decor));
    }
}
