using Quorvel.Engine;

namespace Quorvel.Client.Tests.Platform;

/// <summary>Rewarded and interstitial placements against the desktop ad-mediation stand-in, whose events arrive on background threads.</summary>
[Collection(ServiceStandInsCollection.Name)]
public sealed class AdvertisingTests
{
    /// <summary>
    /// The upper-case FILL is the part each test replaces. Replace is case-sensitive, so the "fill"
    /// key keeps its name: with "fail-load" the text begins { "fill": "fail-load".
    /// </summary>
    const string Quick = """{ "fill": "FILL", "loadDelay": 0.05, "watchSeconds": 0.25, "revenue": 0.02 }""";

    /// <summary>
    /// Notes callbacks in order of arrival and whether one of them came on another thread. The test
    /// polls it while callbacks may still be arriving, so the list is used under its own lock.
    /// </summary>
    sealed class Outcome
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Taken when the object is built, so an Outcome has to be created on the thread that steps
        /// the host.
        /// </summary>
        public int MainThread = Environment.CurrentManagedThreadId;
        public bool OffMainThread;

        public void Add(string call)
        {
            // The flag is sticky: one call from another thread leaves it true, whatever follows.
            OffMainThread |= Environment.CurrentManagedThreadId != MainThread;
            lock (Calls)
                Calls.Add(call);
        }

        public bool Has(string call)
        {
            lock (Calls)
                return Calls.Contains(call);
        }
    }

    /// <summary>
    /// Wires each callback to one text line with its arguments formatted in, which is why the
    /// expected texts read "close True" or "close False" with .NET's capitalised booleans.
    /// </summary>
    static RewardAdMediated Placement(Outcome outcome)
    {
        var ad = new GameObject("reward").AddComponent<RewardAdMediated>();
        ad.adUnitId = "unit-r";
        ad.onAdLoaded = () => outcome.Add("loaded");
        ad.onAdFailedToLoad = (code, message) => outcome.Add($"load failed {code} {message}");
        ad.onAdShow = () => outcome.Add("show");
        ad.onAdFailedToShow = () => outcome.Add("show failed");
        ad.onAdClose = earned => outcome.Add($"close {earned}");
        ad.onAdRevenuePaid = revenue => outcome.Add($"revenue {revenue}");
        return ad;
    }

    [Theory]
    [InlineData(true, "close True")]
    [InlineData(false, "close False")] // skipped before the countdown ended
    public void A_rewarded_ad_loads_shows_on_screen_and_rewards_only_when_watched_to_the_end(bool watch, string close)
    {
        using var run = new ServicesTestRun(Quick.Replace("FILL", "fill"));
        // Attribution drops records that come before its start, so without this call the adRevenue
        // line read at the end would not be written.
        GameSDK.InitAttribution();
        AdMediation.InitializeSdk();
        var outcome = new Outcome();
        var ad = Placement(outcome);
        run.Host.Step();

        ad.Create();
        // Loading is asynchronous, with a configured delay of 0.05 seconds, so the placement
        // cannot be ready straight after Create.
        Assert.False(ad.IsLoaded());
        run.StepUntil(() => outcome.Has("loaded"), "the load");
        Assert.True(ad.IsLoaded());

        ad.Show();
        // The overlay is up as soon as Show returns, while the show callback needs further steps
        // to arrive.
        Assert.NotNull(AdOverlay.Current);
        run.StepUntil(() => outcome.Has("show"), "the display");
        // Revenue is paid when the ad shows, from the stand-in's own thread: wait for it rather than race the close.
        run.StepUntil(() => outcome.Has("revenue 0.02"), "the revenue");
        // In the watched case the close waits for the 0.25 second countdown; in the other the
        // overlay closes as soon as the revenue is heard, which gives "close False".
        if (watch)
            run.StepUntil(() => AdOverlay.Current!.Watched, "the end of the countdown");
        AdOverlay.Current!.Close();
        run.StepUntil(() => outcome.Has(close), "the close");

        // Comparing the whole list checks order and duplicates too: a second load or revenue
        // report would fail here.
        Assert.Equal(["loaded", "show", "revenue 0.02", close], outcome.Calls);
        Assert.False(outcome.OffMainThread);
        Assert.False(ad.IsLoaded()); // the ad was used
        Assert.Contains(File.ReadAllLines(Attribution.FilePath), l => l.Contains("\"kind\":\"adRevenue\"") && l.Contains("\"unit\":\"unit-r\"") && l.Contains("\"currency\":\"USD\""));
    }

    [Theory]
    [InlineData("fail-load", "load failed 204 unit-r")]
    [InlineData("fail-show", "show failed")]
    public void A_stand_in_set_to_fail_reports_the_failure_through_the_callbacks(string fill, string failure)
    {
        using var run = new ServicesTestRun(Quick.Replace("FILL", fill));
        AdMediation.InitializeSdk();
        var outcome = new Outcome();
        var ad = Placement(outcome);
        run.Host.Step();

        ad.Create();
        // A failed load is reported after Create alone, but a failed show needs a finished load
        // and a call to Show first.
        if (fill == "fail-show")
        {
            run.StepUntil(() => outcome.Has("loaded"), "the load");
            ad.Show();
        }
        run.StepUntil(() => outcome.Has(failure), failure);

        // Neither failure may leave an overlay behind or report a close, which the game could take
        // for the end of a viewing.
        Assert.Null(AdOverlay.Current);
        Assert.DoesNotContain(outcome.Calls, c => c.StartsWith("close", StringComparison.Ordinal));
    }

    [Fact]
    public void Showing_a_rewarded_ad_whose_own_load_never_reported_shows_nothing()
    {
        using var run = new ServicesTestRun(Quick.Replace("FILL", "fill"));
        AdMediation.InitializeSdk();
        var outcome = new Outcome();
        var loader = Placement(outcome);
        var other = Placement(new Outcome());
        run.Host.Step();
        loader.Create();
        run.StepUntil(() => outcome.Has("loaded"), "the load");

        // Both placements use unit-r, but only the loader was created. Clearing the flag puts the
        // other placement in the not-loaded state for certain, so Show has to go by its own flag
        // and not by the unit's finished load.
        other.adLoaded_ = false;
        other.Show();

        Assert.Null(AdOverlay.Current);
    }

    [Fact]
    public void Two_interstitial_placements_both_hear_every_interstitial_event()
    {
        using var run = new ServicesTestRun(Quick.Replace("FILL", "fill"));
        AdMediation.InitializeSdk();
        var heard = new Outcome();
        // The closures capture a fresh unit for each pass, so a line names the placement that
        // heard the event, not the one the event was about.
        foreach (var unit in new[] { "unit-a", "unit-b" })
        {
            var ad = new GameObject(unit).AddComponent<InterstitialAdMediated>();
            ad.adUnitId = unit;
            ad.onAdReady = () => heard.Add("ready " + unit);
            ad.onAdClosed = () => heard.Add("closed " + unit);
        }
        // Two loads heard by two placements make 2 x 2 = 4 lines; if each heard only its own load
        // the count would stop at 2.
        run.StepUntil(() => heard.Calls.Count == 4, "both loads heard by both");

        var first = (InterstitialAdMediated)GameObject.Find("unit-a")!.GetComponent<InterstitialAdMediated>()!;
        first.Show("menu");
        AdOverlay.Current!.Close();
        run.StepUntil(() => heard.Has("closed unit-a") && heard.Has("closed unit-b"), "the close heard by both");
    }
}
