using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>
/// Builds the runtime nodes of a record graph in the stored order: each record over the nodes already built for
/// the keys it lists. What cannot be built (a child listed later, a record that names no usable child) is left
/// out with a log line; the tree is built from what remains.
/// </summary>
internal static class TreeBuilder
{
    // Starting a node starts its child within the same call: a deeper tree could exhaust the stack.
    public const int MaxDepth = 200;

    public static Root? Build(DataSupportBase data, int runtimeTreeId)
    {
        string treeName = data.name ?? "?";
        var built = new Dictionary<int, (Node Node, int Depth)>();
        var children = new List<Node>();
        // Records left out for depth; whatever stands on them is left out too (without a line each).
        var tooDeep = new HashSet<int>();
        foreach (var (key, record) in data.mDataSupportorDic)
        {
            if (record is null)
            {
                GLog.LogError("behaviour tree {0}: record {1} is empty", treeName, key);
                continue;
            }
            record.runtimeTreeId = runtimeTreeId;
            if (record.linkedID?.Any(tooDeep.Contains) == true)
            {
                tooDeep.Add(key);
                continue;
            }
            int depth = CollectChildren(treeName, key, record, built, children);
            if (depth > MaxDepth)
            {
                GLog.LogError("behaviour tree {0}: record {1} lies deeper than {2} levels; it and the records above it are left out", treeName, key, MaxDepth);
                tooDeep.Add(key);
                continue;
            }
            Node? node;
            try
            {
                node = record.Build(children);
            }
            catch (FormatException e)
            {
                GLog.LogError("behaviour tree {0}: {1}", treeName, e.Message);
                continue;
            }
            if (node is not null)
                built[key] = (node, depth);
        }

        if (!built.TryGetValue(data.RootId, out var root))
        {
            GLog.LogError("behaviour tree {0}: no node was built for the root record {1}", treeName, data.RootId);
            return null;
        }
        if (root.Node is Root tree)
            return tree;
        GLog.LogError("behaviour tree {0}: the root record {1} is a {2}, not a root", treeName, data.RootId, data.mDataSupportorDic[data.RootId].GetType().Name);
        return null;
    }

    // The built children in order (composites all, decorators the first, tasks none); returns the record's depth.
    static int CollectChildren(string treeName, int key, NodeDataBase record, Dictionary<int, (Node Node, int Depth)> built, List<Node> children)
    {
        children.Clear();
        int depth = 1;
        var keys = record.linkedID;
        int wanted = record.NodeType switch
        {
            NodeType.Composite => keys?.Count ?? 0,
            NodeType.Decorator => Math.Min(1, keys?.Count ?? 0),
            _ => 0,
        };
        for (int i = 0; i < wanted; i++)
        {
            int childKey = keys![i];
            if (!built.TryGetValue(childKey, out var child))
            {
                GLog.LogError("behaviour tree {0}: record {1} lists child {2}, which is missing or listed after it; built without that child", treeName, key, childKey);
                continue;
            }
            if (child.Node.ParentNode is not null || child.Node is Root || children.Contains(child.Node))
            {
                GLog.LogError("behaviour tree {0}: record {1} lists child {2}, which already has a parent; built without that child", treeName, key, childKey);
                continue;
            }
            children.Add(child.Node);
            depth = Math.Max(depth, child.Depth + 1);
        }
        return depth;
    }
}
