using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Where sound goes: the platform's sound device when there is one, else a silent mixer that keeps the same time.
/// Either way the mix can be recorded into a WAV file on the engine clock.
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

    /// <summary>Starts mixing everything that plays into a 44.1 kHz 16-bit stereo WAV file, one frame of the file per
    /// frame of engine time; false (with a log line) when the file cannot be written. A recording already running ends.</summary>
    public static bool StartRecording(string path)
    {
        if (AudioSystem.Current.StartRecording(path, out var problem))
            return true;
        Log.Error($"Cannot record sound into '{path}': {problem}");
        return false;
    }

    /// <summary>Ends the recording and completes the file.</summary>
    public static void StopRecording() => AudioSystem.Of(EngineWorld.Current)?.StopRecording();

    public static bool isRecording => AudioSystem.Of(EngineWorld.Current)?.Recorder is not null;

    /// <summary>The full path of the file being recorded, or null.</summary>
    public static string? recordingPath => AudioSystem.Of(EngineWorld.Current)?.Recorder?.Path;
}
