namespace Quorvel.Engine.Internal;

/// <summary>
/// The local bounds of a mesh, computed from its vertices and kept until the mesh or its version changes: a mesh's
/// own bounds are only as fresh as its last RecalculateBounds, and renderers and colliders ask every frame.
/// </summary>
internal struct MeshBoundsCache
{
    Mesh? _of;
    int _version;
    Bounds _bounds;

    /// <summary>The bounds of <paramref name="mesh"/>; false for none or an empty mesh.</summary>
    public bool TryGet(Mesh? mesh, out Bounds bounds)
    {
        bounds = default;
        if (mesh is null || mesh.vertexCount == 0)
            return false;
        if (!ReferenceEquals(mesh, _of) || mesh.Version != _version)
        {
            var vertices = mesh.vertices;
            var b = new Bounds(vertices[0], default);
            for (int i = 1; i < vertices.Length; i++)
                b.Encapsulate(vertices[i]);
            _bounds = b;
            _of = mesh;
            _version = mesh.Version;
        }
        bounds = _bounds;
        return true;
    }
}
