/*
 * Writes a set of sample glTF models into a temporary folder and checks what the importer makes of
 * them. Most tests run a content build, point Resources at its output and inspect the instantiated
 * objects under a headless host. The clip test calls the clip writer directly, and the
 * broken-model test looks at the build's output and its planned pack addresses. Where objects are
 * loaded, the build has to finish and the host has to exist first.
 */
using System.Numerics;
using System.Text;
using Quorvel.EndToEnd.Tests.Build;
using Quorvel.EndToEnd.Tests.Player;
using Quorvel.Engine;
using Quorvel.Tools.Build.Models;
using Quorvel.Tools.SampleModels;

namespace Quorvel.EndToEnd.Tests.Models;

/// <summary>glTF files in content become templates, meshes and materials the player loads; a bad one is one warning.</summary>
public sealed class GltfImportTests
{
    [Fact]
    public void A_character_part_imports_into_a_template_whose_skinned_mesh_is_bound_to_its_own_bones()
    {
        using var sample = SampleContent.Create();
        SampleModelSet.Write(Path.Combine(sample.Content, "Resources", "models"));
        var run = sample.Build();
        Assert.DoesNotContain(run.Output.Split('\n'), l => l.Contains("not imported"));
        // The source .glb must not be copied to the output; only what was imported from it ships.
        Assert.False(File.Exists(Path.Combine(sample.Out, "Resources", "models", "character_arms.glb")));

        // Using declarations are disposed in reverse order, so the host goes before the sample
        // content it loaded from.
        using var host = EngineHost.CreateHeadless();
        Resources.RootPath = Path.Combine(sample.Out, "Resources");
        var arms = EngineObject.Instantiate(Resources.Load<GameObject>("models/character_arms")!);
        var renderer = arms.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var mesh = renderer.sharedMesh!;

        // The order matters as well as the names: skin weights refer to bones by index, and index
        // 3 is used as armL below.
        Assert.Equal(["hips", "spine", "head", "armL", "armR", "legL", "legR"], renderer.bones.Select(b => b!.name));
        Assert.Same(arms.transform.Find("hips"), renderer.rootBone);
        // One bind pose for each of the seven bones.
        Assert.Equal(7, mesh.bindposes.Length);
        Assert.Equal(["shirt", "skin"], renderer.sharedMaterials.Select(m => m!.name));
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal(0.95f, renderer.sharedMaterials[0]!.color.r, 2);

        // At rest the bones put every vertex where the mesh has it: the bind poses match the skeleton.
        var baked = new Engine.Mesh();
        renderer.BakeMesh(baked);
        for (int v = 0; v < mesh.vertexCount; v++)
            Assert.True(Vector3.Distance(mesh.vertices[v], baked.vertices[v]) < 1e-3f, $"vertex {v} moved at rest");

        // glTF's left arm (+x there) is at -x here; raising it moves only its own vertices.
        var armL = renderer.bones[3]!;
        // Confirms the mirrored x axis before the pose is changed; the vertex test below relies on
        // this side being negative.
        Assert.True(armL.position.X < 0);
        // A quarter turn about z, large enough to carry the arm's vertices well past the 1e-3
        // threshold.
        armL.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        renderer.BakeMesh(baked);
        int moved = 0;
        for (int v = 0; v < mesh.vertexCount; v++)
        {
            bool onLeft = mesh.vertices[v].X < -0.15f;
            bool hasMoved = Vector3.Distance(mesh.vertices[v], baked.vertices[v]) > 1e-3f;
            // The check runs one way: a vertex at x = 0.2 must stay put, while one at x = -0.2 may
            // move or not, since the body also has vertices on that side.
            Assert.True(onLeft || !hasMoved, $"vertex {v} on the right moved with the left arm");
            moved += hasMoved ? 1 : 0;
        }
        // Without this the loop would also pass if the bone moved nothing at all.
        Assert.True(moved > 20);
    }

    [Fact]
    public void A_model_without_skins_imports_its_node_tree_with_mesh_renderers()
    {
        using var sample = SampleContent.Create();
        SampleModelSet.Write(Path.Combine(sample.Content, "Resources", "models"));
        sample.Build();

        using var host = EngineHost.CreateHeadless();
        Resources.RootPath = Path.Combine(sample.Out, "Resources");
        var van = EngineObject.Instantiate(Resources.Load<GameObject>("models/van")!);
        // The instantiated root holds a child that is also called "van", hence the path
        // "van/wheelFL" further down.
        var body = van.transform.Find("van")!;
        Assert.NotNull(body.GetComponent<MeshRenderer>());
        Assert.Equal(2, body.GetComponent<MeshFilter>()!.sharedMesh!.subMeshCount);
        var wheels = body.GetComponentsInChildren<MeshFilter>().Where(f => f.name.StartsWith("wheel")).ToArray();
        Assert.Equal(4, wheels.Length);
        // Four wheel nodes, one distinct mesh: the import must share the mesh and not duplicate it
        // for each node.
        Assert.Single(wheels.Select(w => w.sharedMesh).Distinct());
        Assert.Equal(-0.8f, van.transform.Find("van/wheelFL")!.localPosition.X, 4);
    }

    [Fact]
    public void An_animation_becomes_a_clip_of_mirrored_local_rotations_on_each_joints_path()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-models-").FullName;
        try
        {
            SampleModelSet.Write(folder);
            var model = SharpGLTF.Schema2.ModelRoot.Load(Path.Combine(folder, "character.glb"));
            var notes = new List<string>();
            // The writer returns JSON text and puts what it has to report into notes, which must
            // stay empty for this model.
            using var clip = System.Text.Json.JsonDocument.Parse(ClipFileWriter.Write(model.LogicalAnimations[0], notes));

            Assert.Empty(notes);
            Assert.Equal(1f, clip.RootElement.GetProperty("length").GetSingle(), 3);
            var curves = clip.RootElement.GetProperty("curves").EnumerateArray().ToArray();
            Assert.Equal(16, curves.Length); // four joints, four quaternion components each
            // Single also fails on a duplicate, so each joint path and property pair may have one
            // curve here.
            var legX = curves.Single(c => c.GetProperty("path").GetString() == "hips/legL" && c.GetProperty("property").GetString() == "localRotation.x");
            var keys = legX.GetProperty("keys").EnumerateArray().Select(k => (k[0].GetSingle(), k[1].GetSingle())).ToArray();
            // A rotation by 25 degrees about x has the quaternion x component sin(12.5°), about
            // 0.216; 25π/360 is that half angle in radians. The expected keys go from +0.216 to
            // -0.216 and back over one second.
            float half = MathF.Sin(25f * MathF.PI / 360f);
            Assert.Equal([(0f, half), (0.5f, -half), (1f, half)], keys, new NearKeys());
            Assert.Contains(curves, c => c.GetProperty("path").GetString() == "hips/spine/armR");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_imported_walk_clip_swings_the_imported_skeletons_legs_through_a_controller()
    {
        using var sample = SampleContent.Create();
        SampleModelSet.Write(Path.Combine(sample.Content, "Resources", "models"));
        // The repository's own controller is used, and it must be in place before the build so
        // that it is loadable as models/cook.
        sample.Write("Resources/models/cook.controller", File.ReadAllText(Path.Combine(PlayerProcess.RepoRoot(), "content", "Resources", "models", "cook.controller")));
        sample.Build();

        using var host = EngineHost.CreateHeadless();
        Resources.RootPath = Path.Combine(sample.Out, "Resources");
        var cook = EngineObject.Instantiate(Resources.Load<GameObject>("models/character")!);
        var animator = cook.AddComponent<Animator>();
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>("models/cook");
        var legL = cook.transform.Find("hips/legL")!;
        var legR = cook.transform.Find("hips/legR")!;

        var angles = new List<float>();
        // Sixty steps have to take in both extremes of the swing, as the maximum and minimum are
        // checked afterwards.
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // The swing is about x: the angle's sign is that of the quaternion's x.
            angles.Add(2 * MathF.Asin(legL.localRotation.X) * 180 / MathF.PI);
            // Opposite rotations about x have x components of opposite sign, so their sum is near
            // zero in each frame.
            Assert.True(MathF.Abs(legL.localRotation.X + legR.localRotation.X) < 1e-3f, "the legs swing opposite ways");
        }
        // The keys peak at 25 degrees. The lower bound of 20 allows for frames that miss the exact
        // peak, and the extra half degree for rounding.
        Assert.InRange(angles.Max(), 20f, 25.5f);
        Assert.InRange(angles.Min(), -25.5f, -20f);
    }

    /// <summary>
    /// Compares (time, value) pairs with a tolerance of 1e-4 on the time and 1e-3 on the value,
    /// because the keys are computed floats.
    /// </summary>
    sealed class NearKeys : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;

        /// <summary>
        /// Keys that count as equal may differ in their bits, so a constant is the hash that keeps
        /// equal keys on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) k) => 0;
    }

    /// <summary>Broken model files, each next to a good one.</summary>
    public static TheoryData<string, string, string> BrokenModels => new()
    {
        { "not glTF at all", "junk.glb", "this is no model" },
        { "truncated binary", "cut.glb", "glTF\u0002\0\0\0" },
        { "JSON that is not glTF", "odd.gltf", """{ "asset": { "version": "1.0" } }""" },
        { "buffer outside its folder", "escape.gltf", """{ "asset": { "version": "2.0" }, "buffers": [ { "uri": "../../secret.bin", "byteLength": 4 } ] }""" },
        { "missing buffer", "lost.gltf", """{ "asset": { "version": "2.0" }, "buffers": [ { "uri": "gone.bin", "byteLength": 4 } ] }""" },
        {
            "accessor past its buffer", "short.gltf",
            """
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [0] } ], "nodes": [ { "mesh": 0 } ],
              "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 } } ] } ],
              "buffers": [ { "uri": "data:application/octet-stream;base64,AAAAAAAAAAAAAAAA", "byteLength": 12 } ],
              "bufferViews": [ { "buffer": 0, "byteLength": 12 } ],
              "accessors": [ { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [0, 0, 0] } ] }
            """
        },
    };

    /// <summary>
    /// The good sample models lie in the same folder, which shows that one bad file does not stop
    /// its neighbours from being imported.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenModels))]
    public void A_malformed_model_imports_nothing_with_one_warning_and_the_build_goes_on(string why, string name, string text)
    {
        using var sample = SampleContent.Create();
        SampleModelSet.Write(Path.Combine(sample.Content, "BundledRes", "models"));
        // Latin-1 turns each character into one byte, so the truncated binary is exactly 8 bytes,
        // less than the 12-byte GLB header. In the accessor case, three VEC3 floats need 36 bytes
        // but the buffer holds 12.
        sample.Write("BundledRes/models/" + name, Encoding.Latin1.GetBytes(text));

        var run = sample.Build();

        var lines = run.Output.Split('\n').Where(l => l.Contains(name)).ToArray();
        // Counts the output lines that name the file, so a second message about it fails the test
        // as much as silence does.
        Assert.True(lines.Length == 1, $"{why}: {run.Output}");
        Assert.Contains("not imported", lines[0]);
        // A second build, run in this process, gives access to the planned asset addresses that
        // the printed output does not show.
        var built = Quorvel.Tools.Build.ContentBuild.Run(new Quorvel.Tools.Build.ContentFolders(sample.Content));
        var addresses = built.Packs.SelectMany(p => p.Plan.Assets.Select(a => a.Path)).ToArray();
        Assert.Contains("models/crate.prefab", addresses);
        Assert.Contains("models/crate/crate.mesh", addresses);
        var bare = Path.GetFileNameWithoutExtension(name);
        // For junk.glb the prefix is "models/junk", which catches a prefab as well as any mesh or
        // material below it.
        Assert.DoesNotContain(addresses, a => a.StartsWith($"models/{bare}", StringComparison.Ordinal));
    }
}
