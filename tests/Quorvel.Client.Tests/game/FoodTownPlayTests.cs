using System.Globalization;
using System.Numerics;
using Quorvel.Client.Tests.script;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.game;

/// <summary>The sample game played headless from its own content, with a hand-stepped clock and input through the pointer.</summary>
public sealed class FoodTownPlayTests : IDisposable
{
    const float Frame = 1f / 20f;
    readonly ScriptTestBed _bed = new ScriptTestBed().ContentModules();

    public void Dispose() => _bed.Dispose();

    void Play(float seconds) => _bed.Host.Step((int)(seconds / Frame), Frame);

    double Number(string expression)
        => double.Parse(_bed.Run($"print({expression})")[0], CultureInfo.InvariantCulture);

    void StepUntilReady()
    {
        for (int i = 0; i < 400 && !_bed.Printed.Contains("main: first screen ready"); i++)
            _bed.Host.Step();
        Assert.Contains("main: first screen ready", _bed.Printed);
    }

    void Tap(string path) => _bed.Tap(path);

    [Fact]
    public void Ten_minutes_of_play_serve_customers_buy_an_upgrade_that_takes_effect_and_a_restart_restores_the_restaurant()
    {
        _bed.BootFromLoader();
        StepUntilReady();

        Play(300);
        const string State = "require('game.play').state";
        double served = Number(State + ".served"), money = Number(State + ".money");
        Assert.True(served > 50, $"only {served} customers in five minutes");
        Assert.True(money > 40, $"only {money} earned in five minutes");

        double before = Number($"require('game.rules.economy').income_per_second({State})");
        Tap("UI/Canvas/Restaurant/BottomBar/ShopButton");
        _bed.Host.Step(10);
        Tap("UI/Canvas/Restaurant/Shop/UpgradeList/Viewport/List Container/Row/Buy");
        Assert.Contains("game: bought stove level 1", _bed.Printed);
        double after = Number($"require('game.rules.economy').income_per_second({State})");
        Assert.True(after > before, $"the stove did not raise the income ({before} → {after})");
        Tap("UI/Canvas/Restaurant/Shop/Close");

        Play(300);
        Assert.True(Number(State + ".served") > served * 1.5);
        double saved = Number(State + ".earned");
        _bed.Run("require('game.play').save_now()");

        GameReloader.RestartGame(["Game", "UI"]);
        int readyBefore = _bed.Printed.Count(l => l == "main: first screen ready");
        for (int i = 0; i < 600 && _bed.Printed.Count(l => l == "main: first screen ready") == readyBefore; i++)
            _bed.Host.Step();
        Assert.Equal(readyBefore + 1, _bed.Printed.Count(l => l == "main: first screen ready"));
        Assert.Equal(1, Number(State + ".levels.stove"));
        Assert.True(Number(State + ".earned") >= saved);
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
    }

    [Fact]
    public void The_language_button_switches_to_chinese_keeps_the_choice_and_the_restaurant()
    {
        _bed.BootFromLoader();
        StepUntilReady();
        _bed.Run("require('game.play').state.money = 77");
        Assert.Equal("Serving: Burger", GameObject.Find("UI/Canvas/Restaurant/TopBar/Dish")!.GetComponent<Quorvel.Engine.UI.Text>()!.text);

        Tap("UI/Canvas/Restaurant/Language");
        for (int i = 0; i < 600 && _bed.Printed.Count(l => l == "main: first screen ready") < 2; i++)
            _bed.Host.Step();

        Assert.Equal("供应：汉堡", GameObject.Find("UI/Canvas/Restaurant/TopBar/Dish")!.GetComponent<Quorvel.Engine.UI.Text>()!.text);
        Assert.Equal("CN", PrefsHelper.GetString("Locale", ""));
        Assert.True(Number("require('game.play').state.money") >= 77);
    }
    const string Shop = "UI/Canvas/Restaurant/Shop";

    /// <summary>The rows the shop's list shows now: name, second line and button caption, by name.</summary>
    Dictionary<string, (string Line, string Caption)> ShopRows()
    {
        var container = GameObject.Find(Shop + "/UpgradeList/Viewport/List Container")!.transform;
        var rows = new Dictionary<string, (string, string)>();
        for (int i = 0; i < container.childCount; i++)
        {
            var row = container.GetChild(i);
            if (!row.gameObject.activeInHierarchy)
                continue;
            string Text(string path) => row.Find(path)!.GetComponent<Quorvel.Engine.UI.Text>()!.text;
            rows[Text("Name")] = (Text("Level"), Text("Buy/Text"));
        }
        return rows;
    }

    [Fact]
    public void The_menu_tab_shows_every_dish_open_or_locked_at_its_threshold_and_the_decor_tab_its_decorations()
    {
        _bed.BootFromLoader();
        StepUntilReady();
        Tap("UI/Canvas/Restaurant/BottomBar/ShopButton");
        _bed.Host.Step(10);

        Tap(Shop + "/Tab_menu");
        _bed.Host.Step();
        Assert.Equal(new Dictionary<string, (string, string)>
        {
            ["Burger"] = ("$5 a dish, 3.0 s", "Serving"),
            ["Noodles"] = ("Opens at $600 earned", "Locked"),
            ["Cake"] = ("Opens at $6000 earned", "Locked"),
        }, ShopRows());
        // A dish's button buys nothing.
        Tap(Shop + "/UpgradeList/Viewport/List Container/Row/Buy");
        Assert.DoesNotContain(_bed.Printed, l => l.StartsWith("game: bought", StringComparison.Ordinal));

        _bed.Run("local s = require('game.play').state s.earned = 650 require('game.rules.economy').serve(s) require('game.screens.shop').refresh()");
        var rows = ShopRows();
        Assert.Equal(("$5 a dish, 3.0 s", "On the menu"), rows["Burger"]);
        Assert.Equal(("$12 a dish, 4.0 s", "Serving"), rows["Noodles"]);
        Assert.Equal("Locked", rows["Cake"].Caption);

        Tap(Shop + "/Tab_decor");
        _bed.Host.Step();
        Assert.Equal(["Neon sign", "Potted plants"], ShopRows().Keys.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
    }

    [Fact]
    public void One_kitchen_full_notice_is_kept_for_the_end_of_the_earnings_while_away_and_moved_by_every_save_and_restart()
    {
        _bed.BootFromLoader();
        StepUntilReady();
        for (int restart = 0; restart < 2; restart++)
        {
            _bed.Run("require('game.play').save_now()");
            _bed.Run("require('game.play').save_now()");
            var notice = Assert.Single(LocalNotifications.Scheduled);
            Assert.Equal("The kitchen is full: come back and collect your earnings!", notice.Text);
            var due = DateTime.Now.AddSeconds(Number("require('game.rules.economy').OFFLINE_CAP"));
            Assert.InRange(notice.FireTime, due.AddMinutes(-2), due.AddMinutes(1));

            int ready = _bed.Printed.Count(l => l == "main: first screen ready");
            GameReloader.RestartGame(["Game", "UI"]);
            for (int i = 0; i < 600 && _bed.Printed.Count(l => l == "main: first screen ready") == ready; i++)
                _bed.Host.Step();
        }
        Assert.Single(LocalNotifications.Scheduled);
    }
}
