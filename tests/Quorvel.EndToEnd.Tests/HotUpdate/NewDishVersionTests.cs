using Quorvel.EndToEnd.Tests.Build;

namespace Quorvel.EndToEnd.Tests.HotUpdate;

/// <summary>
/// The sample game in the real player against its content server: first at the built-in version, then a published
/// version that adds a dish and a decoration (their data entries and pictures only) is downloaded and shown.
/// </summary>
public sealed class NewDishVersionTests : IAsyncLifetime
{
    const string Ready = "main: first screen ready";

    InstalledPlayer _player = null!;

    public Task InitializeAsync()
    {
        _player = InstalledPlayer.Create();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _player.DisposeAsync();

    [Fact]
    public async Task A_published_dish_and_decoration_are_downloaded_at_the_next_start_and_listed_by_the_shop_with_their_pictures()
    {
        await _player.ServeAsync();
        var first = _player.Run();

        AssertRanCleanly(first);
        Assert.Contains("shop: dishes=burger,noodles,cake decor=plants,neon", first.Errors);
        Assert.Contains("shop: pictures loaded 5 of 5", first.Errors);
        Assert.Equal(InstalledPlayer.FirstVersion, _player.StoredVersion());

        var before = InstalledPlayer.Checksums(_player.ServedManifestPath());
        AddEntry("scripts/game/data/dishes.lua",
            "{ id = 'pizza', price = 18, cook = 4.5, unlock = 2500, icon = 'food/pizza.png', name = { EN = 'Pizza', CN = '披萨' } },");
        AddEntry("scripts/game/data/decor.lua",
            "{ id = 'fountain', base = 900, growth = 1.75, effect = 'customers', step = 0.15, max = 8, icon = 'food/fountain.png', name = { EN = 'Fountain' } },");
        WritePicture("BundledRes/food/pizza.png", TinyPng.Solid(8, 8, 230, 170, 60));
        WritePicture("BundledRes/food/fountain.png", TinyPng.Solid(8, 8, 80, 160, 230));
        _player.Publish();
        var changed = _player.ChangedSince(before);
        // The two data modules and the pack of pictures: no code changed.
        Assert.Equal(3, changed.Count);
        Assert.Single(changed, p => p.Contains("/bundle/", StringComparison.Ordinal));

        await _player.ServeAsync();
        var second = _player.Run(420);

        AssertRanCleanly(second);
        Assert.Equal(InstalledPlayer.FirstVersion + 1, _player.StoredVersion());
        Assert.Equal(changed, _player.Requests.Where(r => changed.Contains(r)).Order(StringComparer.Ordinal));
        Assert.Contains("shop: dishes=burger,noodles,pizza,cake decor=plants,neon,fountain", second.Errors);
        Assert.Contains("shop: pictures loaded 7 of 7", second.Errors);
    }

    static void AssertRanCleanly(Player.PlayerProcess.Result result)
    {
        Assert.Contains(Ready, result.Errors);
        Assert.DoesNotContain("stack traceback", result.Errors);
        Assert.DoesNotContain("left out:", result.Errors);
        Assert.DoesNotContain("[XLoader] Can't find", result.Errors);
    }

    /// <summary>One more entry at the end of a data module's list (the module returns one table literal).</summary>
    void AddEntry(string relative, string entry)
    {
        var path = Path.Combine(_player.Content, relative);
        var text = File.ReadAllText(path);
        int end = text.LastIndexOf('}');
        File.WriteAllText(path, text[..end] + "  " + entry + "\n" + text[end..]);
    }

    void WritePicture(string relative, byte[] png) => File.WriteAllBytes(Path.Combine(_player.Content, relative), png);
}
