/*
 * Turns five strength levels into ready waveforms once, in the constructor that Build calls. In
 * each pattern the two arrays must keep the same length, since Android pairs them index by index
 * and rejects a mismatch.
 */
namespace Quorvel.Client;

/// <summary>The waveform of every typed vibration, built from the five levels.</summary>
internal sealed class VibratePatterns
{
    VibratePatterns(VibrateLevel light, VibrateLevel medium, VibrateLevel heavy, VibrateLevel rigid, VibrateLevel soft)
    {
        LightImpact = Single(light);
        MediumImpact = Single(medium);
        HeavyImpact = Single(heavy);
        RigidImpact = Single(rigid);
        SoftImpact = Single(soft);
        // A light pulse, a gap as long as that pulse, then a heavy one: light (20, 40) and heavy
        // (60, 255) give timings 0, 20, 20, 60 and amplitudes 0, 40, 0, 255.
        Success = new([0, light.Duration, light.Duration, heavy.Duration], [0, light.Amplitude, 0, heavy.Amplitude]);
        Warning = new([0, heavy.Duration, light.Duration, medium.Duration], [0, heavy.Amplitude, 0, medium.Amplitude]);
        Failure = new(
            [0, medium.Duration, light.Duration, medium.Duration, light.Duration, heavy.Duration, light.Duration, light.Duration],
            [0, medium.Amplitude, 0, medium.Amplitude, 0, heavy.Amplitude, 0, light.Amplitude]);
        Skill = new([0, light.Duration, medium.Duration], [0, 0, medium.Amplitude]);
    }

    public VibratePattern LightImpact { get; }
    public VibratePattern MediumImpact { get; }
    public VibratePattern HeavyImpact { get; }
    public VibratePattern RigidImpact { get; }
    public VibratePattern SoftImpact { get; }
    public VibratePattern Success { get; }
    public VibratePattern Warning { get; }
    public VibratePattern Failure { get; }
    public VibratePattern Skill { get; }

    public static VibratePatterns Build(VibrateLevel light, VibrateLevel medium, VibrateLevel heavy, VibrateLevel rigid, VibrateLevel soft)
        => new(light, medium, heavy, rigid, soft);

    /// <summary>
    /// The zero-length off segment puts the pulse in the first on position, so it starts without a
    /// pause.
    /// </summary>
    static VibratePattern Single(VibrateLevel level) => new([0, level.Duration], [0, level.Amplitude]);
}
