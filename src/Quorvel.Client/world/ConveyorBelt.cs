using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A conveyor belt: its points by id. The map is gathered from the belt's own points on first use.</summary>
[ScriptVisible]
public class ConveyorBelt : SceneRefTag
{
    [NonSerialized] public Dictionary<int, ConveyorBeltPoint> points = new();

    public override string refTag { get => "conveyorBelt"; set { } }

    /// <summary>The point with that id; an id the belt does not have is an error.</summary>
    public ConveyorBeltPoint GetPoint(int id)
    {
        // The map is not saved with the scene: it is gathered from the belt's points on first use.
        if (points.Count == 0)
            CollectPoints();
        return points.TryGetValue(id, out var p) ? p : throw new KeyNotFoundException($"ConveyorBelt {name} has no point {id}");
    }

    /// <summary>Every point on the belt's object and its active descendants, by id; a repeated id keeps the first.</summary>
    public void CollectPoints()
    {
        points.Clear();
        foreach (var p in GetComponentsInChildren<ConveyorBeltPoint>())
        {
            if (!points.TryAdd(p.id, p))
                Log.Error($"ConveyorBeltPoint id({p.id}) repetitive!");
        }
    }
}
