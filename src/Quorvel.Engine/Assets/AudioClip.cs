using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A sound as encoded data (WAV or Ogg Vorbis) with what its headers say: channels, sample rate and length.
/// The encoded bytes are kept for playback.
/// </summary>
public sealed class AudioClip : EngineObject
{
    AudioClip(string name, AudioClipFormat format, int channels, int frequency, long samples, byte[] data)
    {
        this.name = name;
        this.format = format;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = (int)Math.Min(samples, int.MaxValue);
        bytes = data;
    }

    public AudioClipFormat format { get; }

    public int channels { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int frequency { get; }

    /// <summary>Samples of each channel.</summary>
    public int samples { get; }

    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;

    /// <summary>The encoded file.</summary>
    public byte[] bytes { get; }

    /// <summary>A clip from a WAV or Ogg Vorbis file's bytes (told apart by their signatures); null with the reason when unreadable.</summary>
    public static AudioClip? FromBytes(string name, byte[] data, out string? error)
    {
        if (WavHeader.LooksLike(data))
        {
            var wav = WavHeader.Parse(data, out error);
            return wav is null ? null : new AudioClip(name, AudioClipFormat.Wav, wav.Value.Channels, wav.Value.SampleRate, wav.Value.Samples, data);
        }
        if (OggVorbisHeader.LooksLike(data))
        {
            var ogg = OggVorbisHeader.Parse(data, out error);
            return ogg is null ? null : new AudioClip(name, AudioClipFormat.Ogg, ogg.Value.Channels, ogg.Value.SampleRate, ogg.Value.Samples, data);
        }
        error = "neither a WAV nor an Ogg file";
        return null;
    }
}
