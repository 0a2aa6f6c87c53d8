using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component, IMeshRendererContent
{
    [Serialized] Mesh? _mesh;
    bool _ownsMesh;
    Mesh? _boundsOf;
    int _boundsVersion = -1;
    Bounds _localBounds;

    /// <summary>The mesh, possibly shared with other objects.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This object's own copy of the mesh, made on first use, so editing it leaves other users alone.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is not null && !_ownsMesh)
            {
                _mesh = MeshCopy.Of(_mesh);
                _ownsMesh = true;
            }
            return _mesh;
        }
        set => sharedMesh = value;
    }

    bool IMeshRendererContent.IsOpaque => true;

    bool IMeshRendererContent.TryGetLocalBounds(out Bounds local)
    {
        local = default;
        var m = _mesh;
        if (m is null || m.vertexCount == 0)
            return false;
        // Computed here from the vertices: a mesh's own bounds are only as fresh as its last RecalculateBounds.
        if (!ReferenceEquals(m, _boundsOf) || m.Version != _boundsVersion)
        {
            var vertices = m.vertices;
            var b = new Bounds(vertices[0], default);
            for (int i = 1; i < vertices.Length; i++)
                b.Encapsulate(vertices[i]);
            _localBounds = b;
            _boundsOf = m;
            _boundsVersion = m.Version;
        }
        local = _localBounds;
        return true;
    }

    void IMeshRendererContent.Draw(IWorldCanvas canvas, MeshRenderer renderer, Camera camera)
    {
        var m = _mesh;
        if (m is null)
            return;
        var matrix = renderer.DrawMatrix();
        int materials = renderer.MaterialCount;
        if (materials == 0)
        {
            for (int s = 0; s < m.subMeshCount; s++)
                canvas.DrawMesh(m, s, null, matrix);
            return;
        }
        int count = Math.Min(materials, m.subMeshCount);
        for (int s = 0; s < count; s++)
            canvas.DrawMesh(m, s, renderer.MaterialAt(s), matrix);
    }
}
