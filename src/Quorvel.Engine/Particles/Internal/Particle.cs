using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>One live particle, in the system's simulation space. The "current" values are refreshed each step so
/// drawing only reads.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 StartSize;
    public Color StartColor;
    public float StartRotation;
    public float Lifetime;
    public float Age;
    /// <summary>The particle's own random fraction, so random-between modes keep it at one place between the bounds.</summary>
    public float Random;
    public float StartFrame;

    public Vector3 Size;
    public Color Color;
    public float Rotation;
    public int Frame;
}
