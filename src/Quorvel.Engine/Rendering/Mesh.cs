using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// Triangle geometry: vertices with normals, texture coordinates and colours, one index list per sub-mesh
/// (one material each), and skinning data. Backends upload it when drawn and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    readonly List<int[]> _subMeshes = [[]];

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Version++; }
    }

    public Vector3[] normals { get; set; } = [];
    public Vector2[] uv { get; set; } = [];
    public Vector2[] uv2 { get; set; } = [];
    public Color[] colors { get; set; } = [];
    public BoneWeight[] boneWeights { get; set; } = [];
    public Matrix4x4[] bindposes { get; set; } = [];

    public int vertexCount => _vertices.Length;

    /// <summary>Changes whenever the geometry changes.</summary>
    public int Version { get; private set; }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            Version++;
        }
    }

    /// <summary>All sub-meshes' indices together.</summary>
    public int[] triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(value ?? []);
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh >= _subMeshes.Count)
            subMeshCount = subMesh + 1;
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} is outside the {_vertices.Length} vertices.");
        }
        _subMeshes[subMesh] = indices;
        Version++;
    }

    public (Vector3 Min, Vector3 Max) bounds { get; private set; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = (Vector3.Zero, Vector3.Zero);
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = (min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var face = Vector3.Cross(_vertices[tris[i + 1]] - a, _vertices[tris[i + 2]] - a);
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Replaces this mesh with the parts joined: one sub-mesh of everything when <paramref name="mergeSubMeshes"/>,
    /// else one per part in order. Skinned parts keep their weights, indexing their bones one part after another.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
        => Internal.MeshCombiner.Combine(this, combine ?? [], mergeSubMeshes, useMatrices);

    /// <summary>A new mesh of a built-in shape, with normals, texture coordinates and bounds.</summary>
    public static Mesh CreatePrimitive(PrimitiveType type) => Internal.PrimitiveMeshes.Create(type);

    public void Clear()
    {
        _vertices = [];
        normals = [];
        uv = [];
        uv2 = [];
        colors = [];
        boneWeights = [];
        bindposes = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        Version++;
    }
}
