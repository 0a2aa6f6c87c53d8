namespace Quorvel.Engine;

public enum ForceMode
{
    /// <summary>A force over the step (mass matters).</summary>
    Force = 0,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>An acceleration over the step (mass ignored).</summary>
    Acceleration = 5,
}
