namespace Quorvel.Engine.Internal;

/// <summary>
/// One clip playing: the source's main clip or one of its one-shots. Its position runs on the engine clock, the same
/// with a sound device or without, so a clip ends after its length whatever plays it. Voices are pooled.
/// </summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    /// <summary>Seconds into the clip.</summary>
    public double Position;
    public bool Loop;
    public bool OneShot;
    public float VolumeScale = 1f;
    public bool Paused;
    /// <summary>Order of starting: of two voices of equal priority the newer one keeps sounding.</summary>
    public long Sequence;
    /// <summary>Index in the system's list of voices.</summary>
    public int Slot = -1;

    // What the mix uses this frame, worked out once per frame from the source and the listener.
    public float Gain;
    public float Pan;
    public float Pitch = 1f;
    /// <summary>Advancing (not paused by the source or by the listener).</summary>
    public bool Running;
    /// <summary>Among the voices the device can sound; the others keep time in silence.</summary>
    public bool Audible = true;

    /// <summary>What the device keeps for this voice.</summary>
    public object? DeviceState;

    public double Length => Clip is null ? 0 : Clip.length;

    public void Reset()
    {
        Source = null;
        Clip = null;
        Position = 0;
        Loop = OneShot = Paused = false;
        VolumeScale = 1f;
        Gain = Pan = 0f;
        Pitch = 1f;
        Running = false;
        Audible = true;
        Slot = -1;
    }
}
