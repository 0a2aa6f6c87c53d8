/*
 * Exercises dressing a skeleton with element assets: LoadCharacterAsync and RefreshCharacterAsync
 * merge the elements into one skinned mesh and hand the character to a callback. The constructor
 * registers the skeleton, a test registers its elements with the fixture, Load steps frames until
 * the callback has run, and Skin fetches the renderer whose bones, materials and sub-meshes are
 * then compared. The element cache and the log switch are static, so they are reset around each
 * test. The last test needs no frames, as it only looks up outfits built in memory.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Client.Tests.world.CharacterFixture;

namespace Quorvel.Client.Tests.world;

/// <summary>Dressing characters from element assets into one skinned mesh, re-dressing, and the element cache.</summary>
public sealed class CustomizeCharacterTests : IDisposable
{
    readonly WorldTestWorld _w = new();

    public CustomizeCharacterTests()
    {
        // The cache is static and several tests define "parts/hat" differently, so an entry left
        // by an earlier test would be handed back in place of the element registered here.
        CustomizeCharacter.elementCache.Clear();
        GLog.Enable = true;
        Skeleton(_w.Resource);
    }

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so the static cache,
    /// log and coroutine state is put back here and the next test starts from nothing.
    /// </summary>
    public void Dispose()
    {
        CustomizeCharacter.elementCache.Clear();
        GLog.ResetForTests();
        CoroutineHelper.Destroy();
        _w.Dispose();
    }

    /// <summary>
    /// Evaluated anew at each use, so an assertion sees the lines logged up to that moment.
    /// </summary>
    IEnumerable<string> Lines => _w.Log.Lines.Select(l => l.Message);

    /// <summary>
    /// Loading takes frames, so this steps until the callback delivers the character, ten frames at
    /// most. It returns null if none came; callers that expect a character use "!" and fail at the
    /// first access.
    /// </summary>
    GameObject? Load(params string[] parts)
    {
        GameObject? dressed = null;
        CustomizeCharacter.LoadCharacterAsync("chars/cook", parts, go => dressed = go);
        for (int i = 0; i < 10 && dressed is null; i++)
            _w.Step();
        return dressed;
    }

    /// <summary>
    /// Holds for characters with a "model" child, under which the merged mesh is placed; a
    /// character without one gets "skinned" directly under its root.
    /// </summary>
    static SkinnedMeshRenderer Skin(GameObject character) =>
        character.transform.Find("model/skinned")!.GetComponent<SkinnedMeshRenderer>()!;

    [Fact]
    public void Elements_merge_into_one_mesh_with_a_sub_mesh_per_material_name_bound_to_the_skeletons_bones_by_name()
    {
        Element(_w.Resource, "hat", ["head"], ["cloth"], y: 2f);
        Element(_w.Resource, "legs", ["hips", "legL"], ["cloth"], y: 0.3f);
        Element(_w.Resource, "shoes", ["legL"], ["leather"], y: 0f);

        var cook = Load("parts/hat", "parts/legs", "parts/shoes")!;

        var skin = Skin(cook);
        // Bones are joined in element order without merging repeats: one from the hat, two from
        // the legs, one from the shoes, so legL appears twice.
        Assert.Equal(["head", "hips", "legL", "legL"], skin.bones.Select(b => b!.name));
        // Hat and legs share the name "cloth" and so fall into one sub-mesh, while leather makes
        // the second. Three elements of three vertices give the nine below.
        Assert.Equal(["cloth", "leather"], skin.sharedMaterials.Select(m => m!.name));
        Assert.Equal(2, skin.sharedMesh!.subMeshCount);
        Assert.Equal(9, skin.sharedMesh.vertexCount);
        Assert.Equal(cook.layer, skin.gameObject.layer);

        // Moving the head moves the hat's vertices only; lifting the hips carries what hangs on them.
        cook.transform.Find("hips/head")!.localPosition += new Vector3(0, 1, 0);
        // Baking applies the current bone positions. The hat lies at 2, which is 0.2 above the
        // head's rest height of 1.8; with the head raised to 2.8 it lands at 3, while vertices on
        // other bones keep their heights.
        var baked = new Mesh();
        skin.BakeMesh(baked);
        var v = baked.vertices;
        Assert.Equal(3f, v[0].Y, 3);          // hat, on the head
        Assert.Equal(0.3f, v[3].Y, 3);        // legs, vertex 0 on the hips
        Assert.Equal(0f, v[6].Y, 3);          // shoes, on the left leg
    }

    [Fact]
    public void Elements_whose_materials_alternate_keep_each_elements_triangles_on_its_own_vertices_and_bones()
    {
        // The leather element stands between the two cloth ones, so the order by material (hat,
        // legs, shoes) differs from the element order (hat, shoes, legs). Vertex or bone offsets
        // counted in one order and used in the other would show up below.
        Element(_w.Resource, "hat", ["head"], ["cloth"], y: 2f);
        Element(_w.Resource, "shoes", ["legL"], ["leather"], y: 0f);
        Element(_w.Resource, "legs", ["hips"], ["cloth"], y: 0.3f);

        var cook = Load("parts/hat", "parts/shoes", "parts/legs")!;

        var skin = Skin(cook);
        Assert.Equal(["head", "legL", "hips"], skin.bones.Select(b => b!.name));
        Assert.Equal(["cloth", "leather"], skin.sharedMaterials.Select(m => m!.name));
        var mesh = skin.sharedMesh!;
        // Cloth draws the hat then the legs, leather the shoes, each at its own height.
        Assert.Equal([2f, 2f, 2f, 0.3f, 0.3f, 0.3f], mesh.GetTriangles(0).Select(i => mesh.vertices[i].Y));
        Assert.Equal([0f, 0f, 0f], mesh.GetTriangles(1).Select(i => mesh.vertices[i].Y));

        // Each element's vertices follow its own bone: lifting the hips carries the legs only.
        cook.transform.Find("hips")!.localPosition += new Vector3(0, 1, 0);
        // The head is a child of the hips, so lowering it by the same 1 cancels the lift and the
        // hat stays at 2. The left leg is not compensated: the legs go from 0.3 to 1.3 and the
        // shoes from 0 to 1.
        cook.transform.Find("hips/head")!.localPosition -= new Vector3(0, 1, 0);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal([2f, 2f, 2f, 1.3f, 1.3f, 1.3f], mesh.GetTriangles(0).Select(i => MathF.Round(baked.vertices[i].Y, 3)));
        Assert.Equal([1f, 1f, 1f], mesh.GetTriangles(1).Select(i => MathF.Round(baked.vertices[i].Y, 3)));
    }

    [Fact]
    public void A_single_mesh_element_with_two_materials_puts_its_one_sub_mesh_in_both_groups()
    {
        Element(_w.Resource, "apron", ["hips"], ["cloth", "trim"]);
        var skin = Skin(Load("parts/apron")!);
        Assert.Equal(["cloth", "trim"], skin.sharedMaterials.Select(m => m!.name));
        Assert.Equal(2, skin.sharedMesh!.subMeshCount);
        // Compares positions rather than indices, so it holds whether the two groups share
        // vertices or have copies of their own.
        Assert.Equal(skin.sharedMesh.GetTriangles(0).Select(i => skin.sharedMesh.vertices[i]), skin.sharedMesh.GetTriangles(1).Select(i => skin.sharedMesh.vertices[i]));
    }

    [Fact]
    public void An_element_with_a_sub_mesh_per_material_gives_each_material_its_own_sub_mesh()
    {
        Element(_w.Resource, "suit", ["hips"], ["shirt", "trousers"]);
        // The element's mesh: two triangles, one sub-mesh each.
        _w.Resource("parts/suit_mesh.mesh", """
            { "vertices": [[0, 1, 0], [1, 1, 0], [0, 1, 1], [0, 0, 0], [1, 0, 0], [0, 0, 1]], "subMeshes": [[0, 1, 2], [3, 4, 5]],
              "boneWeights": [{ "bones": [0, 0, 0, 0], "weights": [1, 0, 0, 0] }, { "bones": [0, 0, 0, 0], "weights": [1, 0, 0, 0] }, { "bones": [0, 0, 0, 0], "weights": [1, 0, 0, 0] },
                              { "bones": [0, 0, 0, 0], "weights": [1, 0, 0, 0] }, { "bones": [0, 0, 0, 0], "weights": [1, 0, 0, 0] }, { "bones": [0, 0, 0, 0], "weights": [1, 0, 0, 0] }],
              "bindposes": [[1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, -1, 0, 1]] }
            """);
        var mesh = Skin(Load("parts/suit")!).sharedMesh!;
        Assert.Equal([1f, 1f, 1f], mesh.GetTriangles(0).Select(i => mesh.vertices[i].Y));
        Assert.Equal([0f, 0f, 0f], mesh.GetTriangles(1).Select(i => mesh.vertices[i].Y));
    }

    [Fact]
    public void Bones_the_skeleton_lacks_leave_their_vertices_on_the_root_bone_with_one_log_line()
    {
        // Vertex k goes to bone k mod 2, so vertices 0 and 2 hang on tailBone and vertex 1 on the
        // hips. The fixture gives an unknown bone a rest place of zero, so its bind pose is the
        // identity and fits a root at the origin.
        Element(_w.Resource, "tail", ["tailBone", "hips"], ["cloth"]);
        var cook = Load("parts/tail")!;
        var skin = Skin(cook);
        // The missing bone is left out and the root comes after the bones that were found, so the
        // hips move from index 1 to 0 and the orphaned vertices point to index 1.
        Assert.Equal([cook.transform.Find("hips"), cook.transform], skin.bones);
        Assert.Single(_w.Errors, e => e.Contains("tail") && e.Contains("tailBone") && e.Contains("root bone"));
        var weights = skin.sharedMesh!.boneWeights;
        Assert.Equal([1, 0, 1], weights.Select(w => w.boneIndex0)); // vertices 0 and 2 were on the missing bone
        cook.transform.position = new Vector3(5, 0, 0);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(1f, baked.vertices[0].Y, 3); // unmoved against the character
    }

    [Fact]
    public void The_cache_hands_back_loaded_elements_and_evicts_the_oldest_beyond_twenty()
    {
        for (int i = 0; i < 21; i++)
            Element(_w.Resource, "part" + i, ["hips"], ["cloth"]);
        Load(Enumerable.Range(0, 20).Select(i => "parts/part" + i).ToArray());
        // Twenty entries just fit; the next addition is the first to push one out.
        Assert.Equal(20, CustomizeCharacter.elementCache.Count);
        Assert.Contains("CustomizeCharacter ElementCache add part0", Lines);

        Load("parts/part20", "parts/part1");
        Assert.Contains("CustomizeCharacter ElementCache removed part0", Lines);
        Assert.Contains("CustomizeCharacter ElementCache get part1", Lines);
        // Getting part1 from the cache did not move it to the back: with part0 gone it is the next
        // to leave. Eviction follows the order of loading, not of last use.
        Assert.Equal("part1", CustomizeCharacter.elementCache.Peek().config!.elementName);
        Assert.Equal("part20", CustomizeCharacter.elementCache.Last().config!.elementName);
    }

    [Fact]
    public void The_same_path_twice_in_one_call_is_loaded_and_cached_twice()
    {
        Element(_w.Resource, "hat", ["head"], ["cloth"]);
        var skin = Skin(Load("parts/hat", "parts/hat")!);
        // The path is no unique key in the cache: both requests add an entry, and the merged mesh
        // gets the hat, with its head bone, two times.
        Assert.Equal(2, CustomizeCharacter.elementCache.Count(e => e.path == "parts/hat"));
        Assert.Equal(["head", "head"], skin.bones.Select(b => b!.name));
    }

    [Fact]
    public void Re_dressing_puts_the_new_mesh_in_place_before_the_old_goes_and_a_bare_character_simply_gets_one()
    {
        Element(_w.Resource, "hat", ["head"], ["cloth"]);
        Element(_w.Resource, "shoes", ["legL"], ["leather"]);
        var cook = Load("parts/hat")!;
        var old = Skin(cook).gameObject;
        bool called = false;
        CustomizeCharacter.RefreshCharacterAsync(cook, ["parts/shoes"], go =>
        {
            // Without this flag a callback that did not run would skip the two assertions below
            // and the test would still pass.
            called = true;
            Assert.Same(cook, go);
            // At this moment the new and the old skinned object both hang under "model", so the
            // character is not left without a mesh between the two.
            Assert.Equal(2, cook.transform.Find("model")!.childCount);
        });
        _w.Step(3);
        Assert.True(called);
        // An engine object converts to false once destroyed, though the C# reference is still
        // held.
        Assert.False(old);
        Assert.Equal(["leather"], Skin(cook).sharedMaterials.Select(m => m!.name));

        // Has no "model" child, no earlier mesh and no legL bone, and the call passes no callback;
        // the mesh is still made, directly under the root.
        var bare = new GameObject("bare");
        new GameObject("hips").transform.SetParent(bare.transform, false);
        CustomizeCharacter.RefreshCharacterAsync(bare, ["parts/shoes"], null);
        _w.Step(3);
        Assert.NotNull(bare.transform.Find("skinned"));
    }

    [Fact]
    public void A_missing_root_or_element_is_logged_and_the_character_is_built_from_what_loaded()
    {
        Element(_w.Resource, "hat", ["head"], ["cloth"]);
        Element(_w.Resource, "ghost", ["head"], ["cloth"], withPrefab: false);
        bool called = false;
        CustomizeCharacter.LoadCharacterAsync("chars/nobody", ["parts/hat"], _ => called = true);
        _w.Step(3);
        Assert.False(called);
        Assert.Contains("can't load root prefab chars/nobody", _w.Errors);

        // Three ways to fail before the one good element: a path with no asset, an asset that is a
        // material and not an element, and an element whose prefab is null. The last has its own
        // message and must stay out of the cache.
        var cook = Load("parts/none", "mats/cloth", "parts/ghost", "parts/hat")!;
        Assert.Contains("can't load customization element parts/none", _w.Errors);
        Assert.Contains("can't load customization element mats/cloth", _w.Errors);
        Assert.Contains("customization element prefab is NULL! ghost", _w.Errors);
        Assert.DoesNotContain(CustomizeCharacter.elementCache, e => e.path == "parts/ghost");
        Assert.Equal(["head"], Skin(cook).bones.Select(b => b!.name));
    }

    [Fact]
    public void Outfits_are_found_by_name_and_their_parts_by_any_part_of_the_path()
    {
        // Two outfits share the name "chef" to show that the first match wins. An unknown outfit
        // gives null, while an unknown part gives an empty string.
        var config = ConfigAsset.CreateInstance<CustomizationCharacterConfig>();
        config.configurations = [new ElementsConfiguration { configuarationName = "chef", elementPaths = ["parts/chef_body", "parts/tall_hat_white"] },
            new ElementsConfiguration { configuarationName = "chef", elementPaths = [] }];
        var chef = config.GetConfigure("chef")!;
        Assert.Same(config.configurations[0], chef);
        Assert.Null(config.GetConfigure("waiter"));
        Assert.Equal("parts/tall_hat_white", chef.GetElementPath("hat"));
        Assert.Equal("", chef.GetElementPath("shoes"));
    }
}
