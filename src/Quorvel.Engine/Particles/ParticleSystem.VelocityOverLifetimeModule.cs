namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A velocity added on top of each particle's own, by the particle's normalised age.</summary>
    [Serializable]
    public sealed class VelocityOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve x = new(0f);
        public MinMaxCurve y = new(0f);
        public MinMaxCurve z = new(0f);
        public ParticleSystemSimulationSpace space;
    }
}
