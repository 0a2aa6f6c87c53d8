using System.Numerics;

namespace Quorvel.Tools.Build.Models;

/// <summary>
/// glTF is right-handed (+y up, +z forward, counter-clockwise front faces, texture rows from the top); the engine is
/// left-handed with clockwise front faces and texture coordinates from the bottom. Mirroring x converts every
/// quantity; triangle winding flips with it.
/// </summary>
internal static class Handedness
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m) => Mirror * m * Mirror;

    public static Vector2 TextureCoordinate(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
