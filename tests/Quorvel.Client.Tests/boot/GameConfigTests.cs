/*
 * Checks the starting values of GameConfig and the version request address it builds. The
 * constructor installs known settings and only then resets GameConfig, because the reset derives
 * the address from BuildSettings.Current. Clock and platform are replaceable static delegates,
 * saved in fields when the test object is made and put back by Dispose.
 */
using Quorvel.Client.Internal;

namespace Quorvel.Client.Tests.boot;

public class GameConfigTests : IDisposable
{
    private readonly Func<DateTime> _utcNow = AssetsEnvironment.UtcNow;
    private readonly Func<string> _platform = AssetsEnvironment.Platform;

    public GameConfigTests()
    {
        BuildSettings.Current = BuildSettingsTests.Parse("""{"versionServiceHost":"ver.test:8443","appId":"3a9f27b1d04e6c8b"}""");
        GameConfig.ResetForTests();
    }

    public void Dispose()
    {
        AssetsEnvironment.UtcNow = _utcNow;
        AssetsEnvironment.Platform = _platform;
        // Runs after the real clock is restored, so the server time is synced to that clock and
        // not to a test's fixed one.
        GHelper.SyncTimeFromServer(GHelper.DateTimeToTimeStamp(AssetsEnvironment.UtcNow()));
        BuildSettings.ResetForTests();
        GameConfig.ResetForTests();
    }

    [Fact]
    public void Starts_from_the_built_in_version_and_the_configured_service()
    {
        Assert.Equal(GameVersion.code, GameConfig.version.GetVersionCode());
        Assert.Equal("1.0.1125", GameConfig.version.GetVersion());
        Assert.Equal(("version", "", "", ""), (GameConfig.identify, GameConfig.channel, GameConfig.locale, GameConfig.versionRequestForce));
        Assert.Null(GameConfig.versionData);
        Assert.Equal("https://ver.test:8443/api/ver/get2", GameConfig.versionRequestUrl);

        BuildSettings.Current = BuildSettings.Empty;
        GameConfig.ResetForTests();
        // Without a configured host the address is empty, not a scheme and path with nothing
        // between them.
        Assert.Equal("", GameConfig.versionRequestUrl);
    }

    /// <summary>
    /// IPhonePlayer becomes ios. Force and channel appear only when not empty, force first, and
    /// force is passed on as written, "yes" included.
    /// </summary>
    [Theory]
    [InlineData("Android", "", "", "os=android&time=1700000000&appid=3a9f27b1d04e6c8b")]
    [InlineData("IPhonePlayer", "", "", "os=ios&time=1700000000&appid=3a9f27b1d04e6c8b")]
    [InlineData("Android", "1", "", "os=android&time=1700000000&appid=3a9f27b1d04e6c8b&force=1")]
    [InlineData("Android", "", "gp", "os=android&time=1700000000&appid=3a9f27b1d04e6c8b&channel=gp")]
    [InlineData("Android", "yes", "gp", "os=android&time=1700000000&appid=3a9f27b1d04e6c8b&force=yes&channel=gp")]
    public void Request_url_carries_version_device_time_and_the_optional_keys(string platform, string force, string channel, string tail)
    {
        AssetsEnvironment.Platform = () => platform;
        AssetsEnvironment.UtcNow = () => new DateTime(2024, 1, 1, 0, 0, 0);
        // The device clock above stands at 1704067200 in Unix seconds, so 1700000000 in the
        // address proves that the synced server time is used.
        GHelper.SyncTimeFromServer(1700000000);
        GameConfig.version.SetVersionCode(1001130);
        GameConfig.versionRequestForce = force;
        GameConfig.channel = channel;

        Assert.Equal("https://ver.test:8443/api/ver/get2?ver=1.0.1130&udid=FakeUdidForVersionCheck&" + tail,
            GameConfig.MakeVersionRequestUrl());
    }
}
