/*
 * Generates meshes for the built-in shapes by appending to four lists that one throwaway builder
 * instance holds per shape. Flat shapes go through Face, round ones through Lathe, which spins a
 * profile around the y axis, and Disc closes the cylinder's ends. These add vertices first, then
 * pass their indices to Triangle, which settles the winding, and ToMesh finally copies the lists
 * into a mesh.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Builds the built-in shapes, centred on the origin. Front faces wind clockwise seen from outside, which is
/// what the face normals from <see cref="Mesh.RecalculateNormals"/> and the backends expect.
/// </summary>
internal sealed class PrimitiveMeshes
{
    /// <summary>
    /// Steps around the y axis, 15 degrees each; rings store one vertex more than this.
    /// </summary>
    const int Segments = 24;

    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<int> _indices = new();

    public static Mesh Create(PrimitiveType type)
    {
        var b = new PrimitiveMeshes();
        switch (type)
        {
            case PrimitiveType.Cube: b.Cube(); break;
            case PrimitiveType.Plane: b.Grid(10f, 10); break;
            case PrimitiveType.Quad: b.Quad(); break;
            case PrimitiveType.Sphere: b.Lathe(Arc(0.5f, 0f, 90f, -90f, 16)); break;
            case PrimitiveType.Capsule: b.Lathe(CapsuleProfile()); break;
            case PrimitiveType.Cylinder: b.Cylinder(); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "Not a built-in shape.");
        }
        return b.ToMesh(type.ToString());
    }

    Mesh ToMesh(string name)
    {
        // Vertices go in before the bounds are recalculated, since the bounds are derived from
        // them.
        var mesh = new Mesh { name = name, vertices = _positions.ToArray() };
        mesh.normals = _normals.ToArray();
        mesh.uv = _uvs.ToArray();
        mesh.SetTriangles(_indices.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Appends to all three vertex lists together, so they stay the same length and the returned
    /// index is valid in each.
    /// </summary>
    int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle facing <paramref name="outward"/>; slivers of no area (at the poles) are left out.</summary>
    void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-12f)
            return;
        // The cross product points to the side the triangle faces, so swapping two corners turns
        // it round; callers may therefore list corners in either order.
        if (Vector3.Dot(face, outward) < 0f)
            (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A square face of edge <paramref name="size"/> seen from outside with <paramref name="up"/> as up.</summary>
    void Face(Vector3 center, Vector3 normal, Vector3 up, float size, int cells = 1)
    {
        // With normal -z and up +y this gives +x. The up vector must be perpendicular to the
        // normal, as a parallel one would give zero and collapse the face.
        var right = Vector3.Cross(up, -normal);
        int start = _positions.Count;
        for (int y = 0; y <= cells; y++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = y / (float)cells;
                Vertex(center + (right * (u - 0.5f) + up * (v - 0.5f)) * size, normal, new Vector2(u, v));
            }
        }
        // Each row holds one vertex more than it has cells: the plane's 10 cells need 11 per row,
        // 121 vertices in all, for 200 triangles.
        int row = cells + 1;
        for (int y = 0; y < cells; y++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i = start + y * row + x;
                Triangle(i, i + row, i + 1, normal);
                Triangle(i + 1, i + row, i + row + 1, normal);
            }
        }
    }

    void Cube()
    {
        Face(new(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 1f);
        Face(new(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY, 1f);
        Face(new(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY, 1f);
        Face(new(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY, 1f);
        // Here y is the normal, so z serves as up.
        Face(new(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ, 1f);
        Face(new(0, -0.5f, 0), -Vector3.UnitY, -Vector3.UnitZ, 1f);
    }

    void Grid(float size, int cells) => Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, size, cells);

    void Quad() => Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 1f);

    void Cylinder()
    {
        // The side's normals are horizontal, while the discs add rim vertices of their own with
        // vertical normals, which keeps the edges sharp in shading.
        Lathe([(0.5f, 1f, Vector2.UnitX), (0.5f, -1f, Vector2.UnitX)]);
        Disc(1f, Vector3.UnitY);
        Disc(-1f, -Vector3.UnitY);
    }

    void Disc(float y, Vector3 normal)
    {
        int center = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = _positions.Count;
        for (int j = 0; j <= Segments; j++)
        {
            float a = j * MathF.Tau / Segments;
            var (s, c) = MathF.SinCos(a);
            // The texture coordinates trace a circle of radius 0.5 around the texture's centre.
            Vertex(new Vector3(0.5f * c, y, 0.5f * s), normal, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int j = 0; j < Segments; j++)
            Triangle(center, first + j, first + j + 1, normal);
    }

    /// <summary>Revolves a profile (radius, height, normal in the radius-height plane), listed top to bottom, around the y axis.</summary>
    void Lathe(IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile)
    {
        int start = _positions.Count;
        int row = Segments + 1;
        float top = profile[0].Y, bottom = profile[^1].Y;
        foreach (var (radius, y, n) in profile)
        {
            // The last vertex repeats the first one's position with u = 1 instead of 0, so the
            // texture doesn't run backwards across the seam.
            for (int j = 0; j <= Segments; j++)
            {
                float a = j * MathF.Tau / Segments;
                var (s, c) = MathF.SinCos(a);
                var normal = Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s));
                // The v coordinate follows height, 1 at the top and 0 at the bottom, so the
                // profile's first and last heights must differ.
                Vertex(new Vector3(radius * c, y, radius * s), normal, new Vector2(j / (float)Segments, (y - bottom) / (top - bottom)));
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int j = 0; j < Segments; j++)
            {
                int a = start + i * row + j, b = a + 1, c = a + row, d = c + 1;
                // Corners a and b lie on the upper ring, c and d below them; their summed normals
                // tell Triangle which way is out.
                var outward = _normals[a] + _normals[b] + _normals[c] + _normals[d];
                Triangle(a, b, c, outward);
                Triangle(b, d, c, outward);
            }
        }
    }

    /// <summary>Points of a circle arc in the radius-height plane, from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> of elevation.</summary>
    static List<(float, float, Vector2)> Arc(float radius, float centerY, float fromDegrees, float toDegrees, int steps)
    {
        var points = new List<(float, float, Vector2)>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            // The sphere's 16 steps from 90 to -90 degrees are 11.25 degrees each, giving 17
            // points.
            float elevation = MathUtil.LerpUnclamped(fromDegrees, toDegrees, i / (float)steps) * MathUtil.Deg2Rad;
            var (s, c) = MathF.SinCos(elevation);
            points.Add((radius * c, centerY + radius * s, new Vector2(c, s)));
        }
        return points;
    }

    /// <summary>
    /// The arcs end and begin at elevation 0, at heights 0.5 and -0.5, so the strip Lathe builds
    /// between those two points is the straight wall. Total height is 2.
    /// </summary>
    static List<(float, float, Vector2)> CapsuleProfile()
    {
        var points = Arc(0.5f, 0.5f, 90f, 0f, 8);
        points.AddRange(Arc(0.5f, -0.5f, 0f, -90f, 8));
        return points;
    }
}
