using Quorvel.EndToEnd.Tests.Player;

namespace Quorvel.EndToEnd.Tests.Scripts;

/// <summary>
/// The real player, headless, running the sample game's scripts from the built content. The build settings point
/// the version service at localhost:8443, where nothing listens: the boot has to go on without it.
/// </summary>
public sealed class SampleGameRunTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-scripts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    PlayerProcess.Result RunHeadless(params string[] args)
        => PlayerProcess.Run("dotnet", [PlayerProcess.PlayerDll(), "--headless", "--data-dir", Path.Combine(_dir, "data"), .. args], _dir, Limit);

    [Fact]
    public void The_player_boots_without_the_version_service_runs_the_scripts_to_the_first_screen_and_exits_cleanly()
    {
        var result = RunHeadless("--frames", "240");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("main: start, version 1.0.1125", result.Errors);
        Assert.Contains("main: first screen ready", result.Errors);
        Assert.DoesNotContain("[exception]", result.Errors);
        Assert.DoesNotContain("stack traceback", result.Errors);
    }

    [Fact]
    public void The_back_key_on_the_first_screen_opens_the_quit_question()
    {
        var result = RunHeadless("--frames", "260", "--press-key", "escape@220");

        Assert.True(result.ExitCode == 0, result.ToString());
        int ready = result.Errors.IndexOf("main: first screen ready", StringComparison.Ordinal);
        int asked = result.Errors.IndexOf("main: quit dialog shown", StringComparison.Ordinal);
        Assert.True(ready >= 0 && asked > ready, result.ToString());
    }
}
