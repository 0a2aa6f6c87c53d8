using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Plays the game's sounds. One per process, created on first use. For now it holds the container the host sets
/// at boot and the clear the host calls before a restart; playback comes with the audio work.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed class AudioMgr
{
    public static AudioMgr Instance { get; } = new();

    /// <summary>Next sound id; ids start at 0 and restart at 0 after <see cref="Clear"/>.</summary>
    public static int id;

    /// <summary>Default parent of sound objects and parent of parked ones; the host sets it to its child "Sounds".</summary>
    public static Transform? objectContainer;

    AudioMgr() { }

    /// <summary>Stops and forgets every sound.</summary>
    public void Clear() => id = 0;
}
