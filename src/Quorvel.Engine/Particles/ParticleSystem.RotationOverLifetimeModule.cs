namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A turning speed around the view axis, degrees a second, by the particle's normalised age.</summary>
    [Serializable]
    public sealed class RotationOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve z = new(0f);
    }
}
