namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>How many particles are born: a rate a second through the cycle, plus bursts.</summary>
    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles a second, read at the cycle's normalised time.</summary>
        public MinMaxCurve rateOverTime = new(10f);
        public Burst[] bursts = [];

        public int burstCount => bursts.Length;

        public void SetBursts(Burst[] value) => bursts = (Burst[])(value ?? []).Clone();

        public Burst GetBurst(int index) => bursts[index];

        public void SetBurst(int index, Burst burst) => bursts[index] = burst;
    }
}
