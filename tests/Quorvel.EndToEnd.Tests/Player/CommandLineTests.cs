/*
 * Checks the player's command-line parser and the mapping from a demo scene's name to a script
 * module, without starting a player. Parse returns a pair: on success the options are set and the
 * error is null, on failure the options are null and the error names what was wrong.
 */
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.EndToEnd.Tests.Player;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_a_windowed_android_phone_on_wifi_that_runs_until_closed()
    {
        var (o, error) = CommandLine.Parse([]);
        Assert.Null(error);
        // Comparing the whole object covers defaults that are not listed one by one below.
        Assert.Equal(new PlayerOptions(), o);
        Assert.False(o!.Headless);
        Assert.Equal(RuntimePlatform.Android, o.Platform);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, o.Network);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Each value differs from its default where that matters, and the budget of 0 shows that
        // zero is accepted there, unlike for --frames.
        var (o, error) = CommandLine.Parse(["--platform", "iphone", "--data-dir", "/tmp/d", "--frames", "60", "--screenshot", "shot.png",
            "--network", "mobile", "--width", "400", "--height", "700", "--trust-root", "/tmp/root.pem",
            "--script-memory-mb", "256", "--script-budget-ms", "0"]);
        Assert.Null(error);
        Assert.Equal(new PlayerOptions
        {
            Platform = RuntimePlatform.IPhonePlayer,
            DataDirectory = "/tmp/d",
            Frames = 60,
            ScreenshotPath = "shot.png",
            Network = NetworkReachability.ReachableViaCarrierDataNetwork,
            WindowWidth = 400,
            WindowHeight = 700,
            TrustedRootFile = "/tmp/root.pem",
            ScriptMemoryMegabytes = 256,
            ScriptBudgetMilliseconds = 0,
        }, o);
        Assert.True(CommandLine.Parse(["--headless", "--help"]).Options!.ShowHelp);
    }

    /// <summary>
    /// Covers values out of range, values that do not parse, unknown names, missing values and an
    /// unknown option. In "--width --height" the second option must not be swallowed as the first
    /// one's value, so the error has to name --width.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--width", "--height", "--width")]
    [InlineData("--platform", "windows", "--platform")]
    [InlineData("--network", "lte", "--network")]
    [InlineData("--data-dir", null, "--data-dir")]
    [InlineData("--screenshot", null, "--screenshot")]
    [InlineData("--fullscreen", null, "--fullscreen")]
    [InlineData("--trust-root", null, "--trust-root")]
    [InlineData("--script-memory-mb", "-1", "--script-memory-mb")]
    [InlineData("--script-budget-ms", "soon", "--script-budget-ms")]
    [InlineData("--package", null, "--package")]
    [InlineData("--package", "game.zip", "--package")]
    public void Bad_arguments_are_reported_by_name(string option, string? value, string named)
    {
        // A null value means that the option stands last with nothing after it.
        string[] args = value is null ? [option] : [option, value];
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.Contains(named, error);
    }

    [Fact]
    public void A_screenshot_without_a_window_is_refused()
    {
        // Each option is valid alone; the combination is refused because a headless run draws no
        // picture.
        var (o, error) = CommandLine.Parse(["--headless", "--screenshot", "shot.png"]);
        Assert.Null(o);
        Assert.Contains("nothing to capture", error);
    }

    /// <summary>
    /// A usable name is a plain word followed by "Demo": "WorldDemo" loses the suffix, is
    /// lowercased and gets the prefix "demos.". The bare suffix, a name without it, and names with
    /// dots, quotes or slashes give null, so they never become part of a module name.
    /// </summary>
    [Theory]
    [InlineData("WorldDemo", "demos.world")]
    [InlineData("EffectsDemo", "demos.effects")]
    [InlineData("Demo", null)]
    [InlineData("Loader", null)]
    [InlineData("World.x'Demo", null)]
    [InlineData("../Demo", null)]
    public void A_demo_scene_name_maps_to_a_script_module_and_nothing_else(string scene, string? module)
        => Assert.Equal(module, StartScenes.DemoModule(scene));
}
