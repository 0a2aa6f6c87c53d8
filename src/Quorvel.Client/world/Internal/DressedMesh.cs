using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>One element's mesh in a dressing, with where each of its bones went in the merged bones list.</summary>
internal sealed class DressPart(Mesh mesh, int[] boneMap)
{
    public readonly Mesh Mesh = mesh;
    /// <summary>For each bone index of the mesh: its index in the merged bones list, or −1 when the skeleton lacks it.</summary>
    public readonly int[] BoneMap = boneMap;
    /// <summary>Where the part's vertices start in the merged mesh; −1 while no material draws it.</summary>
    public int FirstVertex = -1;
}

/// <summary>Sub-mesh <see cref="SubMesh"/> of part <see cref="Part"/> drawn in material group <see cref="Group"/>.</summary>
internal readonly record struct DressEntry(int Group, int Part, int SubMesh);

/// <summary>
/// Builds a dressed character's mesh in one pass: each element's vertices once, in element order, one sub-mesh per
/// material group holding the triangles of its entries in order, and skinning that indexes the merged bones list.
/// </summary>
internal static class DressedMesh
{
    public static Mesh Build(string name, List<DressPart> parts, List<DressEntry> entries, int groupCount,
        List<Transform> bones, Transform rootBone, Transform holder)
    {
        foreach (var entry in entries)
            parts[entry.Part].FirstVertex = 0;
        int vertexCount = 0;
        bool hasNormals = false, hasUv = false, hasUv2 = false, hasColors = false;
        foreach (var part in parts)
        {
            if (part.FirstVertex < 0)
                continue;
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
        var skin = new Skinning(bones, rootBone);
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
            foreach (var index in part.Mesh.GetTriangles(entry.SubMesh))
                triangles[at++] = index + part.FirstVertex;
        }
        return triangles;
    }

    static void CopyOrFill<T>(T[] source, T[] into, int first, int count, T fill)
    {
        if (into.Length == 0)
            return;
        if (source.Length == count)
            Array.Copy(source, 0, into, first, count);
        else
            Array.Fill(into, fill, first, count);
    }

    /// <summary>
    /// Moves each weight's bone from the element's own index to the merged bones list (a bone the skeleton lacks goes
    /// to the root bone, added to the list when first needed) and keeps each reached bone's bind pose from its element.
    /// </summary>
    sealed class Skinning(List<Transform> bones, Transform rootBone)
    {
        // One more than the bones so far: room for the root bone standing in for missing ones.
        readonly Matrix4x4[] _poses = new Matrix4x4[bones.Count + 1];
        readonly bool[] _posed = new bool[bones.Count + 1];
        int _rootIndex = -1;

        public void Copy(DressPart part, BoneWeight[] into, int first)
        {
            var source = part.Mesh.boneWeights;
            var poses = part.Mesh.bindposes;
            for (int i = 0; i < part.Mesh.vertexCount; i++)
            {
                // A vertex without weights hangs on the element's first bone.
                var w = i < source.Length ? source[i] : new BoneWeight { weight0 = 1f };
                w.boneIndex0 = Remap(part, w.boneIndex0, w.weight0, poses);
                w.boneIndex1 = Remap(part, w.boneIndex1, w.weight1, poses);
                w.boneIndex2 = Remap(part, w.boneIndex2, w.weight2, poses);
                w.boneIndex3 = Remap(part, w.boneIndex3, w.weight3, poses);
                into[first + i] = w;
            }
        }

        int Remap(DressPart part, int local, float weight, Matrix4x4[] poses)
        {
            if (weight == 0f)
                return 0;
            int global = (uint)local < (uint)part.BoneMap.Length ? part.BoneMap[local] : -1;
            if (global < 0)
                return RootIndex();
            if ((uint)local < (uint)poses.Length)
            {
                _poses[global] = poses[local];
                _posed[global] = true;
            }
            return global;
        }

        int RootIndex()
        {
            if (_rootIndex < 0)
            {
                _rootIndex = bones.IndexOf(rootBone);
                if (_rootIndex < 0)
                {
                    _rootIndex = bones.Count;
                    bones.Add(rootBone);
                }
            }
            return _rootIndex;
        }

        /// <summary>
        /// A bone keeps its element's bind pose; one no weight reached, or the root bone standing in for missing
        /// bones, binds as it stands now (rows: the holder's space to the world, then to the bone's).
        /// </summary>
        public Matrix4x4[] Bindposes(Transform holder)
        {
            var bindposes = new Matrix4x4[bones.Count];
            for (int b = 0; b < bones.Count; b++)
                bindposes[b] = _posed[b] ? _poses[b] : holder.localToWorldMatrix * bones[b].worldToLocalMatrix;
            return bindposes;
        }
    }
}
