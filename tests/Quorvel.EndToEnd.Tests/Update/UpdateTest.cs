using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.Tests.Update;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>
/// An update test against the real content server: a world, a site, and the usual update — a changed pack, an
/// unchanged one, a changed file, a new zipped file and a new scene — over an old set in force.
/// </summary>
public abstract class UpdateTest : IAsyncLifetime
{
    protected static readonly byte[] OldP1 = Content(200_000, 1), NewP1 = Content(3_000_000, 2);
    protected static readonly byte[] SameP2 = Content(50_000, 3);
    protected static readonly byte[] OldF1 = Content(20_000, 4), NewF1 = Content(400_000, 5);
    protected static readonly byte[] NewZ = Content(600_000, 6);

    internal UpdaterWorld World { get; }
    internal UpdateSite Site { get; }

    protected UpdateTest(NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        World = new UpdaterWorld(network);
        Site = new UpdateSite(World);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        await Site.DisposeAsync();
        World.Dispose();
    }

    /// <summary>The usual update, published; the server is not started yet.</summary>
    protected void PrepareUsualUpdate()
    {
        Site.Installed(Pack("p1", OldP1), OldP1);
        Site.Installed(Pack("p2", SameP2), SameP2);
        Site.Installed(LooseFile("files/f1", OldF1), OldF1);
        Site.InForce();
        Site.Pack("p1", NewP1);
        Site.Pack("p2", SameP2);
        Site.File("files/f1", NewF1);
        Site.File("files/z", NewZ, zip: true);
        Site.Scene("town", "p1");
        Site.Publish();
    }

    /// <summary>One run of the update sequence, as a launch of the game would start it.</summary>
    protected void RunUpdate()
    {
        GameConfig.versionRequestUrl = Site.VersionServiceUrl;
        World.RunToEnd(Updater.DoUpdate(World.Progress));
    }

    /// <summary>The old files, catalogue and version are what a relaunch finds.</summary>
    protected void AssertOldSetInForce()
    {
        Assert.Equal(OldP1, File.ReadAllBytes(World.InData("bundle/p1")));
        Assert.Equal(OldF1, File.ReadAllBytes(World.InData("files/f1")));
        Assert.False(File.Exists(World.InData("files/z")));
        Assert.Equal(1125, GameConfig.version.SubVersion);
        World.Relaunch();
        Assert.Equal(UpdateSite.OldVersion, PrefsHelper.GetInt("Version", 0));
        var catalogue = World.SavedCatalogue();
        Assert.Equal(Crc(OldP1), catalogue.packs!.Single(p => p.name == "p1").checksum);
        Assert.Empty(catalogue.scenes!);
    }

    /// <summary>The new files, catalogue and version are in force now and after a relaunch.</summary>
    protected void AssertNewSetInForce()
    {
        Assert.Equal(NewP1, File.ReadAllBytes(World.InData("bundle/p1")));
        Assert.Equal(SameP2, File.ReadAllBytes(World.InData("bundle/p2")));
        Assert.Equal(NewF1, File.ReadAllBytes(World.InData("files/f1")));
        Assert.Equal(NewZ, File.ReadAllBytes(World.InData("files/z")));
        Assert.Empty(Directory.EnumerateFiles(World.Data, "*.temp", SearchOption.AllDirectories));
        Assert.Equal(UpdateSite.NewSub, GameConfig.version.SubVersion);
        Assert.Equal(Crc(NewP1), XManifest.Instance.GetPack("p1")!.checksum);
        World.Relaunch();
        Assert.Equal(1001126, PrefsHelper.GetInt("Version", 0));
        var catalogue = World.SavedCatalogue();
        Assert.Equal(Crc(NewZ), catalogue.files!.Single(f => f.name == "files/z").checksum);
        Assert.All(catalogue.files!, f => Assert.Equal(XManifest.Location.Data, f.location));
        Assert.Equal("p1", catalogue.scenes!.Single().bundle);
    }
}
