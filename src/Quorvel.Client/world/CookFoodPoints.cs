using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>The cooking stations of a kitchen, one child object each.</summary>
[ScriptVisible]
public class CookFoodPoints : SceneRefTag
{
    public CookFoodPoint?[] points = [];

    public override string refTag { get => "CookFoodPoints"; set { } }

    /// <summary>Rebuilds one station per child (numbered from 1) from the child's "cook_point", "food" and "server_point".</summary>
    public void CollectPoints()
    {
        Array.Clear(points);
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (i >= points.Length)
            {
                // The array is sized by the scene tooling; a child beyond it has no slot to go into.
                Log.Error($"CookFoodPoints {name}: no slot for child {i} ({child.name}), {points.Length} slots");
                continue;
            }
            points[i] = new CookFoodPoint
            {
                id = i + 1,
                cookPoint = child.Find("cook_point")?.gameObject,
                food = child.Find("food")?.gameObject,
                serverPoint = child.Find("server_point")?.gameObject,
            };
        }
    }
}
