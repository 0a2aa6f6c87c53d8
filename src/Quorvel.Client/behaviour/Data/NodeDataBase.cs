using BehaviourTrees;
using MongoDB.Bson.Serialization.Attributes;

namespace Quorvel.Client;

/// <summary>
/// One node record of a tree file. Each record class knows the runtime node it becomes; records reach the
/// script functions of their tree through the registry, by the runtime id given to them while the tree is built.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public abstract class NodeDataBase
{
    public int id;
    public NodeType NodeType;
    public List<int>? linkedID;

    /// <summary>The runtime id of the tree being built from this record (never stored).</summary>
    [BsonIgnore]
    public int runtimeTreeId;

    /// <summary>Builds the runtime node over the already built <paramref name="children"/>; none when it cannot.</summary>
    internal abstract Node? Build(IReadOnlyList<Node> children);

    /// <summary>The first child, for decorators; none when it is missing.</summary>
    internal static Node? First(IReadOnlyList<Node> children) => children.Count > 0 ? children[0] : null;

    /// <summary>The tree component that binds this record's script functions; none (logged) when it is not registered.</summary>
    internal NPBehaviourTree? Tree => NPBehaviourTreeMgr.GetTreeByRuntimeID(runtimeTreeId);
}
