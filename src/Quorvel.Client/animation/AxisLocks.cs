using System.Numerics;

namespace Quorvel.Client;

/// <summary>Path tweens' axis locks: a component of exactly 1 keeps the object where it is on that axis.</summary>
internal static class AxisLocks
{
    public static bool Any(Vector3 locks) => locks.X == 1f || locks.Y == 1f || locks.Z == 1f;

    public static void Apply(Vector3 locks, Vector3 current, ref Vector3 from, ref Vector3 to)
    {
        if (locks.X == 1f) from.X = to.X = current.X;
        if (locks.Y == 1f) from.Y = to.Y = current.Y;
        if (locks.Z == 1f) from.Z = to.Z = current.Z;
    }
}
