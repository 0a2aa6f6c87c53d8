/*
 * Runs the content build on a sample folder and compares snapshots of the folders it leaves
 * behind, to show that its output follows from the content alone and that a rebuild drops what the
 * content no longer has.
 */
namespace Quorvel.EndToEnd.Tests.Build;

public sealed class BuildDeterminismTests
{
    [Fact]
    public void Two_builds_of_the_same_content_write_the_same_bytes()
    {
        using var sample = SampleContent.Built();
        var first = TreeSnapshot.Of(sample.Folder);

        var again = sample.Build();
        // Taken before the second output is made inside the sample folder, which would otherwise
        // show up as a difference.
        var second = TreeSnapshot.Of(sample.Folder);
        var elsewhere = Path.Combine(sample.Folder, "elsewhere");
        // These folders start out empty, so equality here cannot come from files the build left
        // alone.
        ToolRun.Succeeding("build", "--content", sample.Content, "--out", Path.Combine(elsewhere, "out"), "--server-root", Path.Combine(elsewhere, "tree"));

        Assert.Empty(first.Differences(second));
        Assert.Empty(first.Rewritten(second));
        Assert.Contains("(0 files written)", again.Output);
        Assert.Empty(TreeSnapshot.Of(sample.Out).Differences(TreeSnapshot.Of(Path.Combine(elsewhere, "out"))));
        Assert.Empty(TreeSnapshot.Of(sample.ServerRoot).Differences(TreeSnapshot.Of(Path.Combine(elsewhere, "tree"))));
    }

    [Fact]
    public void A_file_taken_out_of_the_content_leaves_the_player_output()
    {
        using var sample = SampleContent.Built();
        Assert.True(File.Exists(sample.OutFile("StreamingAssets/bundle/" + SampleContent.Pack("scenes_shop"))));

        sample.Delete("BundledRes/scenes/Shop.scene");
        sample.Delete("Resources/boot/logo.png");
        sample.Build();

        Assert.False(File.Exists(sample.OutFile("StreamingAssets/bundle/" + SampleContent.Pack("scenes_shop"))));
        Assert.False(File.Exists(sample.OutFile("Resources/boot/logo.png")));
        // This image is still in the content, so the clean-up must go file by file and not take
        // its whole folder.
        Assert.True(File.Exists(sample.OutFile("Resources/boot/bg.png")));
    }
}
