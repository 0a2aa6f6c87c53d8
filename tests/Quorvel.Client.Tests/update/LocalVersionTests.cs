using Quorvel.Engine;

namespace Quorvel.Client.Tests.update;

public class LocalVersionTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("quorvel-ver-").FullName;
    readonly EngineHost _host;

    public LocalVersionTests()
    {
        _host = EngineHost.CreateHeadless(new DeviceProfile { PersistentDataPath = _data });
        AssetsEnvironment.PersistentDataPath = () => _data;
        PrefsHelper.ResetForTests();
        GameConfig.ResetForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    [Theory]
    // stored version, whether the local catalogue goes, the version in force, the stored version after
    [InlineData(1001130, false, "1.0.1130", 1001130)] // a resource update of this application is in force
    [InlineData(1001125, false, "1.0.1125", 1001125)]
    [InlineData(1001120, true, "1.0.1125", 1001125)]  // older than the build: installed over it
    [InlineData(1011125, true, "1.0.1125", 1001125)]  // a higher application version: a downgrade
    [InlineData(0, true, "1.0.1125", 1001125)]        // first run
    public void The_stored_version_is_reconciled_with_the_built_in_one(int stored, bool upgraded, string inForce, int storedAfter)
    {
        var manifest = Path.Combine(_data, "manifest");
        File.WriteAllText(manifest, "{}");
        PrefsHelper.SetInt("Version", stored);

        Assert.Equal(upgraded, Updater.FetchLocalVersion());
        Assert.Equal(inForce, GameConfig.version.GetVersion());
        Assert.Equal(storedAfter, PrefsHelper.GetInt("Version", -1));
        Assert.Equal(!upgraded, File.Exists(manifest));
    }

    [Theory]
    [InlineData(100, 1125, UpdateFlag.None)]
    [InlineData(100, 1126, UpdateFlag.Resource)]
    [InlineData(101, 0, UpdateFlag.Game)]
    [InlineData(99, 9999, UpdateFlag.None)]
    public void A_newer_application_is_an_upgrade_and_a_newer_resource_version_an_update(int main, int sub, UpdateFlag expected)
        => Assert.Equal(expected, Updater.CompareVersion(new GameConfig.VersionInfo(main, sub)));
}
