namespace Quorvel.Client;

/// <summary>
/// What the platform classes need from the rest of the framework, wired by the host at boot: saving the
/// preferences file, and the UI canvas's reference height. The defaults keep the classes usable on their own.
/// </summary>
internal static class PlatformEnvironment
{
    /// <summary>Writes the preferences file; the forced quit saves before the process ends.</summary>
    public static Action SavePreferences = () => { };

    /// <summary>Reference height of the UI canvas in UI units (the canvas scaler's value; 1334 before boot sets it).</summary>
    public static Func<float> UIReferenceHeight = () => 1334f;
}
