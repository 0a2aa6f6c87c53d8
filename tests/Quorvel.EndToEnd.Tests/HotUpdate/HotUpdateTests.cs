namespace Quorvel.EndToEnd.Tests.HotUpdate;

/// <summary>The real player process updating itself from real servers on loopback.</summary>
public sealed class HotUpdateTests : IAsyncLifetime
{
    InstalledPlayer _player = null!;

    public Task InitializeAsync()
    {
        _player = InstalledPlayer.Create();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _player.DisposeAsync();

    [Fact]
    public async Task A_first_run_with_nothing_to_update_starts_the_scripts_and_records_the_version()
    {
        await _player.ServeAsync();

        var result = _player.Run();

        Console.WriteLine(result);
        Console.WriteLine(string.Join("\n", _player.Requests));
        Assert.Contains("main: first screen ready", result.Errors);
        Assert.Equal(InstalledPlayer.FirstVersion, _player.StoredVersion());
    }
}
