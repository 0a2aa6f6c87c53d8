namespace Quorvel.Engine;

/// <summary>
/// Stand-in for the class "android.os.VibrationEffect" (API level 26 and later): <c>createOneShot</c>,
/// <c>createWaveform</c> with and without amplitudes, <c>createPredefined</c> (API level 29 and later) and the
/// amplitude and effect constants. It checks its arguments as Android does and raises
/// java.lang.IllegalArgumentException for what Android refuses, so a bad call fails here as it would on a phone.
/// </summary>
public sealed class VibrationEffectStandIn : JavaStandIn
{
    public const string JavaClassName = "android.os.VibrationEffect";
    public const int DEFAULT_AMPLITUDE = -1;
    public const int EFFECT_CLICK = 0;
    public const int EFFECT_DOUBLE_CLICK = 1;
    public const int EFFECT_TICK = 2;
    public const int EFFECT_HEAVY_CLICK = 5;

    static readonly int[] PredefinedEffects = [EFFECT_CLICK, EFFECT_DOUBLE_CLICK, EFFECT_TICK, EFFECT_HEAVY_CLICK];

    public VibrationEffectStandIn(int sdkInt) : base(JavaClassName)
    {
        Field("DEFAULT_AMPLITUDE", () => DEFAULT_AMPLITUDE);
        Field("EFFECT_CLICK", () => EFFECT_CLICK);
        Field("EFFECT_DOUBLE_CLICK", () => EFFECT_DOUBLE_CLICK);
        Field("EFFECT_TICK", () => EFFECT_TICK);
        Field("EFFECT_HEAVY_CLICK", () => EFFECT_HEAVY_CLICK);
        Method<VibrationEffectValue, long, int>("createOneShot", CreateOneShot);
        // The null check must come first: arguments are evaluated left to right, so
        // DefaultAmplitudes never sees null and the caller gets a Java exception, not a .NET one.
        // Timings [0, 100, 50, 200] get amplitudes [0, -1, 0, -1].
        Method<VibrationEffectValue, long[], int>("createWaveform", (timings, repeat) => CreateWaveform(timings ?? throw JavaException.NullPointer("timings"), DefaultAmplitudes(timings), repeat));
        Method<VibrationEffectValue, long[], int[], int>("createWaveform", CreateWaveform);
        // Below level 29 the method stays undeclared, so calling it raises NoSuchMethodError,
        // while the EFFECT_ fields remain readable.
        if (sdkInt >= 29)
            Method<VibrationEffectValue, int>("createPredefined", CreatePredefined);
    }

    static VibrationEffectValue CreateOneShot(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0)
            throw JavaException.IllegalArgument($"timing must be positive (duration={milliseconds})");
        // Zero is refused here, though CreateWaveform accepts it for a silent segment; -1 and 1 to
        // 255 pass.
        if (amplitude < DEFAULT_AMPLITUDE || amplitude == 0 || amplitude > 255)
            throw JavaException.IllegalArgument($"amplitude must either be DEFAULT_AMPLITUDE, or between 1 and 255 inclusive (amplitude={amplitude})");
        return VibrationEffectValue.OneShot(milliseconds, amplitude);
    }

    static VibrationEffectValue CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        if (timings is null || amplitudes is null)
            throw JavaException.NullPointer(timings is null ? "timings" : "amplitudes");
        if (timings.Length != amplitudes.Length)
            throw JavaException.IllegalArgument($"timing and amplitude arrays must be of equal length (timings.length={timings.Length}, amplitudes.length={amplitudes.Length})");
        if (timings.Any(t => t < 0))
            throw JavaException.IllegalArgument("timings must all be >= 0");
        // This also stops empty arrays, which pass both checks above.
        if (!timings.Any(t => t > 0))
            throw JavaException.IllegalArgument("at least one timing must be non-zero");
        if (amplitudes.Any(a => a < DEFAULT_AMPLITUDE || a > 255))
            throw JavaException.IllegalArgument("amplitudes must all be DEFAULT_AMPLITUDE or between 0 and 255");
        // With three timings, -1 (play once) and 0 to 2 pass, while 3 is refused.
        if (repeat < -1 || repeat >= timings.Length)
            throw JavaException.IllegalArgument($"repeat index must be within the bounds of the timings array (timings.length={timings.Length}, index={repeat})");
        // The value keeps these same array instances, so writing to them later would change the
        // effect and its logged text.
        return VibrationEffectValue.Waveform(timings, amplitudes, repeat);
    }

    static VibrationEffectValue CreatePredefined(int effectId)
    {
        // Membership is tested, not a range: 0, 1, 2 and 5 pass, but 3 and 4 are refused.
        if (!PredefinedEffects.Contains(effectId))
            throw JavaException.IllegalArgument($"Unknown prebaked effect type (value={effectId})");
        return VibrationEffectValue.Predefined(effectId);
    }

    /// <summary>Without amplitudes Android plays the "on" segments (odd indexes) at the device default.</summary>
    static int[] DefaultAmplitudes(long[] timings)
        => timings.Select((_, i) => i % 2 == 0 ? 0 : DEFAULT_AMPLITUDE).ToArray();
}
