/*
 * Supplies colours to the particle system: start colours are read at the cycle's normalised time,
 * over-lifetime colours at the particle's normalised age. The constructors set the mode together
 * with the fields it reads, and `Evaluate` chooses by mode alone. Assigning a gradient or a bound
 * later therefore has no effect until the mode matches.
 */
namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// A colour a module reads: a colour, a gradient over normalised time, or random between two of either.
    /// <see cref="colorMax"/> and <see cref="gradientMax"/> are the same fields as <see cref="color"/> and <see cref="gradient"/>.
    /// </summary>
    [Serializable]
    public sealed class MinMaxGradient
    {
        public ParticleSystemGradientMode mode;
        public Color color = Color.white;
        public Color colorMin = Color.white;
        public Gradient? gradient;
        public Gradient? gradientMin;

        public MinMaxGradient() { }

        /// <summary>
        /// Leaves the mode at its default value.
        /// </summary>
        public MinMaxGradient(Color color) => this.color = color;

        public MinMaxGradient(Color min, Color max)
        {
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            color = max;
        }

        public MinMaxGradient(Gradient gradient)
        {
            mode = ParticleSystemGradientMode.Gradient;
            this.gradient = gradient;
        }

        public MinMaxGradient(Gradient min, Gradient max)
        {
            mode = ParticleSystemGradientMode.TwoGradients;
            gradientMin = min;
            gradient = max;
        }

        public static implicit operator MinMaxGradient(Color color) => new(color);

        public Color colorMax { get => color; set => color = value; }

        public Gradient? gradientMax { get => gradient; set => gradient = value; }

        /// <summary>
        /// A missing gradient counts as white, which leaves a start colour unchanged when
        /// multiplied in. With two colours, a lerp of 0.25 lands a quarter of the way from
        /// `colorMin` to `color`; the default of 1 gives the upper bound. The fraction is not
        /// clamped, so callers keep it within 0 to 1.
        /// </summary>
        public Color Evaluate(float time, float lerp = 1f) => mode switch
        {
            ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, color, lerp),
            ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
            ParticleSystemGradientMode.TwoGradients => Color.LerpUnclamped(gradientMin?.Evaluate(time) ?? Color.white, gradient?.Evaluate(time) ?? Color.white, lerp),
            _ => color,
        };
    }
}
