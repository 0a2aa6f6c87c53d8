using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.world;

/// <summary>
/// Fingers injected frame by frame: <see cref="Put"/> sets where each finger is this frame, and each finger is
/// given the phase it has by what it did the frame before (began, moved, stationary); <see cref="Lift"/> ends them.
/// </summary>
internal sealed class FingerScript(WorldTestWorld world)
{
    readonly Dictionary<int, Vector2> _down = new();

    /// <summary>Fingers by id at these screen points for one frame, then steps the frame.</summary>
    public void Put(params (int id, float x, float y)[] fingers)
    {
        var touches = new List<Touch>();
        foreach (var (id, x, y) in fingers)
        {
            var at = new Vector2(x, y);
            var phase = !_down.TryGetValue(id, out var was) ? TouchPhase.Began : was == at ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch { fingerId = id, position = at, deltaPosition = _down.ContainsKey(id) ? at - was : Vector2.Zero, phase = phase });
            _down[id] = at;
        }
        foreach (var id in _down.Keys.Where(k => !fingers.Any(f => f.id == k)).ToList())
        {
            touches.Add(new Touch { fingerId = id, position = _down[id], phase = TouchPhase.Ended });
            _down.Remove(id);
        }
        world.Host.Input.SetTouches(touches.ToArray());
        world.Step();
    }

    /// <summary>One finger moving in equal steps from one point to another, one step a frame (the first frame puts it down).</summary>
    public void Drag(int id, Vector2 from, Vector2 to, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Put((id, p.X, p.Y));
        }
    }

    /// <summary>Every finger up (one frame with their end), then a frame with none.</summary>
    public void Lift()
    {
        Put();
        world.Host.Input.SetTouches();
        world.Step();
    }
}
