/*
 * Pairs a start point with a direction that the constructor and the setter both normalise, so
 * GetPoint's distance is a true length.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/> (always unit length).</summary>
public struct Ray
{
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Normalized(direction);
    }

    public Vector3 origin { get; set; }

    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    /// <summary>
    /// A zero vector stays zero, because dividing by its length would give NaN; (3, 0, 4) becomes
    /// (0.6, 0, 0.8).
    /// </summary>
    static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    public override readonly string ToString()
        => FormattableString.Invariant($"Origin: ({origin.X:F2}, {origin.Y:F2}, {origin.Z:F2}), Dir: ({_direction.X:F2}, {_direction.Y:F2}, {_direction.Z:F2})");
}
