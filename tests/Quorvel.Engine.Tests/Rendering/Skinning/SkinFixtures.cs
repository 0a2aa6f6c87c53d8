using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Rendering.Skinning;

/// <summary>A small skeleton (hips, head above it, a hand on each side) and parts weighted to some of its bones.</summary>
internal static class SkinFixtures
{
    public static readonly (string Name, string? Parent, Vector3 Position)[] Skeleton =
    [
        ("hips", null, new Vector3(0, 1, 0)),
        ("head", "hips", new Vector3(0, 2, 0)),
        ("handL", "hips", new Vector3(-1, 1.5f, 0)),
        ("handR", "hips", new Vector3(1, 1.5f, 0)),
    ];

    /// <summary>The character root with its bones (world positions as in <see cref="Skeleton"/>).</summary>
    public static GameObject Character()
    {
        var root = new GameObject("character");
        foreach (var (name, parent, position) in Skeleton)
        {
            var bone = new GameObject(name).transform;
            bone.SetParent(parent is null ? root.transform : root.transform.Find("hips"), false);
            bone.position = position;
        }
        return root;
    }

    public static Transform Bone(GameObject root, string name)
        => root.GetComponentsInChildren<Transform>(true).First(t => t.name == name);

    /// <summary>
    /// A part with one vertex at each named bone (fully weighted to it) plus one triangle, its bone indices in the
    /// order of <paramref name="boneNames"/> and bind poses from the skeleton at rest.
    /// </summary>
    public static Mesh Part(string name, params string[] boneNames)
    {
        var rest = boneNames.Select(b => Skeleton.First(s => s.Name == b).Position).ToArray();
        var mesh = new Mesh { name = name };
        mesh.vertices = rest.Select(p => p + new Vector3(0, 0, 0.1f)).ToArray();
        mesh.boneWeights = rest.Select((_, i) => new BoneWeight { boneIndex0 = i, weight0 = 1f }).ToArray();
        mesh.bindposes = rest.Select(p => Matrix4x4.CreateTranslation(-p)).ToArray();
        mesh.SetTriangles(Enumerable.Range(0, boneNames.Length / 3 * 3).ToArray(), 0);
        return mesh;
    }

    public static SkinnedMeshRenderer Renderer(GameObject root, Mesh mesh, IEnumerable<string> boneNames)
    {
        var holder = new GameObject("skinned");
        holder.transform.SetParent(root.transform, false);
        var renderer = holder.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = boneNames.Select(n => Bone(root, n)).ToArray();
        renderer.rootBone = Bone(root, "hips");
        return renderer;
    }
}
