using System.Numerics;

namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// The settings every particle system has: how long one cycle of emission lasts and whether it repeats, the
    /// start values each particle gets (start values with curves are read at the cycle's normalised time), gravity,
    /// where particles live, and the clock.
    /// </summary>
    [Serializable]
    public sealed class MainModule
    {
        /// <summary>Seconds of one emission cycle.</summary>
        public float duration = 5f;
        public bool loop = true;
        /// <summary>Seconds from Play to the first emission.</summary>
        public MinMaxCurve startDelay = new(0f);
        /// <summary>Seconds a particle lives.</summary>
        public MinMaxCurve startLifetime = new(5f);
        /// <summary>Units a second along the shape's direction.</summary>
        public MinMaxCurve startSpeed = new(5f);
        /// <summary>Use <see cref="startSizeX"/>, <see cref="startSizeY"/> and <see cref="startSizeZ"/> instead of <see cref="startSize"/>.</summary>
        public bool startSize3D;
        public MinMaxCurve startSize = new(1f);
        public MinMaxCurve startSizeX = new(1f);
        public MinMaxCurve startSizeY = new(1f);
        public MinMaxCurve startSizeZ = new(1f);
        /// <summary>Degrees around the view axis.</summary>
        public MinMaxCurve startRotation = new(0f);
        public MinMaxGradient startColor = new(Color.white);
        /// <summary>Scales the world's gravity of 9.81 units a second squared, downward.</summary>
        public MinMaxCurve gravityModifier = new(0f);
        public ParticleSystemSimulationSpace simulationSpace;
        /// <summary>Scales the system's clock.</summary>
        public float simulationSpeed = 1f;
        /// <summary>Runs on real time, unaffected by the global time scale.</summary>
        public bool useUnscaledTime;
        /// <summary>Plays whenever the object becomes active.</summary>
        public bool playOnAwake = true;
        public int maxParticles = 1000;

        /// <summary>The start size as a vector: per axis, or the single size on all three.</summary>
        internal Vector3 StartSizeAt(float time, float lerp)
        {
            if (!startSize3D)
                return new Vector3(startSize.Evaluate(time, lerp));
            return new Vector3(startSizeX.Evaluate(time, lerp), startSizeY.Evaluate(time, lerp), startSizeZ.Evaluate(time, lerp));
        }
    }
}
