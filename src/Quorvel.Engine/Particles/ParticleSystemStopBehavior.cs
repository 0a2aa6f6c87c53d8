namespace Quorvel.Engine;

/// <summary>What <see cref="ParticleSystem.Stop(bool, ParticleSystemStopBehavior)"/> does with live particles.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Live particles and clear them at once.</summary>
    StopEmittingAndClear,
    /// <summary>Live particles play out their lifetimes.</summary>
    StopEmitting,
}
