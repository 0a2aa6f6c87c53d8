using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Joins meshes into one. Every part brings all its vertices and the triangles of its chosen sub-mesh; skinned
/// parts bring their bind poses, appended in part order, and their bone indices move by the bind poses before them,
/// so the result's bones are each part's bones one after the other.
/// </summary>
internal static class MeshCombiner
{
    public static void Combine(Mesh target, CombineInstance[] parts, bool mergeSubMeshes, bool useMatrices)
    {
        var used = new List<CombineInstance>(parts.Length);
        foreach (var part in parts)
        {
            if (part.mesh is null)
                continue;
            if ((uint)part.subMeshIndex >= (uint)part.mesh.subMeshCount)
            {
                Log.Warning("CombineMeshes: {0} has no sub-mesh {1}; left out.", part.mesh.name, part.subMeshIndex);
                continue;
            }
            used.Add(part);
        }

        int vertexCount = used.Sum(p => p.mesh!.vertexCount);
        bool hasNormals = used.Any(p => p.mesh!.normals.Length > 0);
        bool hasUv = used.Any(p => p.mesh!.uv.Length > 0);
        bool hasUv2 = used.Any(p => p.mesh!.uv2.Length > 0);
        bool hasColors = used.Any(p => p.mesh!.colors.Length > 0);
        bool skinned = used.Any(p => p.mesh!.boneWeights.Length > 0 || p.mesh!.bindposes.Length > 0);

        var vertices = new Vector3[vertexCount];
        var normals = hasNormals ? new Vector3[vertexCount] : [];
        var uv = hasUv ? new Vector2[vertexCount] : [];
        var uv2 = hasUv2 ? new Vector2[vertexCount] : [];
        var colors = hasColors ? new Color[vertexCount] : [];
        var weights = skinned ? new BoneWeight[vertexCount] : [];
        var bindposes = new List<Matrix4x4>();
        var subMeshes = new List<int[]>();
        var merged = new List<int>();

        int first = 0;
        foreach (var part in used)
        {
            var mesh = part.mesh!;
            int n = mesh.vertexCount;
            // A part made without its constructor (an array's element) has an all-zero matrix: it means no move.
            var matrix = useMatrices && part.transform != default ? part.transform : Matrix4x4.Identity;
            CopyPositions(mesh, matrix, vertices, first);
            if (hasNormals)
                CopyNormals(mesh, matrix, normals, first);
            CopyOrFill(mesh.uv, uv, first, n, default);
            CopyOrFill(mesh.uv2, uv2, first, n, default);
            CopyOrFill(mesh.colors, colors, first, n, Color.white);
            if (skinned)
                CopyWeights(mesh, weights, first, bindposes.Count);
            // Bind poses come as they are: a part moved by its matrix sits moved relative to its bones too.
            bindposes.AddRange(mesh.bindposes);

            var source = mesh.GetTriangles(part.subMeshIndex);
            var shifted = new int[source.Length];
            for (int i = 0; i < source.Length; i++)
                shifted[i] = source[i] + first;
            if (mergeSubMeshes)
                merged.AddRange(shifted);
            else
                subMeshes.Add(shifted);
            first += n;
        }
        if (mergeSubMeshes)
            subMeshes.Add(merged.ToArray());

        target.Clear();
        target.vertices = vertices;
        target.normals = normals;
        target.uv = uv;
        target.uv2 = uv2;
        target.colors = colors;
        target.boneWeights = weights;
        target.bindposes = bindposes.ToArray();
        target.subMeshCount = Math.Max(1, subMeshes.Count);
        for (int s = 0; s < subMeshes.Count; s++)
            target.SetTriangles(subMeshes[s], s);
        target.RecalculateBounds();
    }

    static void CopyPositions(Mesh mesh, in Matrix4x4 matrix, Vector3[] into, int first)
    {
        var source = mesh.vertices;
        for (int i = 0; i < source.Length; i++)
            into[first + i] = Vector3.Transform(source[i], matrix);
    }

    static void CopyNormals(Mesh mesh, in Matrix4x4 matrix, Vector3[] into, int first)
    {
        var source = mesh.normals;
        if (source.Length != mesh.vertexCount)
        {
            Array.Fill(into, Vector3.UnitY, first, mesh.vertexCount);
            return;
        }
        // Normals follow the inverse transpose, so a squashed part keeps them at right angles to its faces.
        var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        for (int i = 0; i < source.Length; i++)
        {
            var n = Vector3.TransformNormal(source[i], normalMatrix);
            into[first + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }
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

    static void CopyWeights(Mesh mesh, BoneWeight[] into, int first, int boneOffset)
    {
        var source = mesh.boneWeights;
        if (source.Length != mesh.vertexCount)
            return; // an unskinned part: its vertices keep no weights and stay where the renderer puts them
        for (int i = 0; i < source.Length; i++)
        {
            var w = source[i];
            w.boneIndex0 += boneOffset;
            w.boneIndex1 += boneOffset;
            w.boneIndex2 += boneOffset;
            w.boneIndex3 += boneOffset;
            into[first + i] = w;
        }
    }
}
