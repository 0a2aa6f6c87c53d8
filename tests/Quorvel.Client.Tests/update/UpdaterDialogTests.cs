/*
 * Checks when the update sequence asks the player something and what each answer leads to. Every
 * test makes its own world, and those that expect a dialog create the template before starting the
 * routine. Frames are then stepped by hand, so a test can look at the state before and after a
 * button press. Leaving the template out covers the path where no question can be shown.
 */
using Quorvel.Engine;
using Quorvel.Tests.Update;

namespace Quorvel.Client.Tests.update;

/// <summary>The two questions of the update sequence: a large download on a metered network, and the upgrade.</summary>
public class UpdaterDialogTests
{
    static List<bool> Ask(UpdaterWorld world, float megabytes)
    {
        var answers = new List<bool>();
        // The callback adds to the returned list, so an answer given after this method returns
        // still shows up in the caller's list.
        CoroutineHelper.Run(Updater.DealDownloadSize(megabytes, answers.Add));
        world.Host.Step(2);
        return answers;
    }

    [Theory]
    [InlineData(7.9f)]
    [InlineData(0f)]
    public void Below_eight_megabytes_nothing_is_asked_and_no_answer_comes(float megabytes)
    {
        using var world = new UpdaterWorld(NetworkReachability.ReachableViaCarrierDataNetwork);
        DialogTemplate.Create();
        var answers = Ask(world, megabytes);
        Assert.Empty(answers);
        Assert.Empty(DialogTemplate.OpenWindows());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_large_download_waits_for_the_answer_and_closes_the_dialog(bool confirm)
    {
        using var world = new UpdaterWorld(NetworkReachability.ReachableViaCarrierDataNetwork);
        DialogTemplate.Create();
        var answers = Ask(world, 20f);
        var window = DialogTemplate.Single();
        // Five more frames without a press show that the routine is really waiting and does not
        // answer by itself.
        world.Host.Step(5);
        Assert.Empty(answers);

        DialogTemplate.Press(confirm ? window._confirm : window._cancel);
        world.Host.Step(2);

        Assert.Equal([confirm], answers);
        Assert.Empty(DialogTemplate.OpenWindows());
    }

    [Fact]
    public void Without_the_dialog_template_a_large_download_goes_ahead()
    {
        using var world = new UpdaterWorld(NetworkReachability.ReachableViaCarrierDataNetwork);
        // DialogTemplate.Create is not called here, so there is nothing to clone and the answer
        // true has to come without a press.
        Assert.Equal([true], Ask(world, 20f));
    }

    static void OfferUpgrade(UpdaterWorld world, bool force)
    {
        DialogTemplate.Create();
        Updater._newVersion = new GameConfig.VersionInfo(101, 0) { ApkUrl = "https://store.example.test/app", ForceUpgrade = force };
        // Set to true beforehand, so a later false shows that UpdateGame itself held the boot
        // back.
        Updater.success = true;
        Updater.UpdateGame(world.Progress);
        world.Host.Step();
    }

    [Fact]
    public void A_forced_upgrade_keeps_the_dialog_after_upgrade_and_quits_on_quit()
    {
        using var world = new UpdaterWorld();
        OfferUpgrade(world, force: true);
        Assert.Equal((UpdateStage.DownloadApk, 1f, ""), world.Reports[^1]);
        Assert.False(Updater.success);
        var window = DialogTemplate.Single();

        // Confirming opens the store page, but a forced upgrade keeps the same window open and
        // success false.
        DialogTemplate.Press(window._confirm);
        world.Host.Step();
        Assert.Equal(["https://store.example.test/app"], Application.openedUrls);
        Assert.Single(DialogTemplate.OpenWindows());
        Assert.False(Updater.success);
        Assert.False(world.Host.QuitRequested);

        // No frame is stepped after this press: the quit request has to be made inside the click
        // handler.
        DialogTemplate.Press(window._cancel);
        Assert.True(world.Host.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_optional_upgrade_lets_the_boot_go_on_whatever_the_answer(bool confirm)
    {
        using var world = new UpdaterWorld();
        OfferUpgrade(world, force: false);
        var window = DialogTemplate.Single();
        Assert.False(Updater.success);

        DialogTemplate.Press(confirm ? window._confirm : window._cancel);
        world.Host.Step();

        Assert.True(Updater.success);
        Assert.Empty(DialogTemplate.OpenWindows());
        // Only confirming opens the store page; cancelling goes on with no address opened.
        Assert.Equal(confirm ? 1 : 0, Application.openedUrls.Count);
        Assert.False(world.Host.QuitRequested);
    }

    [Fact]
    public void Without_the_dialog_template_the_upgrade_is_skipped()
    {
        using var world = new UpdaterWorld();
        Updater._newVersion = new GameConfig.VersionInfo(101, 0) { ApkUrl = "https://store.example.test/app" };
        Updater.success = true;
        Updater.UpdateGame(world.Progress);
        // Checked without stepping a frame, so success must already be true when UpdateGame
        // returns.
        Assert.True(Updater.success);
    }
}
