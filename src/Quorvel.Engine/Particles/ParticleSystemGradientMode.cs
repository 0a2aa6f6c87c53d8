namespace Quorvel.Engine;

/// <summary>How a <see cref="ParticleSystem.MinMaxGradient"/> gives its colour.</summary>
public enum ParticleSystemGradientMode
{
    Color,
    Gradient,
    /// <summary>Random between two colours.</summary>
    TwoColors,
    /// <summary>Random between two gradients, evaluated at the same time.</summary>
    TwoGradients,
}
