/*
 * Duplicates a mesh by cloning its arrays, so editing the copy's vertices or indices leaves the
 * source untouched.
 */
namespace Quorvel.Engine.Internal;

internal static class MeshCopy
{
    /// <summary>A deep copy with every array and sub-mesh duplicated.</summary>
    public static Mesh Of(Mesh source)
    {
        var copy = new Mesh
        {
            name = source.name + " Instance",
            vertices = (System.Numerics.Vector3[])source.vertices.Clone(),
            normals = (System.Numerics.Vector3[])source.normals.Clone(),
            uv = (System.Numerics.Vector2[])source.uv.Clone(),
            uv2 = (System.Numerics.Vector2[])source.uv2.Clone(),
            colors = (Color[])source.colors.Clone(),
            boneWeights = (BoneWeight[])source.boneWeights.Clone(),
            bindposes = (System.Numerics.Matrix4x4[])source.bindposes.Clone(),
        };
        // The count is set first, then each sub-mesh receives its own cloned index array.
        copy.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++)
            copy.SetTriangles((int[])source.GetTriangles(s).Clone(), s);
        // Bounds are recomputed from the copied vertices, but a source whose bounds are still
        // default yields a copy with default bounds.
        if (source.bounds != default)
            copy.RecalculateBounds();
        return copy;
    }
}
