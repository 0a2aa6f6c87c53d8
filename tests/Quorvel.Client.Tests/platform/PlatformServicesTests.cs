using System.Text.Json;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.Platform;

/// <summary>Attribution, notifications, consent, accounts and crash reports through their desktop stand-ins.</summary>
[Collection(ServiceStandInsCollection.Name)]
public sealed class PlatformServicesTests
{
    /// <summary>
    /// Parses one JSON document per line; a missing file counts as no records. Clone detaches each
    /// element from its document, so it stays readable after the document is gone.
    /// </summary>
    static List<JsonElement> AttributionLines()
        => File.Exists(Attribution.FilePath)
            ? File.ReadAllLines(Attribution.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];

    [Fact]
    public void Attribution_records_are_dropped_before_the_start_and_written_as_json_lines_after()
    {
        using var run = new ServicesTestRun();
        GameSDK.AttributionTrack("early1");

        GameSDK.InitAttribution();
        GameSDK.AttributionTrack("tok123", """{"level":3,"mode":"hard"}""");
        GameSDK.AttributionTrack("tok456", "not json");
        GameSDK.AttributionPurchaseTrack("T-1", "EUR", 4.99f);

        var lines = AttributionLines();
        Assert.Equal(["start", "event", "event", "event"], lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.DoesNotContain(lines, l => l.TryGetProperty("token", out var t) && t.GetString() == "early1");
        var partners = lines[1].GetProperty("partnerParameters");
        // The number 3 in the parameters is written as the text "3": partner values are stored as
        // strings whatever their JSON type.
        Assert.Equal("3", partners.GetProperty("level").GetString());
        Assert.Equal("hard", partners.GetProperty("mode").GetString());
        // Parameters that do not parse cost only themselves; the event is still written, without
        // the partnerParameters property.
        Assert.False(lines[2].TryGetProperty("partnerParameters", out _));
        Assert.Equal("T-1", lines[3].GetProperty("transactionId").GetString());
        Assert.Equal("EUR", lines[3].GetProperty("currency").GetString());
        // The price was passed as a float, and 4.99f widened to double is about 4.98999977, so the
        // comparison is made to three decimals.
        Assert.Equal(4.99, lines[3].GetProperty("revenue").GetDouble(), 3);
    }

    [Fact]
    public void The_small_script_calls_answer_as_this_build_does()
    {
        using var run = new ServicesTestRun();
        Assert.Equal("", GameSDK.GetAbConfig("price", "10"));
        GameSDK.SetUserId("u-7");
        SDKAccount.SocialLogin(SDKAccount.SocialType.Vastro, true);

        Assert.Contains("info: GetAbConfig price:", run.Log);
        Assert.Contains("info: GameSDK.SetUserId u-7", run.Log);
        Assert.Contains("info: SDKAccount.SocialLogin Vastro True", run.Log);
        Assert.False(SDKAccount.IsVisitor());
    }

    [Fact]
    public void The_social_login_screen_pauses_the_game_until_it_is_shown_again()
    {
        using var run = new ServicesTestRun();
        SocialSdk.Reset();
        GameSDK.InitSocialSdk();
        run.Host.Step();
        Assert.True(SocialSdk.IsInitialized);

        GameSDK.InitSocialLogin();
        // The pause takes effect at once, before a frame has run; the following step brings the
        // game back and restores the time scale.
        Assert.Equal(0f, Time.timeScale);
        run.Host.Step();

        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("info: User cancelled login", run.Log);
    }

    /// <summary>
    /// An unknown command, valid JSON that is not an object, and text that is not JSON must each
    /// leave both callbacks alone and not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"cmd":"onConsentFormDismissed"}""", "success")]
    [InlineData("""{"cmd":"onConsentFormLoadFailure"}""", "fail")]
    [InlineData("""{"cmd":"consentInformationNotAvailable"}""", "fail")]
    [InlineData("""{"cmd":"somethingElse"}""", "")]
    [InlineData("""["cmd"]""", "")]
    [InlineData("not json", "")]
    public void Consent_results_reach_the_callbacks_by_command(string result, string expected)
    {
        using var run = new ServicesTestRun();
        var consent = UMPSDK.Instance;
        var heard = new List<string>();
        consent.onSuccess = () => heard.Add("success");
        consent.onFail = () => heard.Add("fail");

        consent.Callback(result);

        Assert.Equal("UMPSDK", consent.gameObject.name);
        // Joining the list also catches a callback that fires twice, or both firing for one
        // result.
        Assert.Equal(expected, string.Join(' ', heard));
    }

    [Fact]
    public void Notifications_are_kept_in_the_data_directory_and_a_due_one_appears_as_a_banner()
    {
        using var run = new ServicesTestRun();
        var now = new DateTime(2026, 3, 14, 14, 10, 0, DateTimeKind.Local);
        // The lambda reads the variable now, so assigning to it later moves the service's clock.
        LocalNotifications.Now = () => now;
        NotificationHelper.RegisterNotificationChannel();

        // An hour of -1 means every hour at the given minute: from 14:10 the first time is 14:30,
        // then an hour apart.
        int hourly = NotificationHelper.SendRepeatNotification(-1, 30, "Lunch rush!");
        int daily = NotificationHelper.SendRepeatNotification(9, 0, "Open the shop");
        int once = NotificationHelper.SendNotification(2026, 3, 14, 14, 11, "Soup is ready");
        NotificationHelper.CancelNotification(daily);

        LocalNotifications.Reset(); // read back from the file, as a new process would
        var kept = LocalNotifications.Scheduled.ToDictionary(n => n.Id);
        Assert.Equal(new DateTime(2026, 3, 14, 14, 30, 0), kept[hourly].FireTime);
        Assert.Equal(TimeSpan.FromHours(1), kept[hourly].RepeatInterval);
        Assert.False(kept.ContainsKey(daily));
        Assert.Equal("brellmoor_normal_channel", kept[once].ChannelId);

        // The clock is now 14:12, past the single notification at 14:11 but before the hourly one
        // at 14:30.
        now = now.AddMinutes(2);
        run.Host.Step(40);
        Assert.Equal("Soup is ready", NotificationBanner.Instance!.Showing);
        Assert.DoesNotContain(LocalNotifications.Scheduled, n => n.Id == once);

        // At 14:42 the 14:30 notification is due, and it is rescheduled to 15:30. Single also
        // shows that the cancelled and the shown ones are gone.
        now = now.AddMinutes(30);
        run.Host.Step(300);
        Assert.Equal("Lunch rush!", NotificationBanner.Instance!.Showing);
        Assert.Equal(new DateTime(2026, 3, 14, 15, 30, 0), LocalNotifications.Scheduled.Single().FireTime);
    }

    /// <summary>
    /// Throws from each update, giving the engine an exception to catch while Step itself returns
    /// normally.
    /// </summary>
    sealed class Failing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("the oven caught fire");
    }

    [Fact]
    public void The_crash_reporter_records_exceptions_the_engine_caught_in_the_data_directory()
    {
        using var run = new ServicesTestRun();
        GameSDK.InitCrashReporter(false);
        new GameObject("oven").AddComponent<Failing>();
        run.Host.Step(2);

        Assert.Contains("the oven caught fire", File.ReadAllText(CrashReporter.FilePath));
        Assert.Contains("info: GameSDK.InitCrashReporter debug False", run.Log);
    }
}
