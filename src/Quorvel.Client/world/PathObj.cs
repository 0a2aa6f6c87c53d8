/*
 * Holds a list of groups, each with its own arrival and departure lists, under the fixed tag
 * "path"; assigning the tag does nothing.
 */
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Groups of places where customers arrive and leave.</summary>
[ScriptVisible]
public class PathObj : SceneRefTag
{
    public List<GroupPath> groupPath = new();

    public override string refTag { get => "path"; set { } }

    [Serializable]
    public class GroupPath
    {
        public List<GameObject?> bornPos = new();
        public List<GameObject?> leavePos = new();
    }
}
