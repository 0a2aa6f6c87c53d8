using System.Numerics;

namespace Quorvel.Tools.SampleModels;

/// <summary>
/// Geometry being put together for one glTF primitive (glTF's own axes: right-handed, +y up, counter-clockwise
/// fronts): flat-shaded boxes, each bound wholly to one joint.
/// </summary>
internal sealed class ShapeBuffer
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<int> Joints = [];
    public readonly List<ushort> Indices = [];

    /// <summary>A box between two corners, split into <paramref name="slices"/> along y so a bent limb has vertices to bend.</summary>
    public void Box(Vector3 min, Vector3 max, int joint = 0, int slices = 1)
    {
        float step = (max.Y - min.Y) / slices;
        for (int s = 0; s < slices; s++)
        {
            var lo = min with { Y = min.Y + step * s };
            var hi = max with { Y = min.Y + step * (s + 1) };
            Faces(lo, hi, joint, bottom: s == 0, top: s == slices - 1);
        }
    }

    void Faces(Vector3 lo, Vector3 hi, int joint, bool bottom, bool top)
    {
        Quad(new(hi.X, lo.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, lo.Y, hi.Z), Vector3.UnitX, joint);
        Quad(new(lo.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(lo.X, hi.Y, lo.Z), new(lo.X, lo.Y, lo.Z), -Vector3.UnitX, joint);
        Quad(new(lo.X, lo.Y, hi.Z), new(hi.X, lo.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), Vector3.UnitZ, joint);
        Quad(new(hi.X, lo.Y, lo.Z), new(lo.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), -Vector3.UnitZ, joint);
        if (top)
            Quad(new(lo.X, hi.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, hi.Y, lo.Z), new(lo.X, hi.Y, lo.Z), Vector3.UnitY, joint);
        if (bottom)
            Quad(new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z), -Vector3.UnitY, joint);
    }

    /// <summary>Four corners counter-clockwise seen from the side <paramref name="normal"/> points to.</summary>
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, int joint)
    {
        var first = (ushort)Positions.Count;
        foreach (var p in new[] { a, b, c, d })
        {
            Positions.Add(p);
            Normals.Add(normal);
            Joints.Add(joint);
        }
        // Corners are listed so that a-b-c turns the right way whatever the face; check and flip if not.
        bool facing = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0;
        ushort[] order = facing ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        foreach (var o in order)
            Indices.Add((ushort)(first + o));
    }
}
