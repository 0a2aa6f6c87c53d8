/*
 * Exposes one transform under the fixed tag "map_points"; assigning the tag does nothing.
 */
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>The map's named points.</summary>
[ScriptVisible]
public class MapPointsObj : SceneRefTag
{
    public Transform? mainPlayer;

    public override string refTag { get => "map_points"; set { } }
}
