namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A factor on each particle's start size, by the particle's normalised age; per axis with
    /// <see cref="separateAxes"/> (<see cref="size"/> is then x).</summary>
    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size = new(1f);
        public bool separateAxes;
        public MinMaxCurve y = new(1f);
        public MinMaxCurve z = new(1f);
    }
}
