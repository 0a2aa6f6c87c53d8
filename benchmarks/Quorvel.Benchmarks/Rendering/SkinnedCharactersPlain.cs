/*
 * Draws a frozen copy of the skinned characters with plain Raylib calls, as a yardstick without
 * animation or skinning work. The constructor bakes each renderer's current pose, uploads it and
 * copies the camera's matrices and colours, so the scene must already be posed when it runs.
 * DrawFrame then repeats that same picture, and Dispose releases the meshes.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Internal;
using Raylib_cs;
using Camera = Quorvel.Engine.Camera;
using Mesh = Quorvel.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// The anchor: each character's triangles skinned once beforehand (the pose of the engine's first frame), uploaded as
/// a static Raylib mesh, and drawn with Raylib's DrawMesh and default material through the same camera matrices.
/// </summary>
internal sealed unsafe class SkinnedCharactersPlain : IDisposable
{
    readonly List<(RlMesh Mesh, Matrix4x4 Transform)> _meshes = [];
    readonly RlMaterial _material;
    readonly Matrix4x4 _projection, _view;
    readonly Vector4 _background;

    public SkinnedCharactersPlain(IReadOnlyList<SkinnedMeshRenderer> renderers, Camera camera)
    {
        _material = Raylib.LoadMaterialDefault();
        var tint = renderers[0].sharedMaterial!.color;
        // The first renderer's tint serves for the whole list, which holds because the characters
        // share one material; the list must not be empty. Raylib's default shader multiplies this
        // colour with the vertex colours.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(ToByte(tint.r), ToByte(tint.g), ToByte(tint.b), (byte)255);
        (_projection, _view) = (camera.projectionMatrix, camera.worldToCameraMatrix);
        var bg = camera.backgroundColor;
        _background = new Vector4(bg.r, bg.g, bg.b, 1);
        foreach (var renderer in renderers)
        {
            var baked = new Mesh();
            renderer.BakeMesh(baked);
            // Raylib's matrix type holds ours transposed.
            _meshes.Add((Upload(baked), Matrix4x4.Transpose(renderer.transform.localToWorldMatrix)));
        }
    }

    public int VertexCount => _meshes.Sum(m => m.Mesh.VertexCount);

    public void DrawFrame(string? capturePath = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(ToByte(_background.X), ToByte(_background.Y), ToByte(_background.Z), (byte)255));
        var projection = _projection;
        var view = _view;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Passed untransposed: row-vector matrices in row order have the same memory layout as the
        // column-major ones OpenGL expects. The local copy lets its address be taken without
        // pinning this object.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The engine's front faces are clockwise, which OpenGL by default counts as back faces, so
        // culling has to drop OpenGL's front side.
        Rlgl.SetCullFace(0);
        foreach (var (mesh, transform) in _meshes)
            Raylib.DrawMesh(mesh, _material, transform);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (capturePath is not null)
        {
            // Read before EndDrawing, which swaps the buffers.
            var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            FrameCapture.WritePng(capturePath, FrameCapture.Read(w, h), w, h);
        }
        Raylib.EndDrawing();
    }

    static RlMesh Upload(Mesh baked)
    {
        var triangles = baked.GetTriangles(0);
        var mesh = new RlMesh { VertexCount = baked.vertexCount, TriangleCount = triangles.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        baked.vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < baked.vertexCount; i++)
        {
            var c = baked.colors[i];
            colors[i] = new Raylib_cs.Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        }
        var indices = mesh.IndicesAs<ushort>();
        // Raylib's mesh indices are 16 bits wide, so a mesh must stay within 65,536 vertices;
        // these end at index 1,959.
        for (int i = 0; i < triangles.Length; i++)
            indices[i] = (ushort)triangles[i];
        // The upload writes the GPU buffer ids into the struct, so it goes by reference and must
        // come before the struct is returned and copied into the list.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Must run while the window's graphics context is still alive. Clearing the list makes a
    /// second call harmless to the meshes.
    /// </summary>
    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes)
            Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
