using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A collider shaped by a mesh (its own, or the <see cref="MeshFilter"/>'s on the object when none is set):
/// rays hit its triangles; casts, overlaps and contacts use the mesh's bounds as a box turned with the object.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Serialized] Mesh? _sharedMesh;
    MeshBoundsCache _bounds;

    public Mesh? sharedMesh { get => _sharedMesh; set { _sharedMesh = value; SettingsChanged(); } }

    Mesh? CurrentMesh => _sharedMesh ?? (HasOwner ? gameObject.GetComponent<MeshFilter>()?.sharedMesh : null);

    internal override WorldShape ComputeShape(Transform t)
    {
        var local = LocalBounds();
        return WorldShape.Box(t.TransformPoint(local.center), t.rotation, local.extents * t.lossyScale);
    }

    Bounds LocalBounds() => _bounds.TryGet(CurrentMesh, out var local) ? local : default;

    internal override bool RaycastShape(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = CurrentMesh;
        if (m is null || m.vertexCount == 0)
            return false;
        // Cheap rejection by the turned bounds first (a ray from inside them may still hit a triangle).
        if (ShapeMath.Distance(shape, origin, out _) > 0f && !ShapeMath.RayBox(origin, direction, shape, shape.Half, maxDistance, out _, out _))
            return false;
        var toLocal = transform.worldToLocalMatrix;
        // The local ray keeps the world ray's parameter: a point at distance t stays at parameter t.
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var vertices = m.vertices;
        float best = maxDistance;
        bool found = false;
        Vector3 bestNormal = default;
        for (int s = 0; s < m.subMeshCount; s++)
        {
            var indices = m.GetTriangles(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                    continue;
                if (ShapeMath.RayTriangle(o, d, vertices[a], vertices[b], vertices[c], out float t, out var n) && t <= best)
                {
                    best = t;
                    bestNormal = n;
                    found = true;
                }
            }
        }
        if (!found)
            return false;
        distance = best;
        // Normals go to world space by the transpose of the inverse.
        var world = Vector3.TransformNormal(bestNormal, Matrix4x4.Transpose(toLocal));
        normal = ShapeQueries.SafeNormal(world, -direction);
        if (Vector3.Dot(normal, direction) > 0f)
            normal = -normal;
        return true;
    }
}
