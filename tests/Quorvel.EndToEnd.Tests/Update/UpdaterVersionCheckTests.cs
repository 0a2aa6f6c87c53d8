/*
 * Drives the version check against the real server, alone through CheckUpdate or as the first step
 * of DoUpdate. Each test writes the answer the service is to give, starts the server, runs the
 * coroutine, and reads the outcome from the static fields of Updater, the log and the progress
 * reports. Where the moment matters, the coroutine is started by hand and the host is stepped
 * frame by frame. A check that fails leaves the flag at None, and the boot continues with the
 * resources it has.
 */
using System.Text;
using Quorvel.Client;
using Quorvel.Tests.Update;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>The question to the version service: its time limit, its progress, the channel's record, bad answers.</summary>
public class UpdaterVersionCheckTests : UpdateTest
{
    /// <summary>
    /// Only the default record has a BootSpecial, and its SubVersion differs from that of beta, so
    /// either value shows which record was used. The locale stands outside the channels and applies
    /// to both.
    /// </summary>
    const string TwoChannels = """
        {"ver":{"default":{"MainVersion":100,"SubVersion":1126,"ResRoot":"/","Env":"prod","BootSpecial":"winter"},
                "beta":{"MainVersion":100,"SubVersion":1200,"ResRoot":"/"}},
         "locale":"de-DE"}
        """;

    [Fact]
    public async Task Without_an_answer_progress_is_three_tenths_at_two_and_a_half_seconds_and_the_check_ends_silently_at_five()
    {
        Site.Write("version.json", Encoding.UTF8.GetBytes(TwoChannels));
        // The answer is held back far beyond the five seconds of the check, so only the time limit
        // can end it.
        await Site.StartAsync("--delay", "30000@/api/**");
        World.Host.Step(); // a boot has run frames before; the first frame of a host has no duration
        var handle = CoroutineHelper.Run(Updater.CheckUpdate(Site.VersionServiceUrl, World.Progress))!;

        // Frames last 1/60 s, so 150 of them make 2.5 seconds.
        World.Host.Step(150);
        Assert.Equal(UpdateStage.FetchVersion, World.Reports[^1].Stage);
        Assert.Equal(0.3f, World.Reports[^1].Progress, 4);

        // 299 frames are 4.98 seconds, just inside the limit; the two that follow carry the timer
        // past five.
        World.Host.Step(149);
        Assert.False(handle.IsDone);
        int reports = World.Reports.Count;
        World.Host.Step(2);
        Assert.True(handle.IsDone);
        // Running out of time sends no closing report, so the last value stays just under one
        // half.
        Assert.Equal(reports, World.Reports.Count);
        Assert.InRange(World.Reports[^1].Progress, 0.49f, 0.5f);
        Assert.Equal(UpdateFlag.None, Updater.flag_);
        Assert.Null(Updater._newVersion);
        Assert.DoesNotContain(World.Lines, l => l.StartsWith("Updater.CheckUpdate failed") || l.StartsWith("Updater.CheckUpdate  Exception"));
    }

    [Theory]
    [InlineData("", 1126)]
    [InlineData("beta", 1200)]
    [InlineData("gamma", 1126)]
    public async Task The_channel_record_is_used_and_an_unknown_or_empty_channel_gets_the_default(string channel, int sub)
    {
        Site.Write("version.json", Encoding.UTF8.GetBytes(TwoChannels));
        await Site.StartAsync();
        GameConfig.versionRequestUrl = Site.VersionServiceUrl;
        GameConfig.channel = channel;

        // Runs the check alone, so the flag and the new version are seen as it leaves them, before
        // any update acts on them.
        World.RunToEnd(Updater.CheckUpdate(GameConfig.MakeVersionRequestUrl(), World.Progress));

        Assert.Equal(sub, Updater._newVersion!.SubVersion);
        Assert.Equal(UpdateFlag.Resource, Updater.flag_);
        Assert.True(Updater.success);
        Assert.Equal("de-DE", GameConfig.locale);
        // beta has no BootSpecial, and the missing field reads as an empty string and is not
        // filled in from the default record.
        Assert.Equal(sub == 1126 ? "winter" : "", GameConfig.version.BootSpecial);
        Assert.Contains("\"ver\":{\"default\":", GameConfig.version.VersionJson);
        Assert.Contains($"Updater get new version info: 1.0.{sub} Main(100) Sub({sub}) Locale(de-DE)", World.Lines);
        Assert.Equal((UpdateStage.FetchVersion, 0.5f, ""), World.Reports[^1]);
    }

    /// <summary>
    /// Here the answer is wrapped in an envelope and a channel's record is itself a string of JSON.
    /// The rows fail in turn at an empty record, a missing record, a record that does not parse, an
    /// answer that does not parse, and a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"message":"ok","data":{"ver":{"default":""}}}""", "Updater can't get ver for channel()")]
    [InlineData("""{"code":0,"message":"ok","data":{"ver":{}}}""", "Updater.CheckUpdate failed. {")]
    [InlineData("""{"code":0,"message":"ok","data":{"ver":{"default":"{not json"}}}""", "Updater.CheckUpdate  Exception : ")]
    [InlineData("not json at all", "Updater.CheckUpdate  Exception : ")]
    [InlineData(null, "Updater.CheckUpdate failed. HTTP/1.1 404 Not Found")]
    public async Task A_bad_answer_is_logged_and_the_boot_goes_on_with_the_local_resources(string? answer, string error)
    {
        if (answer is not null)
            Site.Write("answers/bad.json", Encoding.UTF8.GetBytes(answer));
        await Site.StartAsync();
        // Set beforehand, so the last assertion shows that a bad answer does not take it back.
        Updater.success = true;

        // The same server also hands out plain files, so replacing the path makes the check read
        // the bad answer in place of the service's.
        World.RunToEnd(Updater.CheckUpdate(Site.VersionServiceUrl.Replace("api/ver/get2", "answers/bad.json"), World.Progress));

        Assert.Contains(World.Lines, l => l.StartsWith(error));
        Assert.Equal(UpdateFlag.None, Updater.flag_);
        Assert.True(Updater.success);
    }

    /// <summary>
    /// The recorded number is MainVersion times 10000 plus SubVersion. With 100 and 10001 it would
    /// be 1010001, the same as 101 and 1, so a part outside four digits would pass for another
    /// version.
    /// </summary>
    [Theory]
    [InlineData(100, 10001)]
    [InlineData(100, -1)]
    [InlineData(10000, 0)]
    [InlineData(-100, 1126)]
    public async Task A_version_number_outside_its_four_digits_is_refused_and_nothing_is_updated_or_recorded(int main, int sub)
    {
        Site.InForce();
        Site.Write("version.json", Encoding.UTF8.GetBytes(
            "{\"ver\":{\"default\":{\"MainVersion\":" + main + ",\"SubVersion\":" + sub + ",\"ResRoot\":\"/\"}}}"));
        await Site.StartAsync();
        GameConfig.versionRequestUrl = Site.VersionServiceUrl;

        World.RunToEnd(Updater.DoUpdate(World.Progress));

        Assert.Equal(UpdateFlag.None, Updater.flag_);
        // The version question is the only request: the refusal comes before any manifest is
        // fetched.
        Assert.Equal(["/api/ver/get2"], Site.Requests);
        Assert.Contains($"Updater.CheckUpdate: version record refused, MainVersion {main} or SubVersion {sub} is outside 0..9999", World.Lines);
        World.Relaunch();
        Assert.Equal(UpdateSite.OldVersion, PrefsHelper.GetInt("Version", 0));
    }

    [Theory]
    [InlineData(true)]   // a body that never ends
    [InlineData(false)]  // a well-formed answer of two megabytes
    public async Task A_version_answer_past_one_megabyte_fails_the_check_as_a_bad_answer_well_before_its_time_limit(bool neverEnds)
    {
        // The padding is 2,097,152 spaces between two JSON tokens, so the answer stays valid and
        // only its size can make the check fail.
        Site.Write("answers/big.json", Encoding.UTF8.GetBytes(TwoChannels.Replace("\"locale\"", new string(' ', 2 << 20) + "\"locale\"")));
        await Site.StartAsync(neverEnds ? ["--endless", "/api/ver/get2"] : []);
        World.Host.Step();
        var url = neverEnds ? Site.VersionServiceUrl : Site.VersionServiceUrl.Replace("api/ver/get2", "answers/big.json");
        var handle = CoroutineHelper.Run(Updater.CheckUpdate(url, World.Progress))!;

        World.StepUntil(() => handle.IsDone, "the check ended");

        Assert.Null(Updater._newVersion);
        // A timer below half the limit proves that the size ended the check and not the timeout.
        Assert.InRange(Updater._timeoutTimer, 0f, Updater.HTTPTIMEOUT / 2);
        Assert.Contains("Updater.CheckUpdate failed. The answer is larger than the 1048576 bytes accepted", World.Lines);
        Assert.Equal(UpdateFlag.None, Updater.flag_);
    }

    /// <summary>
    /// MainVersion 101 is above the installed 100, which makes this an upgrade of the game itself
    /// and not of its resources.
    /// </summary>
    static byte[] Upgrade(string apkUrl, bool force) => Encoding.UTF8.GetBytes(
        "{\"ver\":{\"default\":{\"MainVersion\":101,\"SubVersion\":1,\"ApkUrl\":\"" + apkUrl
        + "\",\"ForceUpgrade\":" + (force ? "true" : "false") + "}}}");

    [Fact]
    public async Task An_offered_upgrade_holds_the_sequence_until_the_player_answers()
    {
        Site.InForce();
        Site.Write("version.json", Upgrade("https://store.example.test/app", force: false));
        await Site.StartAsync();
        DialogTemplate.Create();
        GameConfig.versionRequestUrl = Site.VersionServiceUrl;
        var handle = CoroutineHelper.Run(Updater.DoUpdate(World.Progress))!;

        World.StepUntil(() => DialogTemplate.OpenWindows().Length == 1, "the upgrade was offered");
        // Half a second with the window open: the sequence neither ends by itself nor reports
        // success before the player answers.
        World.Host.Step(30);
        Assert.False(handle.IsDone);
        Assert.False(Updater.success);

        // Declining an upgrade that is not forced lets the boot go on, so success becomes true.
        DialogTemplate.Press(DialogTemplate.Single()._cancel);
        World.StepUntil(() => handle.IsDone, "the sequence ended");
        Assert.True(Updater.success);
        Assert.Equal(UpdateStage.Finish, World.Reports[^1].Stage);
    }

    [Theory]
    [InlineData("https://store.example.test/app", false)]  // forced: the boot stops here
    [InlineData("", true)]                                  // nothing to upgrade to: the boot goes on
    public async Task A_forced_or_empty_upgrade_ends_the_sequence_at_once(string apkUrl, bool bootGoesOn)
    {
        Site.InForce();
        Site.Write("version.json", Upgrade(apkUrl, force: true));
        await Site.StartAsync();
        DialogTemplate.Create();
        GameConfig.versionRequestUrl = Site.VersionServiceUrl;

        World.RunToEnd(Updater.DoUpdate(World.Progress));

        Assert.Equal(UpdateFlag.Game, Updater.flag_);
        // Finish is reported in both cases, so success alone tells the boot whether it may go on.
        // A forced upgrade with an address ends with its window still open, and an empty address
        // opens none.
        Assert.Equal(bootGoesOn, Updater.success);
        Assert.Equal(bootGoesOn ? 0 : 1, DialogTemplate.OpenWindows().Length);
        Assert.Equal(UpdateStage.Finish, World.Reports[^1].Stage);
    }
}
