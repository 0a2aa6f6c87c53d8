/*
 * Plays the sample game in one long windowed run under a virtual display, with an F9 key press
 * scripted on the command line. The game's log lines then show that the town opened, its
 * characters were dressed and a raid was fought to its end, and the final screenshot shows that
 * the town is visible behind the screens.
 */
namespace Quorvel.EndToEnd.Tests.Player;

/// <summary>The sample game in the real player under a virtual display: its town drawn under the screens, a raid started by F9.</summary>
public sealed class FoodTownRunTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-food-town-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_restaurant_opens_over_its_town_with_dressed_staff_and_a_raid_started_by_f9_is_fought()
    {
        var xvfb = PlayerProcess.FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not on PATH: install Xvfb and xauth (see the README's test command) to run the window tests.");
        string shot = Path.Combine(_dir, "town.png");
        // The run goes on long after the key press, since the raid also has to finish before the
        // player exits.
        var result = PlayerProcess.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", PlayerProcess.PlayerDll(),
            "--data-dir", Path.Combine(_dir, "data"), "--frames", "1500", "--press-key", "f9@400", "--screenshot", shot], _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        // Both streams are joined so that the checks do not depend on which one a line was written
        // to.
        string all = result.Output + result.Errors;
        Assert.DoesNotContain("stack traceback", all);
        Assert.Contains("town: open", all);
        Assert.Contains("town: cook dressed", all);
        Assert.Contains("town: waiter dressed", all);
        Assert.Contains("town: van dressed", all);
        Assert.Contains("town: raid 1, 3 rats", all);
        // The pattern wants a first digit from 1 to 9, so a raid that ends with 0 hits fails.
        Assert.Matches(@"town: raid 1 over, [1-9]\d* hits", all);

        // Under the transparent screens, the road runs across the lower half: dark grey, neither green nor sky.
        var (width, height, rgba) = PlayerRunTests.ReadPng(shot);
        // One row at 70% of the height is sampled at every eighth pixel.
        int row = height * 70 / 100, road = 0;
        for (int x = 0; x < width; x += 8)
        {
            int at = (row * width + x) * 4;
            // Red from 50 to 100 with green within 10 of it counts as road: (70, 75) does, (70,
            // 120) is too green.
            if (rgba[at] is >= 50 and <= 100 && Math.Abs(rgba[at + 1] - rgba[at]) <= 10)
                road++;
        }
        // More than half the samples must match: at a width of 400 that is at least 26 of 50.
        Assert.True(road > width / 8 / 2, $"only {road} of {width / 8} samples of the road's row are road grey");
    }
}
