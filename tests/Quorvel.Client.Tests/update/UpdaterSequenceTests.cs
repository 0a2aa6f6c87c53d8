/*
 * Runs the whole update sequence with a version service that cannot be reached, so what happens is
 * decided by the local state. One test follows the reported stages and expects success despite the
 * failed check; the other starts from a half-done install and expects it to be completed first.
 */
using Quorvel.Tests.Update;

namespace Quorvel.Client.Tests.update;

/// <summary>The sequence as a whole without a version service: it reports its stages and lets the boot go on.</summary>
public class UpdaterSequenceTests
{
    [Fact]
    public void Without_the_version_service_the_sequence_goes_on_with_the_local_resources()
    {
        using var world = new UpdaterWorld();
        GameConfig.versionRequestUrl = "http://127.0.0.1:1/api/ver/get2";

        world.RunToEnd(Updater.DoUpdate(world.Progress));

        Assert.True(Updater.success);
        Assert.Equal(UpdateFlag.None, Updater.flag_);
        Assert.Contains(world.Lines, l => l.StartsWith("Updater.CheckUpdate failed. "));
        // A stage may be reported several times with the same progress; repeats are dropped so
        // that the order of the distinct steps can be compared.
        var stages = world.Reports.Select(r => (r.Stage, r.Progress)).Distinct().ToList();
        Assert.Equal((UpdateStage.LocalVersion, 0f), stages[0]);
        Assert.Equal((UpdateStage.FetchVersion, 0.1f), stages[1]);
        Assert.Equal([(UpdateStage.FetchVersion, 0.5f), (UpdateStage.FetchVersion, 0.7f), (UpdateStage.FetchVersion, 0.8f), (UpdateStage.Finish, 0f)], stages[^4..]);
    }

    [Fact]
    public void An_install_left_half_done_is_finished_before_the_local_version_is_read()
    {
        using var world = new UpdaterWorld();
        GameConfig.versionRequestUrl = "http://127.0.0.1:1/api/ver/get2";
        Directory.CreateDirectory(world.InData("bundle"));
        var content = Catalogues.Content(400, 7);
        File.WriteAllBytes(world.InData("bundle/p.temp"), content);
        world.WriteCatalogue(Catalogues.Of(Catalogues.Pack("p", content)));
        // A committed journal whose file is still p.temp while the catalogue already lists p: the
        // sequence has to move the file and write the version.
        File.WriteAllText(world.InData("install.journal"),
            """{"Phase":"committed","Version":1001130,"HadCatalogue":true,"Files":["bundle/p"]}""");

        world.RunToEnd(Updater.DoUpdate(world.Progress));

        // With the service out of reach, 1.0.1130 can only come from the journal's 1001130, so the
        // journal was settled before the version was read.
        Assert.Equal("1.0.1130", GameConfig.version.GetVersion());
        Assert.Equal(1001130, PrefsHelper.GetInt("Version", 0));
        Assert.Equal(content, File.ReadAllBytes(world.InData("bundle/p")));
        Assert.False(File.Exists(world.InData("install.journal")));
        Assert.NotNull(XManifest.Instance.GetPack("p"));
    }
}
