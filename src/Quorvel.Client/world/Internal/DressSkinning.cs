using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>
/// Moves each weight's bone from the element's own index to the merged bones list (a bone the skeleton lacks goes
/// to the root bone, added to the list when first needed) and keeps each reached bone's bind pose from its element.
/// </summary>
internal sealed class DressSkinning(List<Transform> bones, Transform rootBone)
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
