using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>A sound as the content authors it: what to play, whether it loops, and which volume level scales it.</summary>
[Quorvel.Lua.ScriptVisible]
public class AudioConfig : ConfigAsset
{
    /// <summary>Index into <see cref="AudioMgr.volumeLevel"/>.</summary>
    public enum VolumeType
    {
        NORMAL = 0,
        MINOR = 1,
        FREQUENT = 2,
        END = 3,
    }

    public AudioClip? clip;

    /// <summary>Alternatives; with more than one, one of them is picked at random instead of <see cref="clip"/>.</summary>
    public AudioClip[] clips = [];

    public bool loop;

    /// <summary>A template for the sound object (a sound placed in 3D, with its own source settings), or none.</summary>
    public GameObject? audioPrefab;

    public VolumeType volume;
}
