using System.Numerics;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Skinned meshes in GPU buffers (positions; texture coordinates, colours and bone influences side by side; and every
/// sub-mesh's triangles), uploaded on first draw and again when the mesh changes, freed once
/// the mesh is gone. Meshes of more than 65,535 vertices are left to the CPU: the index buffer holds 16-bit indices.
/// </summary>
internal sealed unsafe class GpuSkinnedMeshes : IDisposable
{
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;
    const int SweepEveryFrames = 120;

    public sealed class Entry(Mesh owner)
    {
        public readonly WeakReference<Mesh> Owner = new(owner);
        public uint Vao;
        public readonly uint[] Buffers = new uint[3];
        public int VertexCount;
        public int[] Starts = [];
        public int[] Counts = [];
        public int Version = int.MinValue;
        public object? Uv, Colors, Weights;
    }

    readonly SkinningShader _shader;
    readonly Dictionary<int, Entry> _entries = new();
    readonly List<int> _dead = new();
    int _frames;

    public GpuSkinnedMeshes(SkinningShader shader) => _shader = shader;

    /// <summary>The buffers of <paramref name="mesh"/>, uploaded if needed; null when it cannot be drawn on the GPU.</summary>
    public Entry? Get(Mesh mesh)
    {
        if (mesh.vertexCount > ushort.MaxValue + 1 || mesh.boneWeights.Length != mesh.vertexCount)
            return null;
        int key = mesh.GetInstanceID();
        if (!_entries.TryGetValue(key, out var e))
            _entries[key] = e = new Entry(mesh);
        if (e.Version != mesh.Version || !ReferenceEquals(e.Uv, mesh.uv) || !ReferenceEquals(e.Colors, mesh.colors) || !ReferenceEquals(e.Weights, mesh.boneWeights))
            Upload(e, mesh);
        return e;
    }

    /// <summary>What a vertex carries besides its position, side by side in one buffer.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Pack = 1)]
    struct GpuVertex
    {
        public Vector2 Uv;
        public uint Color;
        public Vector4 Bones;
    }

    const int Stride = 28;

    void Upload(Entry e, Mesh mesh)
    {
        Release(e);
        int n = mesh.vertexCount;
        var uv = mesh.uv;
        var colors = mesh.colors;
        int bones = mesh.bindposes.Length;
        var vertices = new GpuVertex[n];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = new GpuVertex
            {
                Uv = uv.Length == n ? uv[i] : default,
                Color = colors.Length == n ? Pack(colors[i]) : 0xFFFFFFFF,
                Bones = Influences(mesh.boneWeights[i], bones),
            };
        }

        e.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(e.Vao);
        // Positions on their own: rewritten every draw when the CPU skins.
        fixed (Vector3* p = mesh.vertices)
            e.Buffers[0] = Rlgl.LoadVertexBuffer(p, n * 12, !_shader.BonesOnGpu);
        Attribute(_shader.Position, 3, GlFloat, false, 12, 0);
        fixed (GpuVertex* p = vertices)
            e.Buffers[1] = Rlgl.LoadVertexBuffer(p, n * Stride, false);
        Attribute(_shader.TexCoord, 2, GlFloat, false, Stride, 0);
        Attribute(_shader.Color, 4, GlUnsignedByte, true, Stride, 8);
        if (_shader.BonesOnGpu)
            Attribute(_shader.Bones, 4, GlFloat, false, Stride, 12);

        var indices = new List<ushort>();
        e.Starts = new int[mesh.subMeshCount];
        e.Counts = new int[mesh.subMeshCount];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            e.Starts[s] = indices.Count;
            e.Counts[s] = tris.Length / 3 * 3;
            for (int i = 0; i < e.Counts[s]; i++)
                indices.Add((ushort)tris[i]);
        }
        var all = indices.ToArray();
        fixed (ushort* p = all)
            e.Buffers[2] = Rlgl.LoadVertexBufferElement(p, all.Length * 2, false);
        Rlgl.DisableVertexArray();
        (e.Version, e.Uv, e.Colors, e.Weights, e.VertexCount) = (mesh.Version, mesh.uv, mesh.colors, mesh.boneWeights, n);
    }

    // Binds to the buffer bound last.
    static void Attribute(int location, int components, int type, bool normalized, int stride, int offset)
    {
        if (location < 0)
            return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>
    /// A vertex's four influences as the shader takes them, each in one number: the bone index plus its weight
    /// (scaled below one) as the fraction, so one attribute carries all four. Bones outside the pose drop out and the
    /// rest are scaled to sum to <see cref="SkinningShader.WeightScale"/>.
    /// </summary>
    static Vector4 Influences(in BoneWeight w, int bones)
    {
        float W(int bone, float weight) => weight > 0f && (uint)bone < (uint)bones && bone < SkinningShader.MaxBones ? weight : 0f;
        var weights = new Vector4(W(w.boneIndex0, w.weight0), W(w.boneIndex1, w.weight1), W(w.boneIndex2, w.weight2), W(w.boneIndex3, w.weight3));
        float total = weights.X + weights.Y + weights.Z + weights.W;
        if (total <= 1e-6f)
            return Vector4.Zero;
        weights *= SkinningShader.WeightScale / total;
        static float One(int bone, float weight) => weight > 0f ? bone + weight : 0f;
        return new Vector4(One(w.boneIndex0, weights.X), One(w.boneIndex1, weights.Y), One(w.boneIndex2, weights.Z), One(w.boneIndex3, weights.W));
    }

    static uint Pack(Color c)
    {
        static uint B(float v) => v <= 0f ? 0u : v >= 1f ? 255u : (uint)(v * 255f + 0.5f);
        return B(c.r) | B(c.g) << 8 | B(c.b) << 16 | B(c.a) << 24;
    }

    static void Release(Entry e)
    {
        if (e.Vao != 0)
            Rlgl.UnloadVertexArray(e.Vao);
        for (int i = 0; i < e.Buffers.Length; i++)
        {
            if (e.Buffers[i] != 0)
                Rlgl.UnloadVertexBuffer(e.Buffers[i]);
            e.Buffers[i] = 0;
        }
        e.Vao = 0;
    }

    /// <summary>Once in a while, frees the buffers of meshes that are gone.</summary>
    public void EndFrame()
    {
        if (++_frames % SweepEveryFrames != 0)
            return;
        _dead.Clear();
        foreach (var (key, e) in _entries)
        {
            if (!e.Owner.TryGetTarget(out var m) || !EngineObject.IsAlive(m))
                _dead.Add(key);
        }
        foreach (var key in _dead)
        {
            Release(_entries[key]);
            _entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            Release(e);
        _entries.Clear();
    }
}
