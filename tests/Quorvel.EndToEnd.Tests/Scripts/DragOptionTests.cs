/*
 * Follows the --drag option from its text to the engine's input. CommandLine.Parse turns a value
 * into a PointerDrag or an error, while PointerDragBackend wraps the headless backend and plays a
 * drag built directly, so a parsing failure doesn't disturb the playback test.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.EndToEnd.Tests.Scripts;

public sealed class DragOptionTests
{
    [Fact]
    public void A_drag_is_read_as_two_screen_fractions_and_a_frame()
    {
        var (o, error) = CommandLine.Parse(["--drag", "0.5,0.6:0.25,0.3@120"]);

        Assert.Null(error);
        Assert.Equal([new PointerDrag(new Vector2(0.5f, 0.6f), new Vector2(0.25f, 0.3f), 120)], o!.PointerDrags);
    }

    /// <summary>
    /// In order: no frame, no end point, a fraction above 1, a semicolon for the comma, and frame
    /// 0, which is refused because frames count from 1.
    /// </summary>
    [Theory]
    [InlineData("0.5,0.6:0.5,0.3")]
    [InlineData("0.5,0.6@10")]
    [InlineData("0.5,1.6:0.5,0.3@10")]
    [InlineData("0.5;0.6:0.5,0.3@10")]
    [InlineData("0.5,0.6:0.5,0.3@0")]
    public void A_bad_drag_is_refused_by_name(string value)
    {
        var (o, error) = CommandLine.Parse(["--drag", value]);

        Assert.Null(o);
        Assert.Contains("--drag", error);
    }

    [Fact]
    public void The_pointer_goes_down_at_the_start_moves_evenly_and_lets_go_at_the_end()
    {
        var headless = new HeadlessBackend();
        var backend = new PointerDragBackend(headless, [new PointerDrag(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), 2, Steps: 4)]);
        using var host = new EngineHost(backend, new DeviceProfile { PersistentDataPath = Path.GetTempPath() }, new ManualClock());
        var seen = new List<string>();
        host.FrameDrawn += () => seen.Add($"{Input.GetMouseButton(0)} {Input.mousePosition.Y / Screen.height:0.00}");

        // The drag starts at frame 2, so the first sample is skipped. Four steps give five held
        // frames, 2 to 6, and frame 7 shows the release at the end point.
        host.Run(8);

        // From the top (fraction 0) to the bottom (fraction 1): the engine's y runs from 1 down to 0.
        Assert.Equal(["True 1.00", "True 0.75", "True 0.50", "True 0.25", "True 0.00", "False 0.00"], seen.Skip(1).Take(6));
    }
}
