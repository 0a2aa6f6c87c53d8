/*
 * Checks which log families GLog.Enable silences, and that messages, formats and exception stacks
 * reach the engine log intact. Each test calls GLog and reads the result from a LogRecorder
 * listening to the engine's message event, with a headless host alive around the GameObjects
 * passed as context. Dispose resets GLog because its switch is static and would carry over into
 * other tests.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.boot;

public class GLogTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        GLog.ResetForTests();
        _host.Dispose();
    }

    // Every family in its four forms, each writing "m 7" (a format with one argument, or the text itself).
    private static readonly Dictionary<string, Action<GameObject>> Families = new()
    {
        ["Log"] = go => { GLog.Log("m 7"); GLog.Log("m 7", go); GLog.Log("m {0}", 7); GLog.Log(go, "m {0}", 7); },
        ["LogWarning"] = go => { GLog.LogWarning("m 7"); GLog.LogWarning("m 7", go); GLog.LogWarning("m {0}", 7); GLog.LogWarning(go, "m {0}", 7); },
        ["Info"] = go => { GLog.Info("m 7"); GLog.Info("m 7", go); GLog.Info("m {0}", 7); GLog.Info(go, "m {0}", 7); },
        ["LogError"] = go => { GLog.LogError("m 7"); GLog.LogError("m 7", go); GLog.LogError("m {0}", 7); GLog.LogError(go, "m {0}", 7); },
    };

    /// <summary>
    /// Each family makes four calls, so the expected count is 4 or 0. Info arrives with the same
    /// level as Log but ignores the switch: with Enable false, Log writes 0 lines and Info still
    /// writes 4.
    /// </summary>
    [Theory]
    [InlineData("Log", true, LogType.Log, 4)]
    [InlineData("Log", false, LogType.Log, 0)]
    [InlineData("LogWarning", true, LogType.Warning, 4)]
    [InlineData("LogWarning", false, LogType.Warning, 0)]
    [InlineData("Info", true, LogType.Log, 4)]
    [InlineData("Info", false, LogType.Log, 4)]
    [InlineData("LogError", true, LogType.Error, 4)]
    [InlineData("LogError", false, LogType.Error, 4)]
    public void Enable_gates_debug_and_warning_only(string family, bool enable, LogType level, int written)
    {
        GLog.Enable = enable;
        Families[family](new GameObject("context"));

        Assert.Equal(Enumerable.Repeat(("m 7", level), written), _log.Lines.Select(l => (l.Message, l.Type)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exceptions_always_pass_with_their_stack(bool enable)
    {
        GLog.Enable = enable;
        Exception caught;
        // The exception is really thrown, because .NET fills in its stack trace only then; the
        // assertion below looks for this method's name in it.
        try { throw new InvalidOperationException("broken"); }
        catch (Exception e) { caught = e; }

        GLog.LogException(caught);
        GLog.LogException(caught, new GameObject("context"));

        Assert.Equal(2, _log.Lines.Count);
        Assert.All(_log.Lines, l =>
        {
            Assert.Equal(LogType.Exception, l.Type);
            Assert.Contains("broken", l.Message);
            Assert.Contains(nameof(Exceptions_always_pass_with_their_stack), l.Stack);
        });
    }

    [Fact]
    public void A_single_message_is_written_as_it_is_and_a_format_is_filled()
    {
        // The braces here are not a valid placeholder, so passing this text through string
        // formatting would throw. The overload with a single argument must leave it alone.
        GLog.Info("Updater.CheckUpdate failed. {\"code\":1}");
        GLog.LogError("VesrionCompare: cur({0}.{1}) new({2}.{3})", 100, 1125, 100, 1130);

        Assert.Equal(["Updater.CheckUpdate failed. {\"code\":1}", "VesrionCompare: cur(100.1125) new(100.1130)"],
            _log.Lines.Select(l => l.Message));
    }
}
