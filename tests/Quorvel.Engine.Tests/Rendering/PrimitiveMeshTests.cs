/*
 * Checks that six primitive shapes have the expected size, are centred on the origin, carry one
 * normal and one UV per vertex, and have triangles that face outwards.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Shapes_have_their_size_and_every_triangle_faces_out(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Mesh.CreatePrimitive(type);
        var (min, max) = mesh.bounds;
        Assert.Equal(new Vector3(x, y, z), max - min, new ApproximateVector(1e-4f));
        Assert.Equal(Vector3.Zero, (min + max) * 0.5f, new ApproximateVector(1e-4f));
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);

        var v = mesh.vertices;
        var n = mesh.normals;
        var tris = mesh.triangles;
        Assert.NotEmpty(tris);
        for (int i = 0; i < tris.Length; i += 3)
        {
            // Clockwise seen from outside: the cross product of the edges points along the surface normals.
            var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            // The sum need not be normalised, since only the sign of the dot product counts. A
            // triangle without area gives 0 and fails too.
            var normal = n[tris[i]] + n[tris[i + 1]] + n[tris[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{type} triangle {i / 3} winds inwards");
        }
    }

    sealed class ApproximateVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must therefore share a hash code. A hash
        /// of the coordinates would differ between them, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
