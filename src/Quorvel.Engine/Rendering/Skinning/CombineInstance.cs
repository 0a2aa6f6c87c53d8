using System.Numerics;

namespace Quorvel.Engine;

/// <summary>One part of a <see cref="Mesh.CombineMeshes"/>: a mesh, which of its sub-meshes, and where it goes.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;

    /// <summary>Applied to the part's vertices when the combine uses matrices.</summary>
    public Matrix4x4 transform;

    public CombineInstance()
    {
        transform = Matrix4x4.Identity;
    }
}
