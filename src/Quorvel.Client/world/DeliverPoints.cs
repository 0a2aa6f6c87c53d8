using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>The delivery places of a counter.</summary>
[ScriptVisible]
public class DeliverPoints : SceneRefTag
{
    public DeliverPoint?[] points = [];

    public override string refTag { get => "DeliverPoints"; set { } }

    /// <summary>Numbers the places 1, 2, 3 … in array order.</summary>
    public void CollectPoints()
    {
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i] is { } p)
                p.id = i + 1;
        }
    }
}
