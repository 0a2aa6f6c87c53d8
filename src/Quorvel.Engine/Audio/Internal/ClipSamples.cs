using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The sample frames of a clip for the software mixer. Short clips and Ogg Vorbis are decoded once into floats; long
/// WAV clips are read in place from the clip's bytes, so they stream without a decoded copy. A clip whose data cannot be decoded is silent:
/// it keeps the length its header gives, so it still plays for that long, and says why once in the log.
/// </summary>
internal sealed class ClipSamples
{
    static readonly ConditionalWeakTable<AudioClip, ClipSamples> Cache = new();

    readonly byte[]? _wav;
    readonly int _offset, _blockAlign, _bytesPerSample, _format;
    float[]? _decoded;

    /// <summary>WAV clips up to this many seconds are turned into floats once, for a faster mix.</summary>
    const float DecodeWavUpTo = 10f;

    public int Channels { get; }
    public int Frequency { get; }
    public int Frames { get; }
    public bool Silent => _wav is null && _decoded is null;

    ClipSamples(AudioClip clip)
    {
        Channels = Math.Max(1, clip.channels);
        Frequency = Math.Max(1, clip.frequency);
        Frames = clip.samples;
        string? problem;
        if (clip.format == AudioClipFormat.Wav)
        {
            problem = OpenWav(clip.bytes, out _offset, out _blockAlign, out _bytesPerSample, out _format);
            if (problem is null)
            {
                _wav = clip.bytes;
                if (clip.length <= DecodeWavUpTo)
                    _decoded = DecodeWav();
            }
        }
        else
        {
            _decoded = VorbisDecoder.Decode(clip.bytes, out int channels, out int rate, out problem);
            if (_decoded is not null)
            {
                Channels = channels;
                Frequency = rate;
                Frames = _decoded.Length / channels;
            }
        }
        if (problem is not null)
            ReportUndecodable(clip, problem);
    }

    static readonly ConditionalWeakTable<AudioClip, object> Reported = new();

    /// <summary>Says once per clip that it cannot be decoded and what happens instead.</summary>
    public static void ReportUndecodable(AudioClip clip, string problem)
    {
        if (Reported.TryAdd(clip, problem))
            Log.Error($"Audio clip '{clip.name}' could not be decoded ({problem}); it plays as silence for its length of {clip.length:0.###} s.");
    }

    float[] DecodeWav()
    {
        var data = new float[(long)Frames * Channels];
        for (int f = 0, k = 0; f < Frames; f++)
        {
            for (int c = 0; c < Channels; c++)
                data[k++] = ReadWav(f, c);
        }
        return data;
    }

    /// <summary>Interleaved floats when the clip is held decoded.</summary>
    public float[]? Decoded => _decoded;

    /// <summary>The samples of the clip, decoded on first use.</summary>
    public static ClipSamples For(AudioClip clip) => Cache.GetValue(clip, static c => new ClipSamples(c));

    /// <summary>True when the clip's samples were already looked at.</summary>
    public static bool IsKnown(AudioClip clip) => Cache.TryGetValue(clip, out _);

    /// <summary>One sample in [-1, 1]; 0 past the end or when silent.</summary>
    public float Read(int frame, int channel)
    {
        if ((uint)frame >= (uint)Frames)
            return 0f;
        if (channel >= Channels)
            channel = Channels - 1;
        if (_decoded is not null)
            return _decoded[frame * Channels + channel];
        return _wav is null ? 0f : ReadWav(frame, channel);
    }

    float ReadWav(int frame, int channel)
    {
        int at = _offset + frame * _blockAlign + channel * _bytesPerSample;
        var s = _wav.AsSpan(at, _bytesPerSample);
        return (_format, _bytesPerSample) switch
        {
            (WavHeader.IeeeFloat, 4) => BinaryPrimitives.ReadSingleLittleEndian(s),
            (WavHeader.IeeeFloat, 8) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            (_, 1) => (s[0] - 128) / 128f,
            (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            (_, 3) => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }

    static string? OpenWav(byte[] bytes, out int offset, out int blockAlign, out int bytesPerSample, out int format)
    {
        offset = blockAlign = bytesPerSample = format = 0;
        if (WavHeader.Parse(bytes, out var error) is not { } header)
            return error;
        format = header.Format == WavHeader.Extensible ? WavHeader.Pcm : header.Format;
        bytesPerSample = header.BitsPerSample / 8;
        bool known = format == WavHeader.Pcm ? bytesPerSample is >= 1 and <= 4 : format == WavHeader.IeeeFloat && bytesPerSample is 4 or 8;
        if (!known || header.BitsPerSample % 8 != 0)
            return $"WAV sample format {header.Format} with {header.BitsPerSample} bits is not supported";
        if (header.BlockAlign < bytesPerSample * header.Channels)
            return $"a block of {header.BlockAlign} bytes cannot hold {header.Channels} samples of {bytesPerSample} bytes";
        offset = header.DataOffset;
        blockAlign = header.BlockAlign;
        return null;
    }
}
