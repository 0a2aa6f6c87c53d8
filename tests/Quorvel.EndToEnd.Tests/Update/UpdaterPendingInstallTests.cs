using Quorvel.Client;
using Quorvel.Tests.Update;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>
/// A committed install whose moves cannot be made: it is never reported done nor replaced by a later install;
/// the old set serves every launch until one can complete it.
/// </summary>
public class UpdaterPendingInstallTests : UpdateTest
{
    [Fact]
    public async Task A_move_that_fails_after_the_commit_keeps_the_install_pending_and_the_old_set_serving_until_it_completes()
    {
        PrepareUsualUpdate();
        await Site.StartAsync();
        // The big pack moves first; then the file's download cannot be moved.
        Updater.Storage = new ScriptedStorage { MoveFails = (from, _) => from.EndsWith("files/f1.temp", StringComparison.Ordinal) };

        RunUpdate();

        Assert.Contains(World.Lines, l => l.StartsWith("UpdateResource: moving files/f1 into place failed; the install stays pending."));
        Assert.DoesNotContain(World.Lines, l => l.StartsWith("UpdateResource: all update done"));
        AssertOldSetServing();
        var journal = File.ReadAllBytes(World.InData("install.journal"));

        for (int launch = 0; launch < 2; launch++)
        {
            World.Relaunch();
            World.Lines.Clear();
            Updater.Storage = new ScriptedStorage { MoveFails = (from, _) => from.EndsWith("files/f1.temp", StringComparison.Ordinal) };
            int requests = Site.Requests.Count;

            RunUpdate();

            Assert.Contains("Updater.CompletePendingInstall: the install of version 1001126 could not complete; it stays pending and the old resources serve this launch", World.Lines);
            Assert.DoesNotContain(World.Lines, l => l.StartsWith("Updater.CompletePendingInstall: completed"));
            Assert.Contains("UpdateResource: the install of version 1001126 is still pending; nothing is downloaded until it completes.", World.Lines);
            Assert.Equal(["/api/ver/get2"], Site.Requests.Skip(requests));
            Assert.Equal(journal, File.ReadAllBytes(World.InData("install.journal")));
            AssertOldSetServing();
        }

        World.Relaunch();
        RunUpdate();

        Assert.Contains("Updater.CompletePendingInstall: completed the install of version 1001126", World.Lines);
        Assert.False(File.Exists(World.InData("install.journal")));
        Assert.Empty(Directory.EnumerateFiles(World.Data, "*.old", SearchOption.AllDirectories));
        AssertNewSetInForce();
        Assert.Equal(1, Site.RequestsFor("p1"));
    }

    /// <summary>The loader serves the old catalogue and the old files are in place, the new ones kept beside them.</summary>
    void AssertOldSetServing()
    {
        Assert.Equal(Crc(OldP1), XManifest.Instance.GetPack("p1")!.checksum);
        Assert.Null(XManifest.Instance.GetScene("town"));
        Assert.Equal(OldP1, File.ReadAllBytes(World.InData("bundle/p1")));
        Assert.Equal(OldF1, File.ReadAllBytes(World.InData("files/f1")));
        Assert.Equal(NewP1, File.ReadAllBytes(World.InData("bundle/p1.temp")));
        Assert.Equal(NewF1, File.ReadAllBytes(World.InData("files/f1.temp")));
        Assert.Equal(UpdateSite.OldVersion, PrefsHelper.GetInt("Version", 0));
    }
}
