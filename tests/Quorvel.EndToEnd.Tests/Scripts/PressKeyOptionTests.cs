/*
 * Checks --press-key from parsing to playback: CommandLine.Parse yields KeyPress values or an
 * error, and KeyPressBackend feeds a press to Input while EngineHost runs frames.
 */
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.EndToEnd.Tests.Scripts;

public sealed class PressKeyOptionTests
{
    [Fact]
    public void Key_presses_are_read_by_name_in_any_case_and_kept_in_order()
    {
        var (o, error) = CommandLine.Parse(["--press-key", "escape@60", "--press-key", "Space@3"]);

        Assert.Null(error);
        Assert.Equal([new KeyPress(KeyCode.Escape, 60), new KeyPress(KeyCode.Space, 3)], o!.KeyPresses);
    }

    /// <summary>
    /// The frame must be a number from 1 up, and a second @ is refused. So is 27 in place of a key
    /// name, although .NET's own enum parsing accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("escape@0")]
    [InlineData("escape@soon")]
    [InlineData("nokey@5")]
    [InlineData("27@5")]
    [InlineData("escape@5@6")]
    public void A_bad_key_press_is_refused_by_name(string value)
    {
        var (o, error) = CommandLine.Parse(["--press-key", value]);

        Assert.Null(o);
        Assert.Contains("--press-key", error);
    }

    [Fact]
    public void A_pressed_key_is_down_in_its_frame_only()
    {
        var backend = new KeyPressBackend(new HeadlessBackend(), [new KeyPress(KeyCode.Escape, 2)]);
        using var host = new EngineHost(backend, new DeviceProfile { PersistentDataPath = Path.GetTempPath() }, new ManualClock());
        var down = new List<bool>();
        // Sampled once per drawn frame, so index 1 is frame 2; the two later samples prove the
        // press doesn't repeat.
        host.FrameDrawn += () => down.Add(Input.GetKeyDown(KeyCode.Escape));

        host.Run(4);

        Assert.Equal([false, true, false, false], down);
    }
}
