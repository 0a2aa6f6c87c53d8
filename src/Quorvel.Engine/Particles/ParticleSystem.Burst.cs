namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A number of particles emitted at once at a time of the cycle, once or repeated.</summary>
    [Serializable]
    public sealed class Burst
    {
        /// <summary>Seconds into the cycle.</summary>
        public float time;
        public MinMaxCurve count = new(30f);
        /// <summary>How many times it fires in a cycle; 0 repeats until the cycle ends.</summary>
        public int cycleCount = 1;
        /// <summary>Seconds between repeats.</summary>
        public float repeatInterval = 0.01f;
        /// <summary>Chance from 0 to 1 that a repeat fires.</summary>
        public float probability = 1f;

        public Burst() { }

        public Burst(float time, float count)
        {
            this.time = time;
            this.count = new MinMaxCurve(count);
        }

        public Burst(float time, float minCount, float maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
        {
            this.time = time;
            count = new MinMaxCurve(minCount, maxCount);
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
        }
    }
}
