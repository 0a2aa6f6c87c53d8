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

    public static void Dress(GameObject root, List<CustomizationElementConfig> elements)
    {
        var candidates = root.GetComponentsInChildren<Transform>();
        var bones = new List<Transform>();
        var materials = new List<Material?>();
        var parts = new List<DressPart>(elements.Count);
        var entries = new List<DressEntry>();
        foreach (var config in elements)
        {
            var part = Take(config, candidates, bones);
            if (part is null)
                continue;
            parts.Add(part);
            for (int m = 0; m < config.sharedMaterials.Count; m++)
            {
                var material = config.sharedMaterials[m];
                // Material m draws sub-mesh m; an element with fewer sub-meshes than materials draws its first with
                // the others (a single-mesh element with a second material, as for an outline).
                int k = IndexByName(materials, material);
                if (k < 0)
                {
                    k = materials.Count;
                    materials.Add(material);
                }
                entries.Add(new DressEntry(k, parts.Count - 1, m < part.Mesh.subMeshCount ? m : 0));
            }
        }

        var holder = new GameObject(SkinnedName) { layer = root.layer };
        holder.transform.SetParent(HolderParent(root), false);
        holder.transform.localPosition = Vector3.Zero;
        holder.transform.localRotation = Quaternion.Identity;
        holder.transform.localScale = Vector3.One;

        var renderer = holder.AddComponent<SkinnedMeshRenderer>();
        var rootBone = root.GetComponent<Animator>() is { } animator ? animator.GetBoneTransform(HumanBodyBones.Hips) : null;
        renderer.sharedMesh = DressedMesh.Build(root.name + " " + SkinnedName, parts, entries, materials.Count, bones, rootBone ?? root.transform, holder.transform);
        renderer.bones = bones.ToArray();
        renderer.sharedMaterials = materials.ToArray();
        if (rootBone is not null)
            renderer.rootBone = rootBone;
    }

    static int IndexByName(List<Material?> materials, Material? material)
    {
        for (int i = 0; i < materials.Count; i++)
        {
            if (materials[i]?.name == material?.name)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// The element's mesh, read from its template (nothing of the template runs or changes, so no copy of it is
    /// made), with its bones found among the candidates and appended to the bones list; none without a skinned mesh.
    /// </summary>
    static DressPart? Take(CustomizationElementConfig config, Transform[] candidates, List<Transform> bones)
    {
        var smr = config.elementPrefab!.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (smr?.sharedMesh is not { } mesh)
        {
            GLog.LogError("customization element {0} has no skinned mesh", config.elementName);
            return null;
        }
        var map = new int[config.boneNames.Count];
        List<string>? missing = null;
        for (int i = 0; i < map.Length; i++)
        {
            var bone = Find(candidates, config.boneNames[i]);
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
        return new DressPart(mesh, map);
    }

    static Transform? Find(Transform[] candidates, string name)
    {
        foreach (var c in candidates)
        {
            if (c.name == name)
                return c;
        }
        return null;
    }
}
