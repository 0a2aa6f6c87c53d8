namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// A number a module reads: a constant, a curve over normalised time, or random between two of either
    /// (one random fraction per particle, so a particle keeps its place between the bounds). <see cref="constantMax"/>
    /// and <see cref="curveMax"/> are the upper bounds of the random modes and the same fields as
    /// <see cref="constant"/> and <see cref="curve"/>. In data: <c>{"constant": 2}</c>,
    /// <c>{"mode": "TwoConstants", "constantMin": 1, "constant": 3}</c>, <c>{"mode": "Curve", "curve": {"keys": [...]}, "curveMultiplier": 2}</c>.
    /// </summary>
    [Serializable]
    public sealed class MinMaxCurve
    {
        public ParticleSystemCurveMode mode;
        public float constant;
        public float constantMin;
        public AnimationCurve? curve;
        public AnimationCurve? curveMin;
        public float curveMultiplier = 1f;

        public MinMaxCurve() { }

        public MinMaxCurve(float constant) => this.constant = constant;

        public MinMaxCurve(float min, float max)
        {
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constant = max;
        }

        public MinMaxCurve(float multiplier, AnimationCurve curve)
        {
            mode = ParticleSystemCurveMode.Curve;
            curveMultiplier = multiplier;
            this.curve = curve;
        }

        public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
        {
            mode = ParticleSystemCurveMode.TwoCurves;
            curveMultiplier = multiplier;
            curveMin = min;
            curve = max;
        }

        public static implicit operator MinMaxCurve(float constant) => new(constant);

        public float constantMax { get => constant; set => constant = value; }

        public AnimationCurve? curveMax { get => curve; set => curve = value; }

        /// <summary>True in the modes that pick between two bounds.</summary>
        public bool IsRandom => mode is ParticleSystemCurveMode.TwoConstants or ParticleSystemCurveMode.TwoCurves;

        /// <summary>The value at <paramref name="time"/> (0 to 1) for a particle whose random fraction is <paramref name="lerp"/>.</summary>
        public float Evaluate(float time, float lerp = 1f) => mode switch
        {
            ParticleSystemCurveMode.TwoConstants => MathUtil.LerpUnclamped(constantMin, constant, lerp),
            ParticleSystemCurveMode.Curve => (curve?.Evaluate(time) ?? 0f) * curveMultiplier,
            ParticleSystemCurveMode.TwoCurves => MathUtil.LerpUnclamped(curveMin?.Evaluate(time) ?? 0f, curve?.Evaluate(time) ?? 0f, lerp) * curveMultiplier,
            _ => constant,
        };

    }
}
