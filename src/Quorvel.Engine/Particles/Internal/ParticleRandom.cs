using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>A small seeded generator (xorshift), so a system with a fixed seed plays the same every time and
/// drawing numbers allocates nothing.</summary>
internal struct ParticleRandom(uint seed)
{
    uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A fraction in [0, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>A direction spread evenly over the sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A point spread evenly over the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(Next());
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
