/*
 * Exercises the helpers that scripts call through CS.LuaHelper: delayed callbacks, copying an enum
 * into a table, and the boot screen. There is no shared constructor boot, because each test
 * chooses its start: WithoutHost gives the UI and scripts but no Game object, while BootFromLoader
 * brings up the host with its boot screen. Timing is judged by counting frames and reading what
 * was printed during them.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.script;

public sealed class LuaHelperTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The UI is built by hand because no Loader scene runs here; the boot screen object therefore
    /// exists but is inactive, and Game.booting stays null.
    /// </summary>
    ScriptTestBed WithoutHost()
    {
        LoaderScene.BuildUi();
        return _bed.Module("main", "").Boot();
    }

    List<string> PrintedDuring(Action frames)
    {
        int before = _bed.Log.Lines.Count;
        frames();
        return _bed.Log.Lines.Skip(before).Where(l => l.Type == LogType.Log).Select(l => l.Message).ToList();
    }

    [Fact]
    public void Yieldk_with_none_calls_back_on_the_next_frame()
    {
        WithoutHost();

        Assert.Empty(_bed.Run("CS.LuaHelper.Yieldk(nil, function() print('called', CS.Time.frameCount) end) start = CS.Time.frameCount"));
        long start = _bed.Env.GetGlobal<long>("start");

        // Three frames are stepped though one is enough, so a callback that fired twice would show
        // up as a second line.
        Assert.Equal([$"called\t{start + 1}"], PrintedDuring(() => _bed.Host.Step(3)));
    }

    [Fact]
    public void Yieldk_waits_for_a_wait_instruction_and_runs_a_routine_to_its_end_first()
    {
        WithoutHost();
        _bed.Run("""
            CS.LuaHelper.Yieldk(CS.WaitForSeconds(0.5), function() print('half a second') end)
            local inner = CS.LuaHelper.yieldReturn(CS.WaitForSeconds(0.25), function() print('inner done') end)
            CS.LuaHelper.Yieldk(inner, function() print('after inner') end)
            """);

        // At 1/60 s a frame, 14 frames are 0.233 s, short of the inner 0.25 s; 16 pass it, and the
        // outer callback follows within the same two frames. Frame 29 is at 0.483 s and frame 31
        // at 0.517 s, so the half second falls between them.
        Assert.Empty(PrintedDuring(() => _bed.Host.Step(14)));
        Assert.Equal(["inner done", "after inner"], PrintedDuring(() => _bed.Host.Step(2)));
        Assert.Empty(PrintedDuring(() => _bed.Host.Step(13)));
        Assert.Equal(["half a second"], PrintedDuring(() => _bed.Host.Step(2)));
    }

    [Fact]
    public void TraveEnumToLuaTable_fills_the_given_table_with_every_member_as_an_integer()
    {
        WithoutHost();

        var lines = _bed.Run("""
            local t = { keep = 'me' }
            local same = CS.LuaHelper.TraveEnumToLuaTable(CS.VibrateTypes, t)
            local n = 0 for _ in pairs(t) do n = n + 1 end
            print(same == t, n, t.keep, t.Selection, t.SoftImpact, math.type(t.Warning))
            """);

        // The extra one is the keep entry: the table is filled in place, its old content stays,
        // and the same table is returned.
        Assert.Equal([$"true\t{Enum.GetNames<VibrateTypes>().Length + 1}\tme\t0\t9\tinteger"], lines);
    }

    [Fact]
    public void Booting_progress_is_shown_on_the_boot_screen_while_there_is_one()
    {
        _bed.Module("main", "").BootFromLoader();
        // Held in a local because Game.booting becomes null on closing, while the labels are still
        // read afterwards.
        var booting = Game.booting!;

        _bed.Run("CS.LuaHelper.UpdateBootingProgress(0.4567, 'Heating the ovens')");

        // The label rounds 45.67 to one decimal, while the bar keeps the unrounded fraction.
        Assert.Equal("45.7%", booting.value_!.text);
        Assert.Equal("Heating the ovens", booting.info_!.text);
        Assert.Equal(0.4567f, booting.progress_!.fillAmount, 4);

        _bed.Run("CS.LuaHelper.CloseBootScreen()");
        _bed.Host.Step();
        Assert.Null(Game.booting);
        Assert.Null(GameObject.Find("UI/Canvas/booting"));
        Assert.Null(GameObject.Find("UI/Canvas/prebreaking"));
        _bed.Run("CS.LuaHelper.UpdateBootingProgress(0.9, 'gone')");
        // With the boot screen closed the update to 0.9 is ignored without touching the old label.
        Assert.Equal("45.7%", booting.value_!.text);
    }

    [Fact]
    public void The_boot_screen_is_shown_and_closed_only_through_a_living_host()
    {
        WithoutHost();

        _bed.Run("CS.LuaHelper.ShowBootScreen()");
        Assert.Null(Game.booting);
        Assert.False(GameObject.Find("UI/Canvas/booting")!.activeSelf);

        // A disabled host still counts: the script can show the boot screen through it.
        new GameObject("Game").AddComponent<Game>().enabled = false;
        _bed.Run("CS.LuaHelper.ShowBootScreen() CS.LuaHelper.ShowBootScreen()");
        var booting = Game.booting;
        Assert.NotNull(booting);
        Assert.True(booting!.gameObject.activeSelf);
        // The script asked twice, and the second call must not add another BootScreen component.
        Assert.Single(booting.gameObject.GetComponents<BootScreen>());
    }
}
