/*
 * Checks how a skinned renderer turns bone poses into vertices, both when baking to a mesh and
 * when drawing to a canvas. Most of the work rests on a three-vertex strip with two bones: a test
 * bends, moves or destroys the second bone, then compares the result with positions worked out by
 * hand. Drawing goes to a recording canvas that either accepts the skin matrices or refuses them,
 * which forces the CPU path. The last test leaves the strip aside and checks that bone references
 * in a template resolve within the instance they belong to.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Internal;
using static Quorvel.Engine.Tests.Rendering.Skinning.SkinFixtures;

namespace Quorvel.Engine.Tests.Rendering.Skinning;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// Rotations by a float quarter turn leave tiny remainders where exact maths gives 0, so
    /// positions are compared by distance and not for equality.
    /// </summary>
    const float Eps = 1e-4f;

    /// <summary>A strip along +x: vertices at x = 0, 1, 2, weighted to bone A, half and half, and to bone B (at x = 1).</summary>
    static (SkinnedMeshRenderer Renderer, Transform A, Transform B) Strip()
    {
        var root = new GameObject("strip");
        var a = new GameObject("A").transform;
        a.SetParent(root.transform, false);
        var b = new GameObject("B").transform;
        b.SetParent(a, false);
        b.localPosition = new Vector3(1, 0, 0);
        var mesh = new Mesh();
        mesh.vertices = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)];
        mesh.normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.boneWeights =
        [
            new BoneWeight { boneIndex0 = 0, weight0 = 1 },
            new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
            new BoneWeight { boneIndex0 = 1, weight0 = 1 },
        ];
        // Takes a vertex from mesh space into the bone's rest space. B rests at x = 1, hence the
        // shift by -1; the order must match the bones array below, because a weight's bone index
        // selects from both.
        mesh.bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, 0, 0)];
        mesh.SetTriangles([0, 1, 2], 0);
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = [a, b];
        return (renderer, a, b);
    }

    [Fact]
    public void Baked_vertices_follow_their_bones_blended_by_weight_in_the_renderers_space()
    {
        using var host = EngineHost.CreateHeadless();
        var (renderer, _, b) = Strip();
        // The renderer's own placement cancels out: vertices come back in its local space.
        renderer.transform.position = new Vector3(5, 0, 0);
        // A quarter turn of B about z. The far vertex (2, 0, 0) is (1, 0, 0) in B's rest space,
        // turns to (0, 1, 0), and B's place at x = 1 brings it to (1, 1, 0).
        b.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var baked = new Mesh();
        renderer.BakeMesh(baked);

        AssertNear(new Vector3(0, 0, 0), baked.vertices[0]);
        AssertNear(new Vector3(1, 1, 0), baked.vertices[2]); // bent up around the joint at x = 1
        AssertNear(new Vector3(1, 0, 0), baked.vertices[1]); // at the joint both bones agree
        AssertNear(new Vector3(-1, 0, 0), baked.normals[2]);
        // A keeps this normal at (0, 1, 0) while B turns it to (-1, 0, 0). The even blend (-0.5,
        // 0.5, 0) has a length of about 0.707, so the expected value holds only if normals are
        // scaled back to unit length after blending.
        AssertNear(new Vector3(-MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0), baked.normals[1]);
        Assert.Equal([0, 1, 2], baked.GetTriangles(0));
        Assert.Empty(baked.boneWeights);

        // The culling box holds what is drawn.
        Assert.True(renderer.bounds.Contains(Vector3.Transform(baked.vertices[2], renderer.transform.localToWorldMatrix)));
    }

    /// <summary>
    /// The first three cases give no bone any usable influence, so the vertex must stay at its rest
    /// position (2, 0, 0). In the last one the bone is valid and only the sum is off: dividing by
    /// the total of 3 gives the normal bent position (1, 1, 0), where the raw weight would give (3,
    /// 3, 0).
    /// </summary>
    public static TheoryData<string, BoneWeight, Vector3> BadWeights => new()
    {
        { "index past the bones", new BoneWeight { boneIndex0 = 7, weight0 = 1 }, new Vector3(2, 0, 0) },
        { "negative index", new BoneWeight { boneIndex0 = -1, weight0 = 1 }, new Vector3(2, 0, 0) },
        { "no weight", new BoneWeight { boneIndex0 = 1, weight0 = 0 }, new Vector3(2, 0, 0) },
        { "weights not summing to one", new BoneWeight { boneIndex0 = 1, weight0 = 3 }, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(BadWeights))]
    public void A_weight_that_names_no_usable_bone_leaves_the_vertex_in_place(string why, BoneWeight weight, Vector3 expected)
    {
        using var host = EngineHost.CreateHeadless();
        var (renderer, _, b) = Strip();
        var weights = renderer.sharedMesh!.boneWeights;
        // Written into the array the getter returned and not assigned back, so the case depends on
        // that array being the one the mesh uses.
        weights[2] = weight;
        b.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        Assert.True(Vector3.Distance(expected, baked.vertices[2]) < Eps, why);
    }

    [Fact]
    public void A_destroyed_bone_leaves_its_vertices_at_rest()
    {
        using var host = EngineHost.CreateHeadless();
        var (renderer, _, b) = Strip();
        // B is moved before it is destroyed so that the outcomes differ: a vertex still following
        // it would bake at (2, 3, 0), not at its rest position.
        b.localPosition = new Vector3(1, 3, 0);
        EngineObject.DestroyImmediate(b.gameObject);
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        AssertNear(new Vector3(2, 0, 0), baked.vertices[2]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drawing_skins_on_the_backend_when_it_can_and_on_the_cpu_when_it_cannot(bool backendSkins)
    {
        using var host = EngineHost.CreateHeadless();
        var (renderer, _, b) = Strip();
        b.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var canvas = new RecordingCanvas(backendSkins);

        // The renderer offers the canvas its skin matrices first, and the returned bool decides
        // the rest: true ends the draw there, false makes it skin the vertices itself and pass an
        // ordinary mesh to DrawMesh.
        renderer.Draw(canvas, null!);

        if (backendSkins)
        {
            Assert.Null(canvas.Drawn);
            Assert.Equal(2, canvas.SkinMatrices.Length);
            // What the backend is handed skins the far vertex to the same place as the CPU does.
            AssertNear(new Vector3(1, 1, 0), Vector3.Transform(new Vector3(2, 0, 0), canvas.SkinMatrices[1]));
        }
        else
        {
            AssertNear(new Vector3(1, 1, 0), canvas.Drawn!.vertices[2]);
            Assert.Equal(3, canvas.Drawn.vertexCount);
        }
    }

    [Fact]
    public void A_template_keeps_the_renderers_bones_and_root_bone_inside_each_instance()
    {
        using var host = EngineHost.CreateHeadless();
        // The refs 3 and 5 are ids of transforms, not of objects. Two instances are made from one
        // template because a reference resolved once and shared would make the second renderer's
        // bones point into the first character.
        var template = Template.FromJson("""
            { "version": 1, "objects": [ { "id": 1, "name": "character",
                "components": [ { "type": "SkinnedMeshRenderer", "fields": { "_bones": [ {"ref": 3}, {"ref": 5} ], "_rootBone": {"ref": 3} } } ],
                "children": [ { "name": "hips", "transform": { "id": 3 },
                    "children": [ { "name": "head", "transform": { "id": 5, "position": [0, 1, 0] } } ] } ] } ] }
            """, "character.prefab")!;
        var a = template.Instantiate().GetComponent<SkinnedMeshRenderer>()!;
        var b = template.Instantiate().GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(["hips", "head"], a.bones.Select(t => t!.name));
        Assert.Same(a.transform.Find("hips"), a.rootBone);
        Assert.Same(b.transform.Find("hips/head"), b.bones[1]);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    sealed class RecordingCanvas(bool skins) : IWorldCanvas
    {
        public Mesh? Drawn;
        public Matrix4x4[] SkinMatrices = [];

        public void DrawMesh(Mesh mesh, int subMesh, Material? material, in Matrix4x4 localToWorld) => Drawn = mesh;

        public bool DrawSkinnedMesh(Mesh mesh, int subMesh, Material? material, ReadOnlySpan<Matrix4x4> skin, in Matrix4x4 localToWorld)
        {
            if (skins)
                SkinMatrices = skin.ToArray();
            return skins;
        }

        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex3D> vertices) { }

        public void DrawQuads(Texture2D? texture, bool additive, ReadOnlySpan<Vertex3D> vertices) { }

        public void DrawText(Font font, string line, float fontSize, Color color, in Matrix4x4 planeToWorld) { }
    }
}
