namespace Quorvel.Engine;

/// <summary>How a <see cref="ParticleSystemRenderer"/> draws each particle.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    /// <summary>Facing the camera, stretched along the particle's movement (sparks, streaks).</summary>
    Stretch,
}
