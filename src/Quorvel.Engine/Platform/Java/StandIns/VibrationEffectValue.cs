namespace Quorvel.Engine;

/// <summary>
/// A vibration effect object made by the "android.os.VibrationEffect" stand-in: a one-shot, a waveform or a
/// predefined effect. It carries what the vibrator would play; the call logs show it in a readable form.
/// </summary>
public sealed class VibrationEffectValue : JavaStandIn
{
    VibrationEffectValue(string kind, long[] timings, int[] amplitudes, int repeat, int effectId)
        : base(VibrationEffectStandIn.JavaClassName)
    {
        Kind = kind;
        Timings = timings;
        Amplitudes = amplitudes;
        Repeat = repeat;
        EffectId = effectId;
    }

    /// <summary>"OneShot", "Waveform" or "Prebaked".</summary>
    public string Kind { get; }

    /// <summary>Segment lengths in milliseconds (off, on, off, ...; a one-shot has one segment).</summary>
    public long[] Timings { get; }

    /// <summary>Amplitude per segment, 0 off, 1..255, or -1 for the device default.</summary>
    public int[] Amplitudes { get; }

    /// <summary>Index to repeat from, or -1 to play once.</summary>
    public int Repeat { get; }

    /// <summary>The predefined effect id of a "Prebaked" effect, otherwise -1.</summary>
    public int EffectId { get; }

    internal static VibrationEffectValue OneShot(long milliseconds, int amplitude)
        => new("OneShot", [milliseconds], [amplitude], -1, -1);

    internal static VibrationEffectValue Waveform(long[] timings, int[] amplitudes, int repeat)
        => new("Waveform", timings, amplitudes, repeat, -1);

    internal static VibrationEffectValue Predefined(int effectId) => new("Prebaked", [], [], -1, effectId);

    public override string ToString() => Kind switch
    {
        "OneShot" => $"OneShot({Timings[0]}, {Amplitudes[0]})",
        "Waveform" => $"Waveform([{string.Join(", ", Timings)}], [{string.Join(", ", Amplitudes)}], {Repeat})",
        _ => $"Prebaked({EffectId})",
    };
}
