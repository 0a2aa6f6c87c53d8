using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.EndToEnd.Tests.Player;
using Quorvel.Tests.Update;
using Quorvel.Tools.Serving;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>
/// The sample game's decorations: built from the repository's content as a deferred pack that the player does not
/// ship, served with the rest, and loadable once the deferred download has fetched its category.
/// </summary>
public sealed class DecorCategoryTests
{
    const string Plant = "decor/plant";

    [Fact]
    public async Task The_decor_pack_waits_on_the_server_until_the_deferred_download_fetches_it()
    {
        using var world = new UpdaterWorld();
        var output = Path.Combine(world.Root, "player");
        var tree = Path.Combine(world.Root, "tree");
        ToolRun.Succeeding("build", "--content", Path.Combine(PlayerProcess.RepoRoot(), "content"), "--out", output, "--server-root", tree);
        var decorName = GHelper.Md5Sum("decor");
        Assert.False(File.Exists(Path.Combine(output, "StreamingAssets", "bundle", decorName)));

        var resourcesRoot = Resources.RootPath;
        try
        {
            Resources.RootPath = Path.Combine(output, "Resources");
            AssetsEnvironment.LoadResourceText = name => Resources.Load<TextAsset>(name)?.text;
            await using var server = await ContentServer.StartAsync(ServeCommandLine.Parse(["--root", tree, "--port", "0"]).Options);
            GameConfig.versionRequestUrl = new Uri(server.BaseAddress, "api/ver/get2").ToString();
            world.RunToEnd(Updater.DoUpdate(world.Progress));

            var decor = XManifest.Instance.GetPack(decorName)!;
            Assert.Equal((XManifest.Location.Data, XManifest.PackageType.Package1), (decor.location, decor.packageType));
            Assert.Contains(Plant + ".png", decor.files);
            Assert.Equal(decor.size, DownloadStrategy.TotalBytes(1));
            Assert.Null(XLoader.Load<Sprite>(Plant));

            float last = 0;
            DownloadStrategy.StartDownload(1, (progress, _) => last = progress);
            world.StepUntil(() => !DownloadStrategy.IsDownloading, "the decor download ended");

            Assert.Equal(DownloadStrategy.ProgressDone, last);
            // In the same session, where a load before the download found nothing, and after a relaunch.
            Assert.Equal(96, XLoader.Load<Sprite>(Plant)?.texture.width);
            world.Relaunch();
            XManifest.Instance.Initialize();
            Assert.True(DownloadStrategy.IsStrategyPresent(1));
            Assert.Equal(96, XLoader.Load<Sprite>(Plant)?.texture.width);
        }
        finally
        {
            Resources.RootPath = resourcesRoot;
        }
    }
}
