/*
 * Sets the cost of dressing a character through the element cache against a bare mesh combine.
 * Setup builds a small skeleton, registers six inactive element templates by path in the static
 * cache, and keeps the same six meshes in a combine array. Dress passes the paths to the
 * customizer, while Combine passes the array straight to the mesh call, so the gap between them is
 * the work around combining. Cleanup empties the cache and turns the log back on, since both are
 * static and outlive the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.World;

/// <summary>
/// Re-dressing a character from 6 cached elements (about 400 vertices each, over 3 materials), beside combining the
/// same 6 meshes directly with the engine's combine call. Both sides end with a frame, in which the replaced mesh goes.
/// The log is quiet, as the game switches it at boot: the cache's per-element "get" lines are not written.
/// </summary>
[MemoryDiagnoser]
public class DressingBenchmarks
{
    /// <summary>
    /// Order matters: the bones listed after "spine" become its children, while "hips" and "spine"
    /// hang directly off the character.
    /// </summary>
    static readonly string[] Bones = ["hips", "spine", "head", "armL", "armR", "legL", "legR"];

    EngineHost _host = null!;
    GameObject _character = null!;
    string[] _paths = null!;
    CombineInstance[] _direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        _host.Step();
        GLog.Enable = false;
        _character = new GameObject("cook");
        new GameObject("model").transform.SetParent(_character.transform, false);
        Transform parent = _character.transform;
        foreach (var bone in Bones)
        {
            var t = new GameObject(bone).transform;
            t.SetParent(parent, false);
            t.localPosition = new Vector3(0, 0.3f, 0);
            if (bone == "spine")
                parent = t;
        }
        var materials = new[] { "cloth", "skin", "leather" }.Select(n => new Material(Shader.Find("Unlit/Color")) { name = n }).ToArray();
        CustomizeCharacter.elementCache.Clear();
        _paths = new string[6];
        _direct = new CombineInstance[6];
        for (int e = 0; e < 6; e++)
        {
            // Each grid has 21 × 21 = 441 vertices and 20 × 20 × 2 = 800 triangles; e only changes
            // its height and name.
            var mesh = Grid(20, e);
            var template = new GameObject("element" + e);
            template.SetActive(false);
            template.AddComponent<SkinnedMeshRenderer>().sharedMesh = mesh;
            var config = ConfigAsset.CreateInstance<CustomizationElementConfig>();
            config.elementName = "element" + e;
            config.elementPrefab = template;
            // The two names line up with bone indices 0 and 1 in the grid's weights. Element 5
            // gets legL and legR, so the six elements together touch all seven bones without
            // wrapping.
            config.boneNames = [Bones[e % Bones.Length], Bones[(e + 1) % Bones.Length]];
            config.sharedMaterials = [materials[e % 3]];
            _paths[e] = "parts/element" + e;
            CustomizeCharacter.addElementCache(_paths[e], config);
            _direct[e] = new CombineInstance { mesh = mesh };
        }
        // Running both sides once here keeps first-call costs out of the measured runs.
        Dress();
        Combine();
    }

    /// <summary>A square grid of (n+1)² vertices weighted half and half to two bones.</summary>
    static Mesh Grid(int n, int seed)
    {
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                vertices.Add(new Vector3(x * 0.05f, seed * 0.2f, z * 0.05f));
                weights.Add(new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f });
                if (x < n && z < n)
                {
                    // A row holds n + 1 vertices, so with n = 20 the first cell gives triangles
                    // (0, 21, 1) and (1, 21, 22). The last row and column start no cell.
                    int i = z * (n + 1) + x;
                    triangles.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
                }
            }
        }
        var mesh = new Mesh { name = "grid" + seed, vertices = vertices.ToArray(), boneWeights = weights.ToArray() };
        mesh.bindposes = [Matrix4x4.Identity, Matrix4x4.Identity];
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }

    [Benchmark(Baseline = true, Description = "anchor: the engine's combine call over the same 6 meshes, then a frame")]
    public Mesh Combine()
    {
        var mesh = new Mesh();
        // The instances carry only a mesh and no transform, so matrices are left out; unmerged
        // submeshes keep the six parts separate.
        mesh.CombineMeshes(_direct, mergeSubMeshes: false, useMatrices: false);
        _host.Step();
        return mesh;
    }

    [Benchmark(Description = "world: re-dress from 6 cached elements, then a frame")]
    public void Dress()
    {
        CustomizeCharacter.RefreshCharacterAsync(_character, _paths, null);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CustomizeCharacter.elementCache.Clear();
        GLog.Enable = true;
        _host.Dispose();
    }
}
