/*
 * Checks the recorder by playing clips of known level, stepping the engine and measuring the WAV
 * it leaves. The constructor starts the recording, a test plays its sources and steps on, and Stop
 * ends the recording and reads both channels, in which Span finds the start, end and level of the
 * sound. Positions are sample frames: one engine step is 1/60 s, or 735 of them at 44100 Hz. Hard
 * panning puts two sources on separate channels so that each can be measured alone.
 */
using System.Numerics;
using Quorvel.Engine.Tests.Assets.Support;

namespace Quorvel.Engine.Tests.Audio;

/// <summary>What the recorder writes: every sounding clip mixed with its volume, pan and pitch, on the engine clock.</summary>
public class AudioRecordingTests : AssetTestBase
{
    /// <summary>
    /// The rate the recorder is expected to write; Stop checks it because the frame arithmetic in
    /// the tests rests on it.
    /// </summary>
    const int Rate = 44100;
    readonly string _wav;

    public AudioRecordingTests()
    {
        // The first engine frame has no length, so it is used up here and sample 0 of the
        // recording matches the first step a test makes.
        Host.Step();
        _wav = Path.Combine(Temp.Path, "mix", "out.wav");
        Assert.True(AudioRecording.StartRecording(_wav));
    }

    static AudioSource Source(string name, AudioClip clip, float volume = 1f, float pan = 0f, float pitch = 1f)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.panStereo = pan;
        source.pitch = pitch;
        return source;
    }

    (float[] Left, float[] Right) Stop()
    {
        // Stopped before reading, because ReadStereo takes its sizes from the header of the
        // complete file.
        AudioRecording.StopRecording();
        var (left, right, rate) = AudioFixtures.ReadStereo(_wav);
        Assert.Equal(Rate, rate);
        return (left, right);
    }

    /// <summary>A frame count or index, within a couple of frames of rounding.</summary>
    static void Frames(double expected, int actual, double tolerance = 2) => Assert.InRange(actual, expected - tolerance, expected + tolerance);

    /// <summary>The first and last frame holding sound, and the mean level between them.</summary>
    static (int First, int Last, float Level) Span(float[] samples)
    {
        // The threshold lies well above one 16-bit step, about 0.00003, and far below the levels
        // tested.
        int first = Array.FindIndex(samples, s => MathF.Abs(s) > 1e-3f);
        int last = Array.FindLastIndex(samples, s => MathF.Abs(s) > 1e-3f);
        // Silence leaves both indexes at -1, and the loop below would then read samples[-1].
        if (first < 0)
            return (-1, -1, 0f);
        // A signed mean: it gives the level of a constant clip, but a tone would average out near
        // zero.
        float sum = 0f;
        for (int i = first; i <= last; i++)
            sum += samples[i];
        return (first, last, sum / (last - first + 1));
    }

    [Fact]
    public void Volume_pan_and_pitch_shape_the_mix_and_each_sound_starts_in_the_frame_it_was_played()
    {
        var right = Source("right", AudioFixtures.Constant("a", 0.25f), volume: 0.5f, pan: 1f);
        var left = Source("left", AudioFixtures.Constant("b", 0.25f), pan: -1f, pitch: 2f);
        Host.Step(6);
        right.Play();
        Host.Step(12);
        left.Play();
        Host.Step(60);

        var (l, r) = Stop();
        Assert.InRange(l.Length, 78 * Rate / 60 - 1, 78 * Rate / 60 + 1); // as long as the engine time recorded

        // Six steps before the first Play are 4410 frames of silence, and 0.25 s of sound is 11025
        // frames.
        var (rFirst, rLast, rLevel) = Span(r);
        Frames(6 * Rate / 60, rFirst);
        Frames(0.25 * Rate, rLast - rFirst + 1);
        Assert.Equal(0.25f, rLevel, 2); // half the clip's 0.5

        var (lFirst, lLast, lLevel) = Span(l);
        Frames(18 * Rate / 60, lFirst);
        Frames(0.125 * Rate, lLast - lFirst + 1); // twice as fast
        Assert.Equal(0.5f, lLevel, 2);
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(12f, 1)] // long enough to be read in place rather than decoded
    [InlineData(12f, 2)]
    public void A_clip_sounds_from_the_time_it_was_set_to(float length, int channels)
    {
        var source = Source("s", AudioFixtures.Constant("c", length, 0.5f, channels), pan: 0.5f);
        // Leaves 0.1 s to play, so the 12 steps, 0.2 s, run past the end.
        source.time = length - 0.1f;
        source.Play();
        Host.Step(12);

        Assert.False(source.isPlaying);
        var (l, r) = Stop();
        var (first, last, level) = Span(l);
        Frames(0, first);
        Frames(0.1 * Rate, last + 1);
        Assert.Equal(0.25f, level, 2); // the left side at half with the pan halfway right
        Assert.Equal(0.5f, Span(r).Level, 2);
    }

    [Fact]
    public void An_ogg_clip_decodes_to_its_tone_for_its_real_length()
    {
        var clip = AudioFixtures.Tone();
        Assert.Equal(0.5f, clip.length, 3);
        Source("tone", clip).Play();
        Host.Step(60);

        var (l, r) = Stop();
        var (first, last, _) = Span(l);
        Frames(0.5 * Rate, last - first + 1, tolerance: 0.01 * Rate);
        int crossings = 0;
        double power = 0;
        for (int i = first + 1; i <= last; i++)
        {
            if (l[i - 1] < 0f != l[i] < 0f)
                crossings++;
            power += l[i] * l[i];
        }
        Assert.InRange(crossings, 430, 450); // 440 Hz: two crossings a period for half a second
        // A sine with a peak of 0.5 has an RMS of about 0.354, and at one decimal both sides must
        // round to 0.4. The divisor is last - first because the loop starts one sample after
        // first.
        Assert.Equal(0.5 / Math.Sqrt(2), Math.Sqrt(power / (last - first)), 1);
        Assert.Equal(l, r);
    }

    [Fact]
    public void A_three_d_sound_fades_with_distance_and_pans_to_the_listeners_side()
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        var near = Source("near", AudioFixtures.Constant("a", 0.1f));
        near.spatialBlend = 1f;
        near.transform.position = new Vector3(0, 0, 0.5f);
        var far = Source("far", AudioFixtures.Constant("b", 0.1f));
        far.spatialBlend = 1f;
        far.transform.position = new Vector3(5, 0, 0);

        // The near clip lasts 0.1 s and 12 steps are 0.2 s, so it has ended before the far one
        // starts.
        near.Play();
        Host.Step(12);
        far.Play();
        Host.Step(12);
        var (l, r) = Stop();

        // The far clip starts at frame 8820. A quarter of that, 2205, is the middle of a
        // 4410-frame clip, clear of its edges.
        int split = 12 * Rate / 60;
        Assert.Equal(0.5f, r[split / 4], 2); // in front within the near distance: full and centred
        Assert.Equal(0.5f, l[split / 4], 2);
        Assert.Equal(0.1f, r[split + split / 4], 2); // five units to the right: a fifth, and only on the right
        Assert.Equal(0f, l[split + split / 4], 3);
    }

    [Fact]
    public void Past_the_voice_limit_the_least_important_sound_keeps_time_in_silence()
    {
        // The lower priority number wins the only voice, so the sound at 10 is heard over the one
        // at 200 although it starts second.
        AudioOutput.maxVoices = 1;
        var minor = Source("minor", AudioFixtures.Constant("a", 0.5f, 0.25f), pan: -1f);
        minor.priority = 200;
        var major = Source("major", AudioFixtures.Constant("b", 0.25f), pan: 1f);
        major.priority = 10;
        minor.Play();
        major.Play();
        Host.Step(24);

        Assert.True(minor.isPlaying);
        Assert.Equal(0.4f, minor.time, 3);
        var (l, r) = Stop();
        var (lFirst, _, _) = Span(l);
        Frames(0.25 * Rate, Span(r).Last + 1);
        Frames(0.25 * Rate, lFirst); // heard only once the important one ended
    }

    [Fact]
    public void The_listener_volume_and_mute_scale_the_mix_and_a_muted_sound_keeps_time()
    {
        var muted = Source("muted", AudioFixtures.Constant("a", 0.2f));
        muted.mute = true;
        var heard = Source("heard", AudioFixtures.Constant("b", 0.2f));
        AudioListener.volume = 0.5f;
        muted.Play();
        heard.Play();
        Host.Step(6);
        Assert.Equal(0.1f, muted.time, 3);
        Host.Step(12);

        var (l, _) = Stop();
        // One clip of 0.5 at half listener volume gives 0.25; had the muted clip been mixed in,
        // the level would be 0.5.
        var (first, last, level) = Span(l);
        Assert.Equal(0.25f, level, 2);
        Frames(0.2 * Rate, last - first + 1);
    }

    [Fact]
    public void A_recording_into_a_place_that_cannot_be_written_is_refused_with_a_log_line()
    {
        AudioRecording.StopRecording();
        // A plain file takes the name that the path below needs as a folder, so that folder cannot
        // be created.
        File.WriteAllText(Path.Combine(Temp.Path, "file"), "");
        using var log = new Support.LogCapture();

        Assert.False(AudioRecording.StartRecording(Path.Combine(Temp.Path, "file", "out.wav")));
        Assert.True(log.Has("Cannot record sound into", LogType.Error));
        Assert.False(AudioRecording.isRecording);
    }
}
