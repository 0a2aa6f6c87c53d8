/*
 * Measures restarting 32 looping sources within an engine frame, with and without recording,
 * against an idle frame and a hand-written mix. Start builds the host, a generated clip and the
 * playing sources for the three host benchmarks. PlainMix is named by no setup and needs none, as
 * it touches only its own two arrays.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Audio;

/// <summary>
/// One frame (<c>host.Step()</c>) in which 32 sources stop and start again, beside an empty frame (the anchor), on the
/// silent mixer; and the same with the recorder mixing the 32 voices into a WAV file, beside a plain loop that adds
/// the same number of samples (32 voices × one frame's 735 stereo frames). Allocated bytes per frame should be those
/// of the empty frame.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBenchmarks
{
    const int Sources = 32;
    const int FramesPerStep = 44100 / 60;

    EngineHost? _host;
    AudioSource[] _sources = [];
    string? _wav;
    readonly float[] _mix = new float[FramesPerStep * 2];
    readonly short[] _clip = new short[8000];

    /// <summary>
    /// EmptyFrame shares this setup, so its sources are playing too; what RestartSources adds is
    /// the stopping and starting.
    /// </summary>
    [GlobalSetup(Targets = [nameof(EmptyFrame), nameof(RestartSources)])]
    public void SetUp() => Start(record: false);

    [GlobalSetup(Target = nameof(RestartSourcesRecorded))]
    public void SetUpRecorded() => Start(record: true);

    void Start(bool record)
    {
        Log.EchoToConsole = false;
        _host = EngineHost.CreateHeadless();
        _host.Step();
        if (record)
        {
            _wav = Path.Combine(Path.GetTempPath(), $"quorvel-bench-{Environment.ProcessId}.wav");
            // Recording begins before any source exists, so the warm-up frames below are recorded
            // as well.
            AudioRecording.StartRecording(_wav);
        }
        var clip = AudioClip.FromBytes("beep", Wav(0.5f), out _)!;
        _sources = new AudioSource[Sources];
        for (int i = 0; i < Sources; i++)
        {
            _sources[i] = new GameObject("speaker " + i).AddComponent<AudioSource>();
            _sources[i].clip = clip;
            // The clip lasts only half a second, so without looping the sources would fall silent
            // during EmptyFrame.
            _sources[i].loop = true;
            // Spreads the sources from left to right: the first gets -1, the seventeenth 0 and the
            // last 0.9375.
            _sources[i].panStereo = i / (float)Sources * 2f - 1f;
            _sources[i].Play();
        }
        _host.Step(3);
    }

    /// <summary>A mono 16-bit 44.1 kHz WAV holding a sawtooth.</summary>
    static byte[] Wav(float seconds)
    {
        int frames = (int)(seconds * 44100);
        // A 44-byte header and two bytes per frame: 0.5 s gives 22,050 frames and 44,144 bytes.
        // The size fields must follow from this length, the RIFF size leaving out the first 8
        // bytes and the data size the whole header.
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 44100);
        // Bytes per second: 44,100 frames * 1 channel * 2 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 88200);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 2);
        // Climbs from -10000 to 9900 in steps of 100 and repeats every 200 frames, which is 220.5
        // Hz.
        for (int i = 0; i < frames; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)(i % 200 * 100 - 10000));
        return bytes;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // The host is disposed before the recording is deleted. _wav stays null unless recording
        // was requested.
        _host?.Dispose();
        if (_wav is not null)
            File.Delete(_wav);
    }

    [Benchmark(Baseline = true, Description = "empty frame (anchor)")]
    public void EmptyFrame() => _host!.Step();

    [Benchmark(Description = "frame, 32 sources stopped and started")]
    public void RestartSources()
    {
        foreach (var source in _sources)
        {
            source.Stop();
            source.Play();
        }
        _host!.Step();
    }

    [Benchmark(Description = "plain mix of 32 × 735 samples (anchor)")]
    public float PlainMix()
    {
        // The voices are added onto the buffer, so the last call's sums have to be cleared first.
        Array.Clear(_mix);
        for (int v = 0; v < Sources; v++)
        {
            float gain = 1f / (v + 1);
            for (int f = 0; f < FramesPerStep; f++)
            {
                float s = _clip[(f + v) % _clip.Length] / 32768f;
                // Left and right samples alternate, so frame f fills 2f and 2f + 1; the buffer
                // holds 735 * 2 = 1,470 floats.
                _mix[2 * f] += s * gain;
                _mix[2 * f + 1] += s * gain;
            }
        }
        return _mix[7];
    }

    [Benchmark(Description = "frame, 32 sources stopped and started, recorded")]
    public void RestartSourcesRecorded() => RestartSources();
}
