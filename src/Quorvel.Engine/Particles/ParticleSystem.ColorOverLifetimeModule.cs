namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A colour that multiplies each particle's start colour, by the particle's normalised age.</summary>
    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = new(Color.white);
    }
}
