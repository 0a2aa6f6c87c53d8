using SharpGLTF.Schema2;

namespace Quorvel.Tools.Build.Models;

/// <summary>The object name a node becomes: its own, or "node" and its index; '/' would split a path, so it becomes '_'.</summary>
internal static class NodeNames
{
    public static string Of(Node node) => string.IsNullOrEmpty(node.Name) ? $"node{node.LogicalIndex}" : node.Name.Replace('/', '_');

    /// <summary>The path from the template's root to the node's object ("hips/legL"), as clips and Find name it.</summary>
    public static string PathOf(Node node)
    {
        var names = new List<string>();
        for (var n = node; n is not null; n = n.VisualParent)
        {
            names.Add(Of(n));
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
