/*
 * Checks mesh combining in two ways: by baking a skinned result after its bones have moved, and by
 * reading the combined arrays directly. The skinned test takes its skeleton and parts from the
 * shared fixtures, joins the parts, gives the renderer one bone per bind pose, and compares baked
 * positions with rest positions plus bone offsets. The other uses hand-made meshes without bones,
 * so index shifts and filled-in colours show up as plain numbers.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Engine.Tests.Rendering.Skinning.SkinFixtures;

namespace Quorvel.Engine.Tests.Rendering.Skinning;

public class MeshCombineTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Combined_parts_with_different_bone_sets_bind_each_vertex_to_its_bone_by_name(bool merge, bool useMatrices)
    {
        using var host = EngineHost.CreateHeadless();
        var root = Character();
        // Two parts weighted to different bones, in different orders.
        string[] bodyBones = ["head", "hips", "handR"];
        string[] armBones = ["handL", "hips", "head", "handR", "hips", "handL"];
        var shift = Matrix4x4.CreateTranslation(0, 0, 2);
        var combined = new Mesh();
        combined.CombineMeshes(
        [
            new CombineInstance { mesh = Part("body", bodyBones), transform = useMatrices ? shift : Matrix4x4.Identity },
            new CombineInstance { mesh = Part("arms", armBones), transform = Matrix4x4.Identity },
        ], merge, useMatrices);
        // Joined in part order with repeats kept, to match the nine bind poses of the combined
        // mesh. Vertex 3, the first of the arms, had bone index 0 in its own part and must now
        // reach entry 3, handL; left at 0 it would follow the head.
        string[] names = [.. bodyBones, .. armBones];
        var renderer = Renderer(root, combined, names);

        Assert.Equal(merge ? 1 : 2, combined.subMeshCount);
        Assert.Equal(names.Length, combined.bindposes.Length);

        // Each bone moves by its own offset; every vertex must move with the bone of its name.
        var offsets = new Dictionary<string, Vector3>
        {
            ["hips"] = new(0, 0, 0), ["head"] = new(0, 1, 0), ["handL"] = new(-1, 0, 0), ["handR"] = new(1, 0, 0),
        };
        // The hips stay put because the other bones are their children and would add the hips'
        // move to their own offset.
        foreach (var name in new[] { "head", "handL", "handR" })
            Bone(root, name).localPosition += offsets[name];
        var baked = new Mesh();
        renderer.BakeMesh(baked);

        for (int v = 0; v < names.Length; v++)
        {
            var rest = Skeleton.First(s => s.Name == names[v]).Position + new Vector3(0, 0, 0.1f);
            if (useMatrices && v < bodyBones.Length)
                rest += new Vector3(0, 0, 2);
            // Vertex 3, for example, rests at (-1, 1.5, 0.1) and handL moves by (-1, 0, 0), so it
            // must land at (-2, 1.5, 0.1).
            var expected = rest + offsets[names[v]] - renderer.transform.position;
            Assert.True(Vector3.Distance(expected, baked.vertices[v]) < 1e-4f, $"vertex {v} of bone {names[v]}: expected {expected}, got {baked.vertices[v]}");
        }
    }

    [Fact]
    public void Separate_sub_meshes_keep_each_parts_chosen_triangles_and_fill_what_a_part_lacks()
    {
        using var host = EngineHost.CreateHeadless();
        var coloured = new Mesh();
        coloured.vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        coloured.colors = [Color.red, Color.red, Color.red, Color.red];
        coloured.subMeshCount = 2;
        coloured.SetTriangles([0, 1, 2], 0);
        coloured.SetTriangles([1, 3, 2], 1);
        var plain = new Mesh();
        plain.vertices = [new(0, 0, 1), new(1, 0, 1), new(0, 1, 1)];
        plain.SetTriangles([0, 2, 1], 0);

        var combined = new Mesh();
        combined.CombineMeshes(
        [
            new CombineInstance { mesh = coloured, subMeshIndex = 1 },
            new CombineInstance { mesh = plain, subMeshIndex = 0, transform = Matrix4x4.CreateTranslation(5, 0, 0) },
            new CombineInstance { mesh = plain, subMeshIndex = 3 }, // no such sub-mesh: left out with a warning
            new CombineInstance { mesh = null },
            default(CombineInstance) with { mesh = plain }, // no constructor: no matrix, so no move
        ], mergeSubMeshes: false);

        // Choosing one sub-mesh still brings the part's whole vertex array: 4 from coloured and 3
        // from each of the two usable plain entries. The second part thus starts at vertex 4,
        // which turns [0, 2, 1] into [4, 6, 5], and vertex 8 is vertex 1 of the last part.
        Assert.Equal(10, combined.vertexCount);
        Assert.Equal(3, combined.subMeshCount);
        Assert.Equal(new Vector3(1, 0, 1), combined.vertices[8]);
        Assert.Equal([1, 3, 2], combined.GetTriangles(0));
        Assert.Equal([4, 6, 5], combined.GetTriangles(1));
        Assert.Equal(new Vector3(5, 0, 1), combined.vertices[4]);
        Assert.Equal(Color.white, combined.colors[5]);
        Assert.Empty(combined.boneWeights);
    }
}
