using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Where sound goes: the platform's sound device when there is one, else a silent mixer that keeps the same time.
/// Either way the mix can be recorded (<see cref="AudioRecording"/>).
/// </summary>
public static class AudioOutput
{
    /// <summary>The device's name, or "silent" without one.</summary>
    public static string deviceName => AudioSystem.Current.Device?.Name ?? "silent";

    /// <summary>True when sounds play without a sound device.</summary>
    public static bool isSilent => AudioSystem.Current.Device is null;

    /// <summary>How many clips sound at once; past that the least important play on in silence.</summary>
    public static int maxVoices
    {
        get => AudioSystem.Current.MaxVoices;
        set => AudioSystem.Current.MaxVoices = Math.Max(1, value);
    }

    /// <summary>Clips playing now (one-shots included), sounding or not.</summary>
    public static int playingCount => AudioSystem.Of(EngineWorld.Current)?.Voices.Count ?? 0;
}
