namespace Quorvel.EndToEnd.Tests.Player;

/// <summary>The town demo in the real player under a virtual display: staff dressed from the imported models, dishes served.</summary>
public sealed class TownDemoRunTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-town-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_town_dresses_its_staff_serves_cooked_dishes_and_draws_the_street()
    {
        var xvfb = PlayerProcess.FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not on PATH: install Xvfb and xauth (see the README's test command) to run the window tests.");
        string shot = Path.Combine(_dir, "town.png");
        var result = PlayerProcess.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", PlayerProcess.PlayerDll(),
            "--data-dir", Path.Combine(_dir, "data"), "--scene", "TownDemo", "--frames", "1100", "--screenshot", shot], _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        string all = result.Output + result.Errors;
        Assert.DoesNotContain("stack traceback", all);
        Assert.Contains("town: chef dressed", all);
        Assert.Contains("town: waiter dressed", all);
        // Two cook points and the counter: a served dish is at its last stage.
        Assert.Contains("town: served dish 1 at stage 3", all);
        Assert.DoesNotContain("no next point", all);

        // The road runs across the lower half: dark grey, neither green nor sky.
        var (width, height, rgba) = PlayerRunTests.ReadPng(shot);
        int row = height * 64 / 100, at = (row * width + width / 4) * 4;
        Assert.InRange(rgba[at], 50, 100);
        Assert.InRange(rgba[at + 1] - rgba[at], -10, 10);
    }
}
