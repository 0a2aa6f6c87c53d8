using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Records the mix into a WAV file on the engine clock, whether or not there is a sound device. For the player and
/// tests: it writes a file at a path it is given, so it is kept apart from what game scripts can reach.
/// </summary>
public static class AudioRecording
{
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
