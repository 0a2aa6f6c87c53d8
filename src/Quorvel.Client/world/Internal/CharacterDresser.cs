using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>
/// Merges element meshes into one skinned mesh on a character: one sub-mesh per distinct material name, bones
/// found among the character's own transforms by name, each element's bones after the previous element's.
/// </summary>
internal static class CharacterDresser
{
    public const string SkinnedName = "skinned";

    /// <summary>Where the merged mesh lives: the child "model", or the root itself.</summary>
    public static Transform HolderParent(GameObject root) => root.transform.Find("model") ?? root.transform;

    sealed class Part
    {
        public required CustomizationElementConfig Config;
        public required Mesh Mesh;
        /// <summary>For each bone index of the element's mesh: its index in the merged bones list, or −1 when the skeleton lacks it.</summary>
        public required int[] BoneMap;
    }

    public static void Dress(GameObject root, List<CustomizationElementConfig> elements)
    {
        var candidates = root.GetComponentsInChildren<Transform>();
        var bones = new List<Transform>();
        var materials = new List<Material?>();
        var groups = new List<List<(CombineInstance entry, Part part)>>();
        foreach (var config in elements)
        {
            var part = Take(config, candidates, bones);
            if (part is null)
                continue;
            for (int m = 0; m < config.sharedMaterials.Count; m++)
            {
                var material = config.sharedMaterials[m];
                // Material m draws sub-mesh m; an element with fewer sub-meshes than materials draws its first with
                // the others (a single-mesh element with a second material, as for an outline).
                var entry = new CombineInstance { mesh = part.Mesh, subMeshIndex = m < part.Mesh.subMeshCount ? m : 0, transform = config.smrLocalToWorldMatrix };
                int k = materials.FindIndex(x => x?.name == material?.name);
                if (k >= 0)
                    groups[k].Add((entry, part));
                else
                {
                    materials.Add(material);
                    groups.Add([(entry, part)]);
                }
            }
        }

        var holder = new GameObject(SkinnedName) { layer = root.layer };
        holder.transform.SetParent(HolderParent(root), false);
        holder.transform.localPosition = Vector3.Zero;
        holder.transform.localRotation = Quaternion.Identity;
        holder.transform.localScale = Vector3.One;

        var groupEntries = new CombineInstance[groups.Count];
        for (int k = 0; k < groups.Count; k++)
        {
            var merged = new Mesh { name = "group " + k };
            merged.CombineMeshes(groups[k].Select(g => g.entry).ToArray(), mergeSubMeshes: true, useMatrices: false);
            groupEntries[k] = new CombineInstance { mesh = merged, subMeshIndex = 0 };
        }
        var mesh = new Mesh { name = root.name + " " + SkinnedName };
        mesh.CombineMeshes(groupEntries, mergeSubMeshes: false, useMatrices: false);

        var renderer = holder.AddComponent<SkinnedMeshRenderer>();
        var rootBone = root.GetComponent<Animator>() is { } animator ? animator.GetBoneTransform(HumanBodyBones.Hips) : null;
        Skin(mesh, groups, bones, rootBone ?? root.transform, holder.transform);
        renderer.sharedMesh = mesh;
        renderer.bones = bones.ToArray();
        renderer.sharedMaterials = materials.ToArray();
        if (rootBone is not null)
            renderer.rootBone = rootBone;
        mesh.RecalculateBounds();
    }

    /// <summary>The element's mesh with its bones found among the candidates (appended to the bones list); none without a skinned mesh.</summary>
    static Part? Take(CustomizationElementConfig config, Transform[] candidates, List<Transform> bones)
    {
        var instance = EngineObject.Instantiate(config.elementPrefab!);
        try
        {
            var smr = instance.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
            if (smr?.sharedMesh is not { } mesh)
            {
                GLog.LogError("customization element {0} has no skinned mesh", config.elementName);
                return null;
            }
            var map = new int[config.boneNames.Count];
            List<string>? missing = null;
            for (int i = 0; i < map.Length; i++)
            {
                var bone = Array.Find(candidates, c => c.name == config.boneNames[i]);
                if (bone is null)
                {
                    map[i] = -1;
                    (missing ??= new()).Add(config.boneNames[i]);
                    continue;
                }
                map[i] = bones.Count;
                bones.Add(bone);
            }
            if (missing is not null)
                GLog.LogError("customization element {0}: bones {1} are not in the skeleton; their vertices stay on the root bone", config.elementName, string.Join(", ", missing));
            return new Part { Config = config, Mesh = mesh, BoneMap = map };
        }
        finally
        {
            EngineObject.Destroy(instance);
        }
    }

    /// <summary>
    /// Skinning of the merged mesh: its vertices come group after group, entry after entry; each weight's bone moves
    /// from the element's own index to the merged bones list (a bone the skeleton lacks goes to the root bone), and
    /// each bone's bind pose is the element's own.
    /// </summary>
    static void Skin(Mesh mesh, List<List<(CombineInstance entry, Part part)>> groups, List<Transform> bones, Transform rootBone, Transform holder)
    {
        int rootIndex = -1;
        int RootIndex()
        {
            if (rootIndex < 0)
            {
                rootIndex = bones.IndexOf(rootBone);
                if (rootIndex < 0)
                {
                    rootIndex = bones.Count;
                    bones.Add(rootBone);
                }
            }
            return rootIndex;
        }

        var weights = new BoneWeight[mesh.vertexCount];
        var elementPoses = new Dictionary<int, Matrix4x4>();
        int v = 0;
        foreach (var group in groups)
        {
            foreach (var (_, part) in group)
            {
                var source = part.Mesh.boneWeights;
                var poses = part.Mesh.bindposes;
                for (int i = 0; i < part.Mesh.vertexCount; i++, v++)
                {
                    var w = i < source.Length ? source[i] : new BoneWeight { weight0 = 1f };
                    w.boneIndex0 = Remap(part, w.boneIndex0, w.weight0, poses);
                    w.boneIndex1 = Remap(part, w.boneIndex1, w.weight1, poses);
                    w.boneIndex2 = Remap(part, w.boneIndex2, w.weight2, poses);
                    w.boneIndex3 = Remap(part, w.boneIndex3, w.weight3, poses);
                    weights[v] = w;
                }
            }
        }

        int Remap(Part part, int local, float weight, Matrix4x4[] poses)
        {
            if (weight == 0f)
                return 0;
            int global = (uint)local < (uint)part.BoneMap.Length ? part.BoneMap[local] : -1;
            if (global < 0)
                return RootIndex();
            if ((uint)local < (uint)poses.Length)
                elementPoses[global] = poses[local];
            return global;
        }

        // A bone keeps its element's bind pose; one no weight reached, or the root bone standing in for missing
        // bones, binds as it stands now (rows: the holder's space to the world, then to the bone's).
        var bindposes = new Matrix4x4[bones.Count];
        for (int b = 0; b < bones.Count; b++)
            bindposes[b] = elementPoses.TryGetValue(b, out var pose) ? pose : holder.localToWorldMatrix * bones[b].worldToLocalMatrix;
        mesh.boneWeights = weights;
        mesh.bindposes = bindposes;
    }
}
