/*
 * Checks the game's economy and save modules through short Lua scripts that print their results,
 * which are compared as whole lines with tabs between the values. An empty main module takes the
 * place of the game's own, so booting makes the modules loadable without starting play. Run puts
 * both modules into scope for every script. Replacing the dish and decoration lists changes the
 * module for the rest of a test; the next test gets a new bed.
 */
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
        // Without money the purchase fails and the price stays 40. With 1000 it leaves 960 and the
        // next level costs 58; Lua evaluates the arguments from left to right, so the later ones
        // already see the purchase. At the maximum there is no price and no sale, and an unknown
        // id has no price either.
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
        // 120 burgers at $5 reach the noodles' threshold of 600, and the other 80 servings at $12
        // add 960, which gives 1560. Ticking one second past the boost leaves boost_left at 0, not
        // at -1, and the price back at its old value.
        Assert.Equal(["noodles after 120\t1560.0", "2.0", "1.0\t0"], lines);
    }

    [Fact]
    public void Earnings_while_away_are_half_the_rate_for_at_most_two_hours()
    {
        // 100 seconds lie under the limit and count in full, ten hours count as 7200 seconds, and
        // a negative time, as from a clock set back, pays nothing. The amounts are rounded down.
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
        // The notice about unreadable text is printed by the read itself, so it comes between the
        // two results.
        Assert.Equal("game: the saved restaurant could not be read; starting a new one", lines[1]);
        Assert.Equal("0\t1", lines[2]);
        // The JSON is valid here, so each value is judged alone: the negative money becomes 0,
        // dish 99 falls back to 1, the absurd stove level and the unknown upgrade are dropped, and
        // the waiter's level 2 is kept.
        Assert.Equal("0\t1\tnil\t2\tnil", lines[3]);
    }
    // Each row: the list the entry is in, the entry (placed after a sound one), and the line that leaves it out.
    [Theory]
    [InlineData("dish", "'burger'", "game: dish #2 left out: not a table")]
    [InlineData("dish", "{ id = 'a b', price = 1, cook = 1, unlock = 0 }", "game: dish a b left out: id must be letters, digits or _")]
    [InlineData("dish", "{ id = 'soup', price = 1, cook = 1, unlock = 0 }", "game: dish soup left out: id \"soup\" is used twice")]
    [InlineData("dish", "{ id = 'stove', price = 1, cook = 1, unlock = 0 }", "game: dish stove left out: id \"stove\" is used twice")]
    [InlineData("dish", "{ id = 'x', price = 0/0, cook = 1, unlock = 0 }", "game: dish x left out: price must be a number from 0.01 to 1e+12")]
    [InlineData("dish", "{ id = 'x', price = 1, cook = -1, unlock = 0 }", "game: dish x left out: cook must be a number from 0.05 to 3600")]
    [InlineData("dish", "{ id = 'x', price = 1, cook = 1 }", "game: dish x left out: unlock must be a number from 0 to 1e+15")]
    [InlineData("dish", "{ id = 'x', price = 1, cook = 1, unlock = 0, icon = '../../secret' }", "game: dish x left out: icon must be a relative image path")]
    [InlineData("dish", "{ id = 'x', price = 1, cook = 1, unlock = 0, icon = '/etc/passwd' }", "game: dish x left out: icon must be a relative image path")]
    [InlineData("decor", "{ id = 'x', base = 100, growth = 1.5, effect = 'cook', step = 0.1, max = 5 }", "game: decor x left out: effect \"cook\" is not one the rules know")]
    [InlineData("decor", "{ id = 'x', base = 100, growth = 1.5, effect = 'tips', step = 0.1, max = 2.5 }", "game: decor x left out: max must be a whole number")]
    [InlineData("decor", "{ id = 'x', base = 100, growth = 0.5, effect = 'tips', step = 0.1, max = 5 }", "game: decor x left out: growth must be a number from 1 to 10")]
    [InlineData("decor", "{ id = 'x', base = 100, growth = 1.5, effect = 'tips', step = 0.1, max = 5, name = 'X' }", "game: decor x left out: name must be a table of texts by language")]
    public void An_unsound_dish_or_decoration_is_left_out_with_a_line_naming_it_and_the_rest_is_kept(string list, string entry, string expected)
    {
        // The entry is pasted in as Lua source and goes second in its list, after a sound one.
        // That is why a plain string is reported as dish #2, while entries with an id are reported
        // by it. Dishes and upgrades share one set of ids, so a dish may not be called stove, and
        // 0/0 is refused because NaN lies in no range.
        var lines = Run($$"""
            local dishes = { { id = 'soup', price = 8, cook = 2, unlock = 0 } }
            local decor = { { id = 'lamp', base = 50, growth = 1.2, effect = 'tips', step = 0.1, max = 3 } }
            table.insert('{{list}}' == 'dish' and dishes or decor, {{entry}})
            economy.use(dishes, decor)
            local s = economy.new()
            print(#economy.DISHES, economy.dish(s).id, economy.upgrade.lamp.tab, economy.upgrade.x == nil, economy.cost(s, 'lamp'))
            """);
        // Comparing the whole output also proves that only one line was logged. The sound dish and
        // the lamp at its base price of 50 remain, and nothing is registered under the id x.
        Assert.Equal([expected, "1\tsoup\tdecor\ttrue\t50"], lines);
    }

    [Fact]
    public void Dishes_are_served_in_the_order_of_their_threshold_and_a_list_with_none_usable_still_opens_the_restaurant()
    {
        var lines = Run("""
            economy.use({ { id = 'pie', price = 20, cook = 4, unlock = 900 }, { id = 'tea', price = 2, cook = 1, unlock = 0 },
                          { id = 'soup', price = 8, cook = 2, unlock = 300 } }, 'not a list')
            local ids = {}
            for i, d in ipairs(economy.DISHES) do ids[i] = d.id end
            print(table.concat(ids, ','), economy.unlocked(299), economy.unlocked(300), economy.unlocked(1e9), economy.upgrade.plants == nil)
            economy.use({}, {})
            print(#economy.DISHES, economy.dish(economy.new()).id)
            """);
        // A threshold counts as reached at exactly its value: 299 opens one dish, 300 two. A decor
        // argument that is not a table leaves no decorations, so even the usual plants are gone,
        // and an empty dish list falls back to the burger.
        Assert.Equal(["game: the decor list could not be read; none are used", "tea,soup,pie\t1\t2\t3\ttrue",
            "game: no dish could be used; serving the burger", "1\tburger"], lines);
    }

    [Fact]
    public void A_version_that_adds_a_dish_and_a_decoration_keeps_the_save_and_opens_what_was_already_earned()
    {
        // The soup's threshold of 300 puts it between the burger and the noodles, so the saved
        // count of 2 would now mean the soup. New entries are appended, so removing decoration 2
        // takes out the neon sign and not the fountain.
        var lines = Run("""
            local s = economy.new()
            s.money, s.earned, s.dishes = 50, 700, 2
            s.levels.plants, s.levels.neon = 2, 1
            save.write(s)
            local dishes = require 'game.data.dishes'
            local decor = require 'game.data.decor'
            table.insert(dishes, { id = 'soup', price = 9, cook = 3, unlock = 300, name = { EN = 'Soup' } })
            table.insert(decor, { id = 'fountain', base = 700, growth = 1.8, effect = 'customers', step = 0.2, max = 5 })
            table.remove(decor, 2)
            economy.use(dishes, decor)
            local back = save.read()
            print(back.dishes, economy.dish(back).id, back.levels.plants, back.levels.neon, economy.cost(back, 'fountain'))
            """);
        // Earnings of 700 cover both 300 and 600, so three dishes are open and the noodles are
        // still served. The plants keep their level, the removed neon sign's level is dropped, and
        // the fountain starts at its base price.
        Assert.Equal(["3\tnoodles\t2\tnil\t700"], lines);
    }
}
