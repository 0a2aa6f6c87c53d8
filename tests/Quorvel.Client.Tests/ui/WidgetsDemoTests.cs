/*
 * Boots the demos.widgets module in a ScriptTestBed and plays it through mouse input. The
 * constructor waits for the module's ready line; a test then steps frames, drags or clicks, and
 * reads the outcome from printed lines or from the module's table in package.loaded.
 * Game.EntryModule is static, so Dispose sets it back to main for the tests that follow.
 */
using System.Numerics;
using Quorvel.Client.Tests.script;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.ui;

/// <summary>
/// The widgets demo module (content/scripts/demos/widgets.lua) as the player runs it, driven by real pointer
/// input frame by frame: drags of the shop list, the grid and the pager, tab clicks, a buy through the tutorial's hole.
/// Points are given from the top left of the 750 × 1334 screen, as one reads the demo's layout.
/// </summary>
public sealed class WidgetsDemoTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public WidgetsDemoTests()
    {
        _bed.ContentModules();
        // The entry module has to be named before the boot that runs it. The loop below then gives
        // the demo up to 30 frames and ends early once the ready line is printed.
        Game.EntryModule = "demos.widgets";
        _bed.BootFromLoader();
        for (int i = 0; i < 30 && !_bed.Printed.Any(p => p.StartsWith("widgets demo: ready")); i++)
            _bed.Host.Step();
    }

    public void Dispose()
    {
        Game.EntryModule = "main";
        _bed.Dispose();
    }

    /// <summary>
    /// Pointer input counts y from the bottom, so At(375, 135) is the point (375, 1199).
    /// </summary>
    static Vector2 At(float x, float yFromTop) => new(x, 1334 - yFromTop);

    void Step(int frames = 1) => _bed.Host.Step(frames);

    /// <summary>
    /// The press and the release each get a frame of their own, so the demo sees the press at the
    /// start point before the pointer moves.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, int frames = 12)
    {
        var input = _bed.Host.Input;
        input.MoveMouse(from.X, from.Y);
        input.PressMouse();
        Step();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            input.MoveMouse(p.X, p.Y);
            Step();
        }
        input.ReleaseMouse();
        Step();
    }

    /// <summary>
    /// A drag that stays put: press, two still frames, release.
    /// </summary>
    void Click(Vector2 at) => Drag(at, at, 2);

    string Lua(string snippet) => _bed.Run(snippet)[0];

    [Fact]
    public void The_demo_gets_ready_with_its_widgets_and_no_script_error()
    {
        Assert.Contains("widgets demo: ready, 10000 shop entries, 300 cards", _bed.Printed);
        Step(30);
        Assert.Equal("10000 true", Lua("local d = package.loaded['demos.widgets'] print(d.list.Count .. ' ' .. tostring(d.list:GetItemByIndex(0).gameObject ~= nil))"));
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("traceback") || e.Contains("Lua"));
    }

    [Fact]
    public void Dragging_the_shop_scrolls_it_and_a_buy_rolls_the_coins_down()
    {
        Step(10);
        Drag(At(375, 700), At(375, 300));
        Step(60);
        // Entries out of view have no game object, so the first index with one is the top of the
        // list; after 400 pixels of drag it must be at least 3.
        int first = int.Parse(Lua("local d = package.loaded['demos.widgets'] for i = 0, 100 do if d.list:GetItemByIndex(i).gameObject ~= nil then print(i) break end end"));
        Assert.InRange(first, 3, 100);

        Step(60);
        // Looks for an 'Item' row whose y, counted from the bottom, is under 1100. The position of
        // its Buy child is already in pointer coordinates, so it goes to Click without At.
        var xy = _bed.Run("local d = package.loaded['demos.widgets'] for i = 0, 100 do local e = d.list:GetItemByIndex(i) if e.gameObject ~= nil and e.prefabName == 'Item' and e.gameObject.transform.position.Y < 1100 then local p = e.gameObject.transform:Find('Buy').position print(p.X) print(p.Y) break end end");
        Click(new Vector2(float.Parse(xy[0]), float.Parse(xy[1])));
        Step(60);
        Assert.Contains(_bed.Printed, p => p.StartsWith("widgets demo: bought"));
        Assert.True(int.Parse(Lua("print(package.loaded['demos.widgets'].coins)")) < 5000);
    }

    [Fact]
    public void Tabs_switch_pages_and_the_grid_and_the_pager_follow_drags()
    {
        Step(10);
        Click(At(375, 135));
        Step(30);
        Assert.Contains("widgets demo: tab Grid", _bed.Printed);
        Assert.Equal("false true", Lua("print(tostring(CS.GameObject.Find('ShopPage').activeSelf) .. ' ' .. tostring(CS.GameObject.Find('GridPage').activeSelf))"));
        string before = Lua("print(package.loaded['demos.widgets'].grid:GetCurView()[0])");
        Drag(At(375, 750), At(375, 350));
        Step(60);
        string after = Lua("print(package.loaded['demos.widgets'].grid:GetCurView()[0])");
        Assert.Equal("1", before);
        Assert.NotEqual(before, after);

        Click(At(610, 135));
        Step(30);
        // A drag of 270 pixels to the left must bring the pager to page 1.
        Drag(At(600, 450), At(330, 450));
        Step(60);
        Assert.Equal("1", Lua("print(package.loaded['demos.widgets'].pager.currentPage)"));
    }

    [Fact]
    public void The_tutorial_lets_presses_through_its_holes_only()
    {
        Step(420);
        Assert.Contains("widgets demo: tutorial", _bed.Printed);
        var hole = _bed.Run("local h = package.loaded['demos.widgets'].hole print(h.position.X) print(h.position.Y)");
        var buy = new Vector2(float.Parse(hole[0]), float.Parse(hole[1]));
        // Beside the hole the overlay takes the press: the shop does not scroll and nothing is bought.
        Drag(buy + new Vector2(-250, 0), buy + new Vector2(-250, 300));
        // The same upward movement scrolls the shop when no overlay is there, so an offset still
        // at 0 shows that the press was held back.
        Step(30);
        Assert.Equal("0.0", Lua("print(package.loaded['demos.widgets'].list.transform:Find('Viewport/List Container').anchoredPosition.Y)"));
        Assert.DoesNotContain(_bed.Printed, p => p.StartsWith("widgets demo: bought"));

        // The press through the hole buys and also switches the mask off, before the claim click
        // that follows.
        Click(buy);
        Step(5);
        Assert.Contains(_bed.Printed, p => p.StartsWith("widgets demo: bought"));
        Assert.Equal("false", Lua("print(package.loaded['demos.widgets'].mask.gameObject.activeSelf)"));

        Click(At(565, 1150));
        Step(5);
        Assert.Contains("widgets demo: claimed", _bed.Printed);
    }
}
