/*
 * Runs the packaged-resource check from Lua against a small game package built on disk. The test
 * lists one pack in the manifest, writes a zip holding a nested bundle zip, and makes the device
 * run from it, all before the script takes `ProcessPackRes.Instance`. Stepping the host then
 * drives the script's coroutine.
 */
using Quorvel.Engine;
using Quorvel.Tests.Update;

namespace Quorvel.Client.Tests.script;

/// <summary>The packaged-resource operations as the game scripts call them.</summary>
public sealed class PackagedResourcesScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public PackagedResourcesScriptTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose()
    {
        ProcessPackRes.ResetForTests();
        _bed.Dispose();
    }

    [Fact]
    public void A_script_runs_the_integrity_check_and_sees_its_stages_and_the_extracted_cache()
    {
        var bytes = Catalogues.Content(400, 5);
        var pack = Catalogues.Pack("p1", bytes);
        pack.location = XManifest.Location.Streaming;
        XManifest.Instance.Add(pack);
        var apk = Path.Combine(_bed.Root, "game.apk");
        File.WriteAllBytes(apk, PackagedGame.Zip([("assets/manifest", "{}"u8.ToArray()), ("assets/bundlezip", PackagedGame.Zip([("p1", bytes)]))]));
        ApplicationPackage.RunFrom(_bed.Host.Device, apk);
        ProcessPackRes.ResetForTests();

        _bed.Run("""
            local packs = CS.ProcessPackRes.Instance
            print('before', packs.RunningFromPackage, packs:CheckFatOut())
            CS.CoroutineHelper.Run(packs:CheckDataIntegrity(function(stage, progress)
                print('stage', stage, progress, packs:CheckFatOut())
            end))
            """);
        // The coroutine advances with the host's frames; ten are enough for this single small
        // pack.
        for (int i = 0; i < 10; i++)
            _bed.Host.Step();

        // Other printed lines are filtered out. `CheckFatOut` turns from false before the check to
        // true in both stage callbacks.
        Assert.Equal(["before\ttrue\tfalse", "stage\t7\t1.0\ttrue", "stage\t7\t1.0\ttrue"], _bed.Printed.Where(l => l.StartsWith("before") || l.StartsWith("stage")));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_bed.Host.Device.PersistentDataPath, "act_cache", "p1")));
    }
}
