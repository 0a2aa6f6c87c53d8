/*
 * Merges the parts that entries draw into one mesh. Build gives each drawn part a vertex offset,
 * copies its attributes and skinning there, then has Triangles shift the indices by the same
 * offsets. It changes its arguments: FirstVertex is written on the parts, and the bones list may
 * gain the root bone, so a caller must read that list only after Build returns.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>
/// Builds a dressed character's mesh in one pass: each element's vertices once, in element order, one sub-mesh per
/// material group holding the triangles of its entries in order, and skinning that indexes the merged bones list.
/// </summary>
internal static class DressedMesh
{
    public static Mesh Build(string name, List<DressPart> parts, List<DressEntry> entries, int groupCount,
        List<Transform> bones, Transform rootBone, Transform holder)
    {
        // Zero only marks a part as drawn; the next loop replaces it with the real offset. A part
        // without entries stays at −1 and adds no vertices.
        foreach (var entry in entries)
            parts[entry.Part].FirstVertex = 0;
        int vertexCount = 0;
        bool hasNormals = false, hasUv = false, hasUv2 = false, hasColors = false;
        foreach (var part in parts)
        {
            if (part.FirstVertex < 0)
                continue;
            // Two drawn parts of 100 and 50 vertices start at 0 and 100, giving 150 in all.
            part.FirstVertex = vertexCount;
            vertexCount += part.Mesh.vertexCount;
            hasNormals |= part.Mesh.normals.Length > 0;
            hasUv |= part.Mesh.uv.Length > 0;
            hasUv2 |= part.Mesh.uv2.Length > 0;
            hasColors |= part.Mesh.colors.Length > 0;
        }

        var vertices = new Vector3[vertexCount];
        var normals = hasNormals ? new Vector3[vertexCount] : [];
        var uv = hasUv ? new Vector2[vertexCount] : [];
        var uv2 = hasUv2 ? new Vector2[vertexCount] : [];
        var colors = hasColors ? new Color[vertexCount] : [];
        var skin = new DressSkinning(bones, rootBone);
        var weights = new BoneWeight[vertexCount];
        foreach (var part in parts)
        {
            if (part.FirstVertex < 0)
                continue;
            var mesh = part.Mesh;
            int first = part.FirstVertex, n = mesh.vertexCount;
            Array.Copy(mesh.vertices, 0, vertices, first, n);
            CopyOrFill(mesh.normals, normals, first, n, Vector3.UnitY);
            CopyOrFill(mesh.uv, uv, first, n, default);
            CopyOrFill(mesh.uv2, uv2, first, n, default);
            CopyOrFill(mesh.colors, colors, first, n, Color.white);
            skin.Copy(part, weights, first);
        }

        var merged = new Mesh { name = name };
        merged.vertices = vertices;
        merged.normals = normals;
        merged.uv = uv;
        merged.uv2 = uv2;
        merged.colors = colors;
        merged.boneWeights = weights;
        // Must follow every skin.Copy call: those calls record the bind poses and may append the
        // root bone, and the array needs one pose per bone in the final list.
        merged.bindposes = skin.Bindposes(holder);
        merged.subMeshCount = Math.Max(1, groupCount);
        for (int g = 0; g < groupCount; g++)
            merged.SetTriangles(Triangles(parts, entries, g), g);
        merged.RecalculateBounds();
        return merged;
    }

    /// <summary>The triangles of every entry of group <paramref name="group"/>, in entry order, moved to their part's vertices.</summary>
    static int[] Triangles(List<DressPart> parts, List<DressEntry> entries, int group)
    {
        int count = 0;
        foreach (var entry in entries)
        {
            if (entry.Group == group)
                count += parts[entry.Part].Mesh.GetTriangles(entry.SubMesh).Length;
        }
        var triangles = new int[count];
        int at = 0;
        foreach (var entry in entries)
        {
            if (entry.Group != group)
                continue;
            var part = parts[entry.Part];
            // Indices count from the part's own first vertex, so index 7 of a part starting at 100
            // becomes 107.
            foreach (var index in part.Mesh.GetTriangles(entry.SubMesh))
                triangles[at++] = index + part.FirstVertex;
        }
        return triangles;
    }

    static void CopyOrFill<T>(T[] source, T[] into, int first, int count, T fill)
    {
        // An empty target means no drawn part has this attribute, so the merged mesh goes without
        // it. Otherwise a part whose array length differs from its vertex count gets the fill
        // value throughout.
        if (into.Length == 0)
            return;
        if (source.Length == count)
            Array.Copy(source, 0, into, first, count);
        else
            Array.Fill(into, fill, first, count);
    }
}
