/*
 * Turns the engine's voices into PCM data in a file, one engine frame at a time. Create opens the
 * file and the constructor writes a first header; each Mix call then works out how many frames are
 * due, has Render add every sounding voice into a float buffer, and passes that buffer to Write
 * for conversion to 16 bits. The running time and the count of frames written are shared by these
 * steps and decide how much comes next. WriteHeader goes back to the start of the file to refresh
 * the sizes, and Dispose does so a last time before closing.
 */
using System.Buffers.Binary;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Mixes every sounding voice, with its gain, pan and pitch, into a 16-bit stereo WAV file on the engine clock: the
/// file holds exactly as many frames as engine time has passed since recording began (silence included), so what
/// played and when can be measured from it. The header's sizes are brought up to date every second and on close,
/// so a run that is killed still leaves a readable file.
/// </summary>
internal sealed class WavRecorder : IDisposable
{
    public const int SampleRate = 44100;
    const int HeaderSize = 44;

    readonly FileStream _file;
    /// <summary>
    /// Total engine time in seconds. The frames due come from this sum and not from each delta, so
    /// rounding errors don't add up.
    /// </summary>
    double _time;
    long _framesWritten;
    long _framesAtLastHeader;
    /// <summary>
    /// Room for 2048 stereo frames: two floats each here, four bytes each in the PCM buffer. Both
    /// are reused, and Mix splits longer spans to fit.
    /// </summary>
    float[] _mix = new float[2 * 2048];
    byte[] _pcm = new byte[4 * 2048];

    WavRecorder(string path, FileStream file)
    {
        Path = path;
        _file = file;
        WriteHeader();
    }

    public string Path { get; }

    public long FramesWritten => _framesWritten;

    /// <summary>
    /// Replaces an existing file and lets others read it while it grows. Path, access and I/O
    /// errors give null with the message in problem; other exceptions pass through.
    /// </summary>
    public static WavRecorder? Create(string path, out string? problem)
    {
        problem = null;
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            if (System.IO.Path.GetDirectoryName(full) is { } folder)
                Directory.CreateDirectory(folder);
            return new WavRecorder(full, new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Mix(IReadOnlyList<AudioVoice> voices, double deltaTime)
    {
        _time += deltaTime;
        // With steps of 1/144 s the totals are 306.25, 612.5 and 918.75, so the targets are 306,
        // 612 and 919.
        long target = (long)Math.Round(_time * SampleRate);
        long start = _framesWritten;
        while (_framesWritten < target)
        {
            // A step of 0.1 s needs 4410 frames, mixed as 2048, 2048 and 314.
            int frames = (int)Math.Min(target - _framesWritten, _mix.Length / 2);
            var mix = _mix.AsSpan(0, frames * 2);
            mix.Clear();
            // Position stays fixed during this call, so later chunks must add the time already
            // mixed in it.
            double offset = (double)(_framesWritten - start) / SampleRate;
            for (int i = 0; i < voices.Count; i++)
            {
                var voice = voices[i];
                if (voice.Running && voice.Audible && voice.Gain > 0f && voice.Clip is not null)
                    Render(voice, ClipSamples.For(voice.Clip), mix, offset);
            }
            Write(mix, frames);
        }
        if (_framesWritten - _framesAtLastHeader >= SampleRate)
            WriteHeader();
    }

    /// <summary>Adds the voice into the mix from where it is plus <paramref name="offset"/> seconds of engine time.</summary>
    static void Render(AudioVoice voice, ClipSamples samples, Span<float> mix, double offset)
    {
        if (samples.Silent || samples.Frames == 0)
            return;
        int frames = samples.Frames;
        // Clip frames per output frame: a 22050 Hz clip at pitch 1 moves 0.5, so every second
        // output frame is interpolated halfway.
        double step = voice.Pitch * samples.Frequency / SampleRate;
        double at = (voice.Position + offset * voice.Pitch) * samples.Frequency;
        if (voice.Loop)
            at %= frames;
        // Panning only lowers the far side: pan 0 leaves both at full gain, pan 0.5 gives left 0.5
        // and right 1.
        float left = voice.Gain * Math.Min(1f, 1f - voice.Pan);
        float right = voice.Gain * Math.Min(1f, 1f + voice.Pan);
        var decoded = samples.Decoded;
        int channels = samples.Channels;
        bool stereo = channels > 1;
        for (int f = 0; f < mix.Length; f += 2)
        {
            // A clip that ends inside the chunk leaves the rest as it was, while a loop keeps its
            // fractional position across the seam.
            if (at >= frames)
            {
                if (!voice.Loop)
                    break;
                at -= frames;
            }
            int i = (int)at;
            float t = (float)(at - i);
            // The last frame blends towards frame 0 in a loop and towards itself otherwise, so the
            // read stays inside the clip.
            int j = i + 1 < frames ? i + 1 : voice.Loop ? 0 : i;
            float l, r;
            if (decoded is not null)
            {
                int a = i * channels, b = j * channels;
                l = decoded[a] + (decoded[b] - decoded[a]) * t;
                // Mono goes to both sides; of clips with more than two channels just the first two
                // are heard.
                r = stereo ? decoded[a + 1] + (decoded[b + 1] - decoded[a + 1]) * t : l;
            }
            else
            {
                float a = samples.Read(i, 0), b = samples.Read(j, 0);
                l = a + (b - a) * t;
                r = l;
                if (stereo)
                {
                    a = samples.Read(i, 1);
                    b = samples.Read(j, 1);
                    r = a + (b - a) * t;
                }
            }
            mix[f] += l * left;
            mix[f + 1] += r * right;
            at += step;
        }
    }

    void Write(ReadOnlySpan<float> mix, int frames)
    {
        var pcm = _pcm.AsSpan(0, frames * 4);
        for (int i = 0; i < mix.Length; i++)
        {
            // Summed voices can exceed full scale; without the clamp the cast to short could wrap.
            // Scaling by 32767 maps 1 and -1 to 32767 and -32767.
            float v = Math.Clamp(mix[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)MathF.Round(v * 32767f));
        }
        _file.Write(pcm);
        _framesWritten += frames;
    }

    void WriteHeader()
    {
        long dataBytes = _framesWritten * 4;
        Span<byte> h = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 36 header bytes plus the data.
        // Both sizes stop at the 32-bit maximum instead of wrapping.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, dataBytes));
        long end = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        // Returns to the end so the next samples append. On the first call the end was 0, and the
        // maximum puts the data right behind the header.
        _file.Position = Math.Max(end, HeaderSize);
        _file.Flush();
        _framesAtLastHeader = _framesWritten;
    }

    public void Dispose()
    {
        try
        {
            WriteHeader();
        }
        finally
        {
            // Closes the file even when the last header write throws.
            _file.Dispose();
        }
    }
}
