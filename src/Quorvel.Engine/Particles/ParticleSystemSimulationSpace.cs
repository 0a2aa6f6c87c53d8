namespace Quorvel.Engine;

/// <summary>Where particles live once emitted: moving with the system's object, or left behind in the world.</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}
