/*
 * Checks that Lua can merge two skinned parts into one mesh, bind it to an existing skeleton and
 * bake a changed pose. Character and Part build the skeleton and the parts in C#; the script then
 * finds them by name, combines them, moves the head bone and prints what BakeMesh produced. The
 * world comes from a bed booted with an empty main module, so only the snippet acts on the
 * character.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.script;

/// <summary>Scripts dress a character from skinned parts: combine the parts' meshes, bind the bones by name, bake.</summary>
public sealed class SkinnedMeshScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public SkinnedMeshScriptTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    /// <summary>A skeleton (hips with head above) and two parts: "hat" weighted to the head, "boots" to the hips.</summary>
    static void Character()
    {
        var root = new GameObject("character");
        var hips = new GameObject("hips").transform;
        hips.SetParent(root.transform, false);
        var head = new GameObject("head").transform;
        head.SetParent(hips, false);
        head.localPosition = new Vector3(0, 1, 0);
        Part(root, "hat", new Vector3(0, 1.2f, 0), head);
        Part(root, "boots", new Vector3(0, -0.9f, 0), hips);
    }

    static void Part(GameObject root, string name, Vector3 vertex, Transform bone)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = [vertex, vertex + Vector3.UnitX, vertex + Vector3.UnitZ];
        // The bone index is left at 0, so each vertex follows the part's only bone with full
        // weight.
        mesh.boneWeights = [new() { weight0 = 1 }, new() { weight0 = 1 }, new() { weight0 = 1 }];
        // Has to be taken in the rest pose, before the script moves a bone. The character stands
        // at the origin, so world space and the mesh's space agree here.
        mesh.bindposes = [bone.worldToLocalMatrix];
        mesh.SetTriangles([0, 1, 2], 0);
        var part = new GameObject(name);
        part.transform.SetParent(root.transform, false);
        var renderer = part.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = [bone];
    }

    [Fact]
    public void A_script_combines_parts_binds_their_bones_by_name_and_bakes_the_pose()
    {
        Character();
        // The bones list has to follow the combine order: hat first, so its bone is the head, then
        // boots with the hips. In the merged mesh the boots' vertices refer to the second bone,
        // not to index 0 as in their own mesh.
        var lines = _bed.Run("""
            local root = CS.GameObject.Find('character')
            local function find(t, name)
              if t.name == name then return t end
              for i = 0, t.childCount - 1 do
                local found = find(t:GetChild(i), name)
                if found then return found end
              end
            end
            local function bone(name) return find(root.transform, name) end
            local hat = root.transform:Find('hat'):GetComponent(CS.SkinnedMeshRenderer)
            local boots = root.transform:Find('boots'):GetComponent(CS.SkinnedMeshRenderer)
            local a, b = CS.CombineInstance(), CS.CombineInstance()
            a.mesh, b.mesh = hat.sharedMesh, boots.sharedMesh
            local merged = CS.Mesh()
            merged:CombineMeshes({ a, b }, true, false)
            local dressed = CS.GameObject('skinned'):AddComponent(CS.SkinnedMeshRenderer)
            dressed.transform:SetParent(root.transform, false)
            dressed.sharedMesh = merged
            dressed.bones = { bone('head'), bone('hips') }
            dressed.rootBone = bone('hips')
            bone('head').localPosition = CS.Vector3(0, 2, 0)
            local baked = CS.Mesh()
            dressed:BakeMesh(baked)
            local v = baked.vertices
            print(merged.vertexCount, merged.subMeshCount, dressed.rootBone.name)
            print(string.format('%.2f %.2f', v[1].Y, v[4].Y))
            """);

        // Two parts of three vertices give 6 in one submesh. The hat sits 0.2 above the head's
        // rest height of 1, so raising the head to 2 bakes it at 2.20, while the boots stay at
        // -0.90 because the hips did not move.
        Assert.Equal(["6\t1\thips", "2.20 -0.90"], lines);
    }
}
