using Quorvel.EndToEnd.Tests.Player;
using Quorvel.Tools.Build;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>The player's build runs the content build; its files reach the player and every project referencing it.</summary>
public sealed class PlayerContentTests
{
    [Fact]
    public void This_test_output_holds_what_building_the_repository_content_makes()
    {
        var built = ContentBuild.Run(new ContentFolders(Path.Combine(PlayerProcess.RepoRoot(), "content")));

        foreach (var file in built.PlayerFiles)
        {
            var copy = Path.Combine(AppContext.BaseDirectory, file.Path);
            Assert.True(File.Exists(copy), $"{file.Path} is not beside the player");
            Assert.True(file.Bytes.AsSpan().SequenceEqual(File.ReadAllBytes(copy)), $"{file.Path} is not what the content builds to");
        }

        var streaming = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "bundle");
        var extra = Directory.Exists(streaming)
            ? Directory.EnumerateFiles(streaming).Select(f => "StreamingAssets/bundle/" + Path.GetFileName(f)).Except(built.PlayerFiles.Select(f => f.Path))
            : [];
        Assert.Empty(extra);
    }
}
