namespace Quorvel.Engine;

/// <summary>
/// Stand-in for the Android vibrator service ("vibrator" from the activity's <c>getSystemService</c>):
/// <c>hasVibrator</c>, <c>hasAmplitudeControl</c> and <c>vibrate(VibrationEffect)</c> from API level 26,
/// the plain <c>vibrate(long)</c> and <c>vibrate(long[], int)</c>, and <c>cancel</c>. The desktop has no motor:
/// what would play is kept in <see cref="Playing"/> (cleared by cancel), and nothing plays when
/// <see cref="HasVibrator"/> is false, as on a phone without one.
/// </summary>
public sealed class VibratorStandIn : JavaStandIn
{
    public const string JavaClassName = "android.os.SystemVibrator";

    public VibratorStandIn(int sdkInt) : base(JavaClassName)
    {
        Method("hasVibrator", () => HasVibrator);
        VoidMethod<long>("vibrate", milliseconds => Play($"{milliseconds} ms"));
        VoidMethod<long[], int>("vibrate", VibratePattern);
        VoidMethod("cancel", () => Playing = null);
        if (sdkInt >= 26)
        {
            Method("hasAmplitudeControl", () => HasAmplitudeControl);
            VoidMethod<VibrationEffectValue>("vibrate", effect => Play((effect ?? throw JavaException.NullPointer("effect")).ToString()));
        }
    }

    /// <summary>Whether the simulated phone has a vibration motor.</summary>
    public bool HasVibrator { get; set; } = true;

    /// <summary>Whether the motor can vary its strength.</summary>
    public bool HasAmplitudeControl { get; set; } = true;

    /// <summary>The vibration started last and not cancelled, as text; null when still.</summary>
    public string? Playing { get; private set; }

    /// <summary>Short vibrations the engine itself was asked for (<see cref="DeviceVibration.Vibrate"/>).</summary>
    public int EngineVibrationCount { get; private set; }

    internal void VibrateFromEngine()
    {
        EngineVibrationCount++;
        Play("engine short vibration");
    }

    void VibratePattern(long[] pattern, int repeat)
    {
        if (pattern is null)
            throw JavaException.NullPointer("pattern");
        if (repeat < -1 || repeat >= pattern.Length)
            throw new JavaException("java.lang.ArrayIndexOutOfBoundsException", $"length={pattern.Length}; index={repeat}");
        Play($"pattern [{string.Join(", ", pattern)}] repeat {repeat}");
    }

    void Play(string what)
    {
        if (HasVibrator)
            Playing = what;
    }
}
