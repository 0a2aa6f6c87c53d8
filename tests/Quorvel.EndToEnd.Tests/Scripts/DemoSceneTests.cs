using Quorvel.EndToEnd.Tests.Player;

namespace Quorvel.EndToEnd.Tests.Scripts;

/// <summary>
/// The script-driven demos, each run by the real player headless from the built content: the game boots, runs the
/// demo's module in place of "main", and the module reaches its ready line without a script error.
/// </summary>
public sealed class DemoSceneTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-demo-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("AnimationDemo", "animation demo: ready")]
    [InlineData("SkeletonDemo", "skeleton demo: ready")]
    [InlineData("EffectsDemo", " exhibits")]
    [InlineData("ShootingDemo", "shooting demo: bullets/straight bullet 1 id ")]
    [InlineData("TreesDemo", "trees demo: ready")]
    [InlineData("EffectsDemo", "character: 1128 vertices, 7 materials, 70 bones")]
    [InlineData("WidgetsDemo", "widgets demo: ready")]
    [InlineData("DecorDemo", "decor demo: ready")]
    public void A_demo_boots_and_its_script_gets_ready_without_errors(string scene, string ready)
    {
        var result = PlayerProcess.Run("dotnet",
            [PlayerProcess.PlayerDll(), "--headless", "--frames", "200", "--scene", scene, "--data-dir", Path.Combine(_dir, "data")], _dir, Limit);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(ready, result.Errors + result.Output);
        Assert.DoesNotContain("stack traceback", result.Errors);
        Assert.DoesNotContain("main: start", result.Errors);
    }

    [Fact]
    public void An_unknown_demo_names_its_missing_module()
    {
        var result = PlayerProcess.Run("dotnet",
            [PlayerProcess.PlayerDll(), "--headless", "--frames", "60", "--scene", "NoSuchDemo", "--data-dir", Path.Combine(_dir, "data")], _dir, Limit);

        Assert.Contains("module 'demos.nosuch' not found", result.Errors + result.Output);
    }
}
