using System.Numerics;
using Quorvel.Client.Tests.script;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.ui;

/// <summary>
/// The script host with the sample's script modules (so snippets can <c>require 'game.ui'</c>), a canvas
/// "UI/Canvas" of 750 × 1334 without scaling and an event system. Screen points count from the bottom left (y up);
/// the canvas centre is the screen point (375, 667). The pointer is the mouse, moved and pressed frame by frame.
/// </summary>
internal sealed class WidgetScene : IDisposable
{
    public static readonly Vector2 Centre = new(375, 667);

    public WidgetScene()
    {
        Bed = new ScriptTestBed().ContentModules().Module("main", "");
        Bed.BootFromLoader();
        Canvas = TestCanvas.Ensure();
        Run("ui = require 'game.ui'; canvas = ui.canvas(); trace = {}");
    }

    public ScriptTestBed Bed { get; }
    public RectTransform Canvas { get; }
    public EngineHost Host => Bed.Host;
    public IEnumerable<string> Errors => Bed.Errors;

    public List<string> Run(string lua) => Bed.Run(lua);

    /// <summary>The global <c>trace</c> joined by commas, then emptied.</summary>
    public string Take() => Run("print(table.concat(trace, ',')); trace = {}")[0];

    public void Step(int frames = 1, float seconds = 1f / 60f) => Host.Step(frames, seconds);

    /// <summary>Holds <paramref name="seconds"/> of frames.</summary>
    public void Wait(float seconds, float frame = 1f / 60f) => Step((int)MathF.Round(seconds / frame), frame);

    public void Press(Vector2 at)
    {
        Host.Input.MoveMouse(at.X, at.Y);
        Host.Input.PressMouse();
        Step();
    }

    public void Release()
    {
        Host.Input.ReleaseMouse();
        Step();
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> in <paramref name="frames"/> even steps, one a frame.</summary>
    public void MoveTo(Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Host.Input.MoveMouse(p.X, p.Y);
            Step();
        }
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        MoveTo(from, to, frames);
        Release();
    }

    public void Dispose() => Bed.Dispose();
}
