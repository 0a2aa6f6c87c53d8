using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Linear blend skinning on the CPU: each vertex moved by the weighted sum of its bones' skin matrices.</summary>
internal static class SkinningMath
{
    /// <summary>
    /// Skin matrix of each bone: from the mesh's bind space into the bone, then with the bone's current placement
    /// into the world, then into the renderer's local space. A missing bone or bind pose leaves that part identity.
    /// </summary>
    public static int Pose(Matrix4x4[] bindposes, Transform?[] bones, in Matrix4x4 worldToRenderer, ref Matrix4x4[] skin)
    {
        int count = Math.Max(bindposes.Length, bones.Length);
        if (skin.Length < count)
            skin = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            var bind = i < bindposes.Length ? bindposes[i] : Matrix4x4.Identity;
            skin[i] = bone is null || !EngineObject.IsAlive(bone) ? Matrix4x4.Identity : bind * bone.localToWorldMatrix * worldToRenderer;
        }
        return count;
    }

    /// <summary>
    /// The blended matrix of one vertex. Weights are taken relative to their sum, and a bone index outside the pose
    /// drops out; a vertex with no usable weight stays where the mesh has it.
    /// </summary>
    public static Matrix4x4 Blend(in BoneWeight w, ReadOnlySpan<Matrix4x4> skin)
    {
        var sum = default(Matrix4x4);
        float total = 0f;
        Add(ref sum, ref total, w.boneIndex0, w.weight0, skin);
        Add(ref sum, ref total, w.boneIndex1, w.weight1, skin);
        Add(ref sum, ref total, w.boneIndex2, w.weight2, skin);
        Add(ref sum, ref total, w.boneIndex3, w.weight3, skin);
        if (total <= 1e-6f)
            return Matrix4x4.Identity;
        return MathF.Abs(total - 1f) < 1e-4f ? sum : sum * (1f / total);
    }

    static void Add(ref Matrix4x4 sum, ref float total, int bone, float weight, ReadOnlySpan<Matrix4x4> skin)
    {
        if (weight <= 0f || (uint)bone >= (uint)skin.Length)
            return;
        sum += skin[bone] * weight;
        total += weight;
    }

    /// <summary>Skinned positions (and normals, when both arrays are given) of every vertex of the mesh.</summary>
    public static void Apply(Mesh mesh, ReadOnlySpan<Matrix4x4> skin, Span<Vector3> positions, Span<Vector3> normals)
    {
        var source = mesh.vertices;
        var sourceNormals = mesh.normals;
        var weights = mesh.boneWeights;
        bool withNormals = normals.Length == source.Length && sourceNormals.Length == source.Length;
        bool weighted = weights.Length == source.Length;
        for (int i = 0; i < source.Length; i++)
        {
            if (!weighted)
            {
                positions[i] = source[i];
                if (withNormals)
                    normals[i] = sourceNormals[i];
                continue;
            }
            ref readonly var w = ref weights[i];
            // Most vertices follow one bone whole: no blending for them.
            var m = w.weight1 <= 0f && w.weight2 <= 0f && w.weight3 <= 0f && w.weight0 > 0f && (uint)w.boneIndex0 < (uint)skin.Length
                ? skin[w.boneIndex0]
                : Blend(w, skin);
            positions[i] = Vector3.Transform(source[i], m);
            if (withNormals)
            {
                var n = Vector3.TransformNormal(sourceNormals[i], m);
                float length = n.Length();
                normals[i] = length > 1e-8f ? n / length : sourceNormals[i];
            }
        }
    }
}
