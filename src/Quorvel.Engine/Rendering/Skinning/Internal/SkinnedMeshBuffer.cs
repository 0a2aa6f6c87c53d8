using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The mesh a renderer draws when it skins on the CPU: its own positions and normals, rewritten each draw, and the
/// source's texture coordinates, colours and triangles shared (copied again only when the source changes).
/// </summary>
internal sealed class SkinnedMeshBuffer
{
    readonly Mesh _mesh = new() { name = "skinned" };
    Mesh? _source;
    int _sourceVersion = -1;
    Vector3[] _positions = [];
    Vector3[] _normals = [];

    public Mesh Skin(Mesh source, ReadOnlySpan<Matrix4x4> skin)
    {
        if (!ReferenceEquals(source, _source) || source.Version != _sourceVersion)
            Rebind(source);
        SkinningMath.Apply(source, skin, _positions, _normals);
        _mesh.vertices = _positions;
        return _mesh;
    }

    void Rebind(Mesh source)
    {
        int n = source.vertexCount;
        _positions = new Vector3[n];
        _normals = source.normals.Length == n ? new Vector3[n] : [];
        _mesh.Clear();
        _mesh.vertices = _positions;
        _mesh.normals = _normals;
        _mesh.uv = source.uv;
        _mesh.uv2 = source.uv2;
        _mesh.colors = source.colors;
        _mesh.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++)
            _mesh.SetTriangles(source.GetTriangles(s), s);
        (_source, _sourceVersion) = (source, source.Version);
    }
}
