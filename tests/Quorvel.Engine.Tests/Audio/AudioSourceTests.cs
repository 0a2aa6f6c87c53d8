/*
 * Checks what a source reports about its playback while the engine clock advances and no sound
 * device is present. Source builds the object under test, AudioFixtures supplies clips of known
 * length, and the host is stepped by whole frames so that time and isPlaying can be compared with
 * n/60 s. AudioOutput.playingCount adds the view from the output side, where one-shots count as
 * sounds of their own.
 */
using System.Numerics;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Audio;

public class AudioSourceTests : AssetTestBase
{
    // The first frame has no length; starting after it, n frames are n/60 s of engine time.
    public AudioSourceTests() => Host.Step();

    /// <summary>
    /// With play set, the sound starts before the caller can change other settings, so tests that
    /// need a pitch, loop or the like first leave it off and call Play themselves.
    /// </summary>
    static AudioSource Source(string name, AudioClip? clip = null, bool play = false)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        if (play)
            source.Play();
        return source;
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void A_clip_plays_for_its_length_over_its_pitch_on_the_engine_clock(float pitch, int frames)
    {
        var source = Source("beep", AudioFixtures.Constant("beep", 0.5f));
        source.pitch = pitch;
        source.Play();

        // Stops one frame short of the end: at pitch 2 that is 14 frames, or 14 / 60 * 2 = 0.467 s
        // into the clip. The next step reaches 0.5 s.
        Host.Step(frames - 1);
        Assert.True(source.isPlaying);
        Assert.Equal((frames - 1) / 60f * pitch, source.time, 3);
        Host.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(0, AudioOutput.playingCount);
    }

    [Fact]
    public void A_looping_clip_wraps_pause_holds_it_and_stop_ends_it_with_its_one_shots()
    {
        var source = Source("music", AudioFixtures.Constant("music", 0.5f));
        source.loop = true;
        source.Play();
        // 45 frames are 0.75 s: one full pass of 0.5 s and 0.25 s of the next.
        Host.Step(45);
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);

        source.PlayOneShot(AudioFixtures.Constant("shot", 0.1f));
        source.Pause();
        // The one-shot lasts only 0.1 s, so a count of 2 after 30 frames shows that Pause held it
        // too.
        Host.Step(30);
        Assert.Equal((false, 0.25f), (source.isPlaying, MathF.Round(source.time, 3)));
        Assert.Equal(2, AudioOutput.playingCount);

        source.UnPause();
        Host.Step(3);
        Assert.Equal(0.3f, source.time, 3);
        // Only 0.05 s of the one-shot has played by now, so the count of 0 means that Stop cut it
        // off.
        source.Stop();
        Assert.Equal((false, 0f, 0), (source.isPlaying, source.time, AudioOutput.playingCount));
    }

    [Fact]
    public void One_shots_layer_over_the_clip_and_keep_the_source_playing_until_the_last_ends()
    {
        var source = Source("ambient");
        source.PlayOneShot(AudioFixtures.Constant("a", 0.2f));
        Host.Step(6);
        source.PlayOneShot(AudioFixtures.Constant("b", 0.2f));
        // At frame 12 the first shot has run its 0.2 s and the second is halfway, due to end at
        // frame 18.
        Host.Step(6);
        Assert.Equal((true, 1), (source.isPlaying, AudioOutput.playingCount));
        Host.Step(6);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_listener_pause_holds_every_sound_except_those_that_ignore_it()
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        var held = Source("held", AudioFixtures.Constant("a", 1f), play: true);
        var free = Source("free", AudioFixtures.Constant("b", 1f));
        free.ignoreListenerPause = true;
        free.Play();

        // The flag is static rather than tied to the listener made above, so it is lifted again
        // after the 30 frames, in which the free source advances 0.5 s.
        AudioListener.pause = true;
        Host.Step(30);
        AudioListener.pause = false;

        Assert.Equal((0f, 0.5f), (held.time, MathF.Round(free.time, 3)));
        Assert.True(held.isPlaying);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_enabling_it_plays_on_awake()
    {
        var source = Source("door", AudioFixtures.Constant("door", 1f));
        source.Play();
        Host.Step(6);
        source.gameObject.SetActive(false);
        Assert.Equal(0, AudioOutput.playingCount);

        // The test has not set playOnAwake so far, so its default restarts the clip, from 0 and
        // not from the 0.1 s reached earlier.
        source.gameObject.SetActive(true);
        Assert.Equal((true, 0f), (source.isPlaying, source.time));
        source.playOnAwake = false;
        source.enabled = false;
        source.enabled = true;
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Without_a_sound_device_one_log_line_says_sounds_play_silently()
    {
        using var log = new LogCapture();
        for (int i = 0; i < 3; i++)
            Source("s" + i, AudioFixtures.Constant("beep", 0.1f), play: true);
        Host.Step(3);

        Assert.True(AudioOutput.isSilent);
        Assert.Single(log.Lines, l => l.Message.StartsWith("No sound device"));
    }

    [Fact]
    public void A_source_from_scene_data_takes_its_clip_and_settings_and_plays_on_awake()
    {
        Resource("sfx/hum.wav", AudioFixtures.ConstantWav(2f));
        var roots = SceneData.Build("""
            { "objects": [ { "name": "Hum", "components": [ { "type": "AudioSource", "fields": {
                "_clip": { "asset": "sfx/hum" }, "_loop": true, "_volume": 0.4, "_pitch": 1.5, "_spatialBlend": 1 } } ] } ] }
            """, "hum.scene");
        var source = roots[0].GetComponent<AudioSource>()!;
        // 10 frames at pitch 1.5 reach 10 / 60 * 1.5 = 0.25 s, without any call to Play.
        Host.Step(10);

        Assert.Equal(("hum", true, 0.4f, 1.5f, 1f), (source.clip!.name, source.loop, source.volume, source.pitch, source.spatialBlend));
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);
    }

    /// <summary>
    /// Both entries must yield a clip of 0.5 s, since the test expects playback to end at frame 30.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "vorbis headers without audio", SoundFiles.OggVorbis(1, 8000, 4000) },
        { "adpcm wav", SoundFiles.Wav(2, 2, 8000, 4, 4000) },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_clip_that_does_not_decode_logs_why_and_plays_silence_for_its_length(string why, byte[] bytes)
    {
        var clip = AudioClip.FromBytes("broken", bytes, out _)!;
        // Opened after FromBytes, so the error has to come from playing the clip. Two sources
        // share the clip, and still one line is expected.
        using var log = new LogCapture();
        string wav = Path.Combine(Temp.Path, "out.wav");
        AudioRecording.StartRecording(wav);
        var source = Source("broken", clip, play: true);
        Source("again", clip, play: true);

        Host.Step(29);
        Assert.True(source.isPlaying, why);
        Host.Step();
        Assert.False(source.isPlaying, why);
        AudioRecording.StopRecording();

        Assert.Single(log.Lines, l => l.Type == LogType.Error && l.Message.Contains("'broken' could not be decoded"));
        Assert.All(AudioFixtures.ReadStereo(wav).Left, s => Assert.Equal(0f, s));
    }
}
