/*
 * Judges each run by three signs: the player's log, the pack file in its data folder and the
 * requests the server received. Each test gets its own installed player and starts the server
 * before the first run.
 */
using Quorvel.Client;

namespace Quorvel.EndToEnd.Tests.HotUpdate;

/// <summary>The real player running the decor demo against the HTTPS content server: the decor category, which
/// the player does not ship, is fetched in the background on Wi-Fi and waits on a carrier network.</summary>
public sealed class DecorDemoRunTests : IAsyncLifetime
{
    static readonly string DecorPack = GHelper.Md5Sum("decor");

    /// <summary>
    /// Filled by InitializeAsync, which the test framework awaits before each test.
    /// </summary>
    InstalledPlayer _player = null!;

    public Task InitializeAsync()
    {
        _player = InstalledPlayer.Create();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _player.DisposeAsync();

    /// <summary>
    /// The prefix stops at the dot before the checksum, so a request for any version of the pack
    /// counts.
    /// </summary>
    int DecorRequests => _player.Requests.Count(r => r.StartsWith("/android/bundle/" + DecorPack + ".", StringComparison.Ordinal));

    [Fact]
    public async Task The_demo_fetches_the_decorations_shows_them_and_the_next_run_finds_them_present()
    {
        await _player.ServeAsync();

        // The download has to finish within these 300 frames. Both output streams are searched, so
        // it does not matter which one carries a message.
        var first = _player.Run(300, "--scene", "DecorDemo");

        Assert.Contains("decor demo: showing 4 decorations", first.Errors + first.Output);
        Assert.Contains("DownloadNextStrategy: " + DecorPack + " download done.", first.Errors + first.Output);
        Assert.True(File.Exists(Path.Combine(_player.Data, "bundle", DecorPack)));
        Assert.Equal(1, DecorRequests);

        // The same player runs again with the data folder the first run left. The request count
        // must stay at 1, which shows that the pack was not fetched twice.
        var second = _player.Run(200, "--scene", "DecorDemo");

        Assert.Contains("decor demo: present", second.Errors + second.Output);
        Assert.Contains("decor demo: showing 4 decorations", second.Errors + second.Output);
        Assert.Equal(1, DecorRequests);
    }

    [Fact]
    public async Task On_a_carrier_network_the_demo_waits_for_wifi_and_fetches_nothing()
    {
        await _player.ServeAsync();

        var result = _player.Run(200, "--scene", "DecorDemo", "--network", "mobile");

        Assert.Contains("decor demo: waiting for Wi-Fi", result.Errors + result.Output);
        Assert.DoesNotContain("decor demo: present", result.Errors + result.Output);
        // The log alone could not show that nothing was fetched; the server's request list does.
        Assert.Equal(0, DecorRequests);
    }
}
