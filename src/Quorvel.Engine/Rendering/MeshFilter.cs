using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component, IMeshRendererContent
{
    [Serialized] Mesh? _mesh;
    bool _ownsMesh;
    MeshBoundsCache _bounds;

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

    bool IMeshRendererContent.TryGetLocalBounds(out Bounds local) => _bounds.TryGet(_mesh, out local);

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
