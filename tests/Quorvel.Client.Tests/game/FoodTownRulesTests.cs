using Quorvel.Client.Tests.script;

namespace Quorvel.Client.Tests.game;

/// <summary>The sample game's rules and its save, run as the game runs them: content modules in the script host.</summary>
public sealed class FoodTownRulesTests : IDisposable
{
    readonly ScriptTestBed _bed = new ScriptTestBed().ContentModules().Module("main", "");

    public FoodTownRulesTests() => _bed.BootFromLoader();

    public void Dispose() => _bed.Dispose();

    // The preferences' own "Save gamePrefs" lines are not the script's.
    List<string> Run(string lua)
        => _bed.Run("local economy = require 'game.rules.economy'\nlocal save = require 'game.rules.save'\n" + lua)
            .Where(l => !l.StartsWith("Save gamePrefs", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Upgrades_cost_more_each_level_need_the_money_and_stop_at_their_maximum()
    {
        var lines = Run("""
            local s = economy.new()
            print(economy.buy(s, 'stove'), economy.cost(s, 'stove'))
            s.money = 1000
            print(economy.buy(s, 'stove'), economy.level(s, 'stove'), s.money, economy.cost(s, 'stove'))
            s.levels.plants = economy.upgrade.plants.max
            print(economy.cost(s, 'plants'), economy.buy(s, 'plants'), economy.cost(s, 'nothing'))
            """);
        Assert.Equal(["false\t40", "true\t1\t960\t58", "nil\tfalse\tnil"], lines);
    }

    [Fact]
    public void Serving_earns_the_dish_price_unlocks_dishes_by_lifetime_earnings_and_the_boost_doubles_for_a_while()
    {
        var lines = Run("""
            local s = economy.new()
            local unlocked
            for i = 1, 200 do
              local _, dish = economy.serve(s)
              if dish then unlocked = dish.id .. ' after ' .. s.served end
            end
            print(unlocked, s.earned)
            local before = economy.price(s)
            economy.start_boost(s)
            print(economy.price(s) / before)
            economy.tick(s, economy.BOOST_SECONDS + 1)
            print(economy.price(s) / before, s.boost_left)
            """);
        Assert.Equal(["noodles after 120\t1560.0", "2.0", "1.0\t0"], lines);
    }

    [Fact]
    public void Earnings_while_away_are_half_the_rate_for_at_most_two_hours()
    {
        var lines = Run("""
            local s = economy.new()
            local rate = economy.income_per_second(s)
            print(economy.grant_offline(s, 100) == math.floor(rate * 100 * 0.5))
            print(economy.grant_offline(s, 10 * 3600) == math.floor(rate * 7200 * 0.5), economy.grant_offline(s, -5))
            """);
        Assert.Equal(["true", "true\t0"], lines);
    }

    [Fact]
    public void The_save_keeps_the_restaurant_and_a_damaged_or_hostile_save_loses_nothing_else()
    {
        var lines = Run("""
            local s = economy.new()
            s.money, s.earned, s.dishes = 123, 5000, 2
            s.levels.stove = 3
            save.write(s)
            local back, away = save.read()
            print(back.money, back.earned, back.dishes, back.levels.stove, away <= 1)
            CS.PrefsHelper.SetString(save.KEY, '{not json')
            local fresh = save.read()
            print(fresh.money, fresh.dishes)
            CS.PrefsHelper.SetString(save.KEY, '{"version":1,"money":-5,"dishes":99,"levels":{"stove":1e9,"waiter":2,"hack":3}}')
            local odd = save.read()
            print(odd.money, odd.dishes, odd.levels.stove, odd.levels.waiter, odd.levels.hack)
            """);
        Assert.Equal("123\t5000\t2\t3\ttrue", lines[0]);
        Assert.Equal("game: the saved restaurant could not be read; starting a new one", lines[1]);
        Assert.Equal("0\t1", lines[2]);
        Assert.Equal("0\t1\tnil\t2\tnil", lines[3]);
    }
}
