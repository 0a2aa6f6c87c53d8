/*
 * Plays the sample game from start to finish without a window and checks what a player would
 * notice. Each test boots the copied content, waits for the line that announces the first screen,
 * then alternates between letting frames pass and tapping, pressing keys or running Lua in the
 * game's own modules. Results come back as printed lines or as numbers read from Lua state, and
 * the printed lines pile up for the whole test, so a wait for a repeated line has to compare
 * counts. Restarts go through GameReloader or the language button, and the same waiting is done
 * again afterwards.
 */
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

    /// <summary>
    /// The content must be in the bed's root before a test calls BootFromLoader, which starts the
    /// game from there.
    /// </summary>
    public FoodTownPlayTests() => SampleGameFiles.CopyInto(_bed.Root);

    public void Dispose()
    {
        // The effect manager is a static instance that outlives the test, so it is reset here,
        // before the bed and its host go away.
        EffectMgr.Instance.ResetForTests();
        _bed.Dispose();
    }

    /// <summary>
    /// Turns seconds into whole frames of 0.05 s and drops any remainder: Play(1) is 20 frames,
    /// Play(300) is 6000.
    /// </summary>
    void Play(float seconds) => _bed.Host.Step((int)(seconds / Frame), Frame);

    /// <summary>
    /// Evaluates a Lua expression by printing it and parsing the first printed line. The invariant
    /// culture keeps "1.5" readable on machines that write a decimal comma; a nil result fails in
    /// the parse.
    /// </summary>
    double Number(string expression)
        => double.Parse(_bed.Run($"print({expression})")[0], CultureInfo.InvariantCulture);

    void StepUntilReady()
    {
        // Stops at the ready line or after 400 frames, so a boot that hangs fails in the assertion
        // below instead of looping forever.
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
        // Lua source, not a value: each Number call evaluates it again, so it reads the state as
        // it is at that moment, also after the restart.
        const string State = "require('game.play').state";
        double served = Number(State + ".served"), money = Number(State + ".money");
        Assert.True(served > 50, $"only {served} customers in five minutes");
        // The first stove level costs 40, so this also makes sure that the purchase below can be
        // paid for.
        Assert.True(money > 40, $"only {money} earned in five minutes");

        // Income is read just before and just after the purchase, so the difference comes from the
        // stove and not from the time played.
        double before = Number($"require('game.rules.economy').income_per_second({State})");
        Tap("UI/Canvas/Restaurant/BottomBar/ShopButton");
        _bed.Host.Step(10);
        Tap("UI/Canvas/Restaurant/Shop/UpgradeList/Viewport/List Container/Row/Buy");
        Assert.Contains("game: bought stove level 1", _bed.Printed);
        double after = Number($"require('game.rules.economy').income_per_second({State})");
        Assert.True(after > before, $"the stove did not raise the income ({before} → {after})");
        Tap("UI/Canvas/Restaurant/Shop/Close");

        Play(300);
        // The count is cumulative, so five more minutes must add over half of the first five: 60
        // served before means more than 90 now.
        Assert.True(Number(State + ".served") > served * 1.5);
        double saved = Number(State + ".earned");
        _bed.Run("require('game.play').save_now()");

        GameReloader.RestartGame(["Game", "UI"]);
        // The first boot's ready line is still in the list, so the loop waits for the count to
        // rise. It is taken after the restart call, which means the new line has to come from the
        // frames stepped below.
        int readyBefore = _bed.Printed.Count(l => l == "main: first screen ready");
        for (int i = 0; i < 600 && _bed.Printed.Count(l => l == "main: first screen ready") == readyBefore; i++)
            _bed.Host.Step();
        Assert.Equal(readyBefore + 1, _bed.Printed.Count(l => l == "main: first screen ready"));
        Assert.Equal(1, Number(State + ".levels.stove"));
        // At least, not exactly: the frames stepped after the save and the restart may have earned
        // more.
        Assert.True(Number(State + ".earned") >= saved);
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
    }

    const string Town = "require('game.town.town')";

    [Fact]
    public void Ten_minutes_in_town_customers_turn_in_dishes_ride_the_belt_through_both_cook_points_and_the_waiter_serves_them()
    {
        _bed.BootFromLoader();
        StepUntilReady();
        Assert.Contains("town: open", _bed.Printed);

        int mostInQueue = 0, highestStage = 0;
        double travelled = 0;
        // The probe is a Lua global so that it survives between Run calls. It remembers each
        // dish's last position under the dish's own table, adds the X and Z distances moved since
        // then, and takes the highest oldStep among riding and ready dishes. A dish seen for the
        // first time adds no distance.
        _bed.Run("""
            local line = require('game.town.line')
            probe = { last = {} }
            -- The stage of the ripest dish on the belt and how far the dishes moved since the last look.
            function probe.look()
              local moved, stage = 0, 0
              for _, d in ipairs(line.riding) do
                local p = d.go.transform.position
                local last = probe.last[d]
                if last then moved = moved + math.abs(p.X - last.X) + math.abs(p.Z - last.Z) end
                probe.last[d] = p
                stage = math.max(stage, d.food.oldStep)
              end
              for _, d in ipairs(line.ready) do stage = math.max(stage, d.food.oldStep) end
              print(moved, stage, #require('game.town.customers').queue)
            end
            """);
        for (int second = 0; second < 600; second++)
        {
            Play(1);
            // print separates its values with tabs: distance, stage, queue length. The first two
            // are parsed as doubles because Lua may print a whole number as "2.0"; the length
            // operator gives a plain integer.
            var look = _bed.Run("probe.look()")[0].Split('\t');
            travelled += double.Parse(look[0], CultureInfo.InvariantCulture);
            highestStage = Math.Max(highestStage, (int)double.Parse(look[1], CultureInfo.InvariantCulture));
            // The game is looked at once per simulated second, so these are the highest values
            // seen at those moments; a queue that forms and clears in between goes unnoticed.
            mostInQueue = Math.Max(mostInQueue, int.Parse(look[2], CultureInfo.InvariantCulture));
        }

        double served = Number("require('game.play').state.served"), byTown = Number(Town + ".served");
        double byCounter = Number(Town + ".handed_by_counter");
        Assert.True(served > 100, $"only {served} customers in ten minutes");
        // Every customer went through the town, and the waiter handed over nearly all of them himself.
        Assert.Equal(served, byTown);
        // With 120 customers served, for example, fewer than 12 dishes may have gone out over the
        // counter without the waiter.
        Assert.True(byCounter < served / 10, $"{byCounter} of {served} dishes were handed out without the waiter");
        Assert.True(mostInQueue >= 1, "no customer ever queued at the counter");
        Assert.True(travelled > 100, $"the dishes moved only {travelled} m on the belt");
        // Raw, past both cook points, and finished at the counter.
        Assert.Equal(3, highestStage);
        Assert.True(Number(Town + ".staff.cook.stirs") > 100, "the cook's tree hardly ever stirred at the cook points");
        Assert.True(Number(Town + ".coins.landed") > 50, "no coins flew to the money");
        Assert.True(Number(Town + ".raids.repelled") >= 1, "no raid was beaten off in ten minutes");
        Assert.True(Number(Town + ".raids.hits") >= 2, "the rats were never hit");
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
    }

    [Fact]
    public void F9_starts_a_raid_the_staff_beat_it_off_with_thrown_food_and_a_bounty_is_paid()
    {
        _bed.BootFromLoader();
        StepUntilReady();
        Play(5);
        _bed.Host.Input.TapKey(KeyCode.F9);
        _bed.Host.Step();
        Assert.Contains(_bed.Printed, l => l.StartsWith("town: raid 1, ", StringComparison.Ordinal));
        Assert.Equal("true", _bed.Run($"print({Town}.raids.active())")[0]);
        // Read one frame after the key press, so the throws counted later belong to this raid.
        Assert.Equal(0, Number(Town + ".raids.throws"));

        // Allows up to 60 simulated seconds and stops early once the raid is over; the assertion
        // after the loop catches a raid that never ends.
        for (int i = 0; i < 60 && !_bed.Printed.Any(l => l.StartsWith("town: raid 1 over", StringComparison.Ordinal)); i++)
            Play(1);

        // The line carries on with the raid's figures, so the text is searched for inside the
        // joined output instead of as a whole line.
        Assert.Contains("town: raid 1 over", string.Join("\n", _bed.Printed));
        Assert.Equal(1, Number(Town + ".raids.repelled"));
        // Thrown food did it: both kinds of throw flew, and every rat took its two hits.
        Assert.True(Number(Town + ".raids.throws") >= 2);
        // Two hits for each of three rats: an exact count, so a rat that escaped or took an extra
        // hit would fail it.
        Assert.Equal(2 * 3, Number(Town + ".raids.hits"));
        Assert.Contains(_bed.Printed, l => l.StartsWith("game: Raid beaten off! Bounty +$", StringComparison.Ordinal));
        Assert.Equal(0, Number($"#{Town}.raids.rats"));
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
    }

    [Fact]
    public void Rats_that_reach_the_pantry_take_a_share_of_the_money_and_no_bounty_is_paid()
    {
        _bed.BootFromLoader();
        StepUntilReady();
        // Nobody throws: both staff stand still.
        _bed.Run($"""
            local staff = {Town}.staff
            staff.waiter.tree:StopAI()
            staff.cook.tree:StopAI()
            require('game.play').state.money = 1000
            {Town}.raids.start(2)
            """);
        for (int i = 0; i < 60 && !_bed.Printed.Any(l => l.StartsWith("town: raid 1 over", StringComparison.Ordinal)); i++)
            Play(1);

        // Two rats, each taking 8% of what was there when it arrived; the kitchen kept earning meanwhile.
        var over = _bed.Printed.Single(l => l.StartsWith("town: raid 1 over", StringComparison.Ordinal));
        // From 1000 the first rat takes 80 and the second 8% of the remaining 920, about 74, which
        // makes some 154. The pattern accepts 140 to 169 to leave room for money earned between
        // the two arrivals.
        Assert.Matches(@"0 hits, \$1[4-6]\d stolen", over);
        Assert.Equal(0, Number(Town + ".raids.repelled"));
        Assert.Contains(_bed.Printed, l => l.StartsWith("game: The rats got away with $", StringComparison.Ordinal));
        Assert.DoesNotContain(_bed.Printed, l => l.Contains("Bounty"));
        // What the kitchen earned during the raid must not have made up for the theft.
        Assert.True(Number("require('game.play').state.money") < 1000);
    }

    [Fact]
    public void A_tap_on_a_rat_swats_it_and_a_tap_beside_it_does_not()
    {
        _bed.BootFromLoader();
        StepUntilReady();
        _bed.Run($"""
            local staff = {Town}.staff
            staff.waiter.tree:StopAI()
            staff.cook.tree:StopAI()
            {Town}.raids.start(1)
            """);
        Play(3);

        // Three metres to the side of the rat: the tap must miss, which shows that the two swats
        // below come from aiming and not from tapping anywhere.
        TapWorld("rat.X + 3");
        Assert.Equal(0, Number(Town + ".raids.swats"));
        TapWorld("rat.X");
        // The position is looked up again for each tap because the rat may have moved. This second
        // swat ends the one-rat raid.
        TapWorld("rat.X");

        Assert.Equal(2, Number(Town + ".raids.swats"));
        // Swats are counted apart from the hits of thrown food, which stay at zero because both
        // staff are stopped.
        Assert.Equal(0, Number(Town + ".raids.hits"));
        Assert.Equal(1, Number(Town + ".raids.repelled"));
        Assert.Contains(_bed.Printed, l => l.StartsWith("game: Raid beaten off! Bounty +$", StringComparison.Ordinal));
    }

    /// <summary>A tap at the screen point of the first rat's position, with its x as given (in metres).</summary>
    void TapWorld(string x)
    {
        // The x is Lua source that may use the local rat, a position, as in "rat.X + 3". The
        // town's own camera turns the point, 0.4 above the ground, into screen coordinates. There
        // must be a rat at index 1, or the script fails.
        var at = _bed.Run($"""
            local rat = {Town}.raids.rats[1].go.transform.position
            local s = {Town}.map.camera:WorldToScreenPoint(CS.Vector3({x}, 0.4, rat.Z))
            print(s.X, s.Y)
            """)[0].Split('\t').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        _bed.Host.Input.MoveMouse(at[0], at[1]);
        _bed.Host.Input.PressMouse();
        // Press and release each get a frame of their own, so the game sees the button go down and
        // then up.
        _bed.Host.Step();
        _bed.Host.Input.ReleaseMouse();
        _bed.Host.Step();
    }

    [Fact]
    public void The_language_button_switches_to_chinese_keeps_the_choice_and_the_restaurant()
    {
        _bed.BootFromLoader();
        StepUntilReady();
        _bed.Run("require('game.play').state.money = 77");
        Assert.Equal("Serving: Burger", GameObject.Find("UI/Canvas/Restaurant/TopBar/Dish")!.GetComponent<Quorvel.Engine.UI.Text>()!.text);

        Tap("UI/Canvas/Restaurant/Language");
        // Switching the language brings the first screen up again, so the wait is for a second
        // ready line, the first being from the boot. If it never comes, the label check below
        // fails.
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
            // Skips rows that exist in the container but are not shown, so the result holds what
            // the player can see.
            if (!row.gameObject.activeInHierarchy)
                continue;
            string Text(string path) => row.Find(path)!.GetComponent<Quorvel.Engine.UI.Text>()!.text;
            // Keyed by the displayed name, so two visible rows of the same name would leave only
            // the later one.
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

        // Earnings of 650 are past the noodles' 600 and short of the cake's 6000. Setting the
        // number is not enough: serve opens the dish and refresh redraws the rows, all in one
        // script with no frame in between.
        _bed.Run("local s = require('game.play').state s.earned = 650 require('game.rules.economy').serve(s) require('game.screens.shop').refresh()");
        var rows = ShopRows();
        Assert.Equal(("$5 a dish, 3.0 s", "On the menu"), rows["Burger"]);
        Assert.Equal(("$12 a dish, 4.0 s", "Serving"), rows["Noodles"]);
        Assert.Equal("Locked", rows["Cake"].Caption);

        Tap(Shop + "/Tab_decor");
        _bed.Host.Step();
        // Sorted before comparing, so the order of the rows on the screen does not matter here.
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
            // The second save must replace the first one's notice; if it added another,
            // Assert.Single would fail.
            _bed.Run("require('game.play').save_now()");
            var notice = Assert.Single(LocalNotifications.Scheduled);
            Assert.Equal("The kitchen is full: come back and collect your earnings!", notice.Text);
            var due = DateTime.Now.AddSeconds(Number("require('game.rules.economy').OFFLINE_CAP"));
            // The notice was timed from the moment of the save, a little before this reading of
            // the clock, hence the wider margin on the early side.
            Assert.InRange(notice.FireTime, due.AddMinutes(-2), due.AddMinutes(1));

            // Counted before the restart, so one more ready line ends the wait in either round.
            int ready = _bed.Printed.Count(l => l == "main: first screen ready");
            GameReloader.RestartGame(["Game", "UI"]);
            for (int i = 0; i < 600 && _bed.Printed.Count(l => l == "main: first screen ready") == ready; i++)
                _bed.Host.Step();
        }
        Assert.Single(LocalNotifications.Scheduled);
    }
}
