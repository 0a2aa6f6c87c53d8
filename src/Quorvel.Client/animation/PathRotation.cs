using System.Numerics;

namespace Quorvel.Client;

/// <summary>Rotations that turn an object's up direction along a path.</summary>
internal static class PathRotation
{
    /// <summary>The shortest rotation that takes the up axis onto <paramref name="direction"/> (a unit vector).</summary>
    public static Quaternion UpAlong(Vector3 direction)
    {
        var up = Vector3.UnitY;
        float dot = Vector3.Dot(up, direction);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
