/*
 * Drives AudioMgr on the silent mixer, both with configurations built in memory and with ones
 * registered by id and define and loaded from files. Play reports a sound's id through a callback,
 * and the tests use that id to look into audioMap_, where a live sound stays until it ends or is
 * stopped. Time passes just through the test world's steps, so starts and ends are observed after
 * stepping. The manager's sounds, mute state, volume levels and container are shared statics,
 * which the constructor and Dispose put in order around a test.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.effects;

/// <summary>Sounds played by registration and by configuration on the silent mixer: ids, recycling, mute, volumes, loops, UI and ambient sounds.</summary>
public sealed class AudioMgrTests : IDisposable
{
    readonly EffectTestWorld _w = new();
    /// <summary>
    /// A clone, not a reference, so that levels changed in place by a test can still be restored.
    /// </summary>
    readonly float[] _levels = (float[])AudioMgr.volumeLevel.Clone();

    public AudioMgrTests()
    {
        // Clearing also restarts the ids at zero, so a test does not depend on what was played
        // before it.
        AudioMgr.Instance.Clear();
        AudioMgr.objectContainer = new GameObject("Sounds").transform;
    }

    public void Dispose()
    {
        AudioMgr.Instance.Clear();
        AudioMgr.Mute(false);
        AudioMgr.volumeLevel = _levels;
        AudioMgr.objectContainer = null;
        _w.Dispose();
    }

    /// <summary>A silent 16-bit mono clip of the given length.</summary>
    internal static AudioClip Clip(float seconds, string name = "tone")
    {
        // At 8000 samples a second and two bytes a sample, 0.5 s gives 4000 samples and 8000 data
        // bytes. The RIFF size is then 8036, the data plus 36 header bytes, and the byte rate is
        // 16000.
        int samples = (int)(seconds * 8000);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8.ToArray()); w.Write(36 + samples * 2); w.Write("WAVE"u8.ToArray());
            // The casts to short matter: BinaryWriter picks the field's width from the argument
            // type, and a four-byte value would shift the rest of the header.
            w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000);
            w.Write((short)2); w.Write((short)16); w.Write("data"u8.ToArray()); w.Write(samples * 2);
            w.Write(new byte[samples * 2]);
        }
        // The writer is disposed by now, so its bytes are flushed, and leaveOpen keeps the stream
        // usable. A rejected clip stops the test with the loader's error.
        return AudioClip.FromBytes(name, stream.ToArray(), out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>
    /// Makes a configuration that is passed to Play directly, bypassing registration and file
    /// loading.
    /// </summary>
    static AudioConfig Config(float seconds = 0.5f, bool loop = false, AudioConfig.VolumeType volume = AudioConfig.VolumeType.NORMAL)
    {
        var config = ConfigAsset.CreateInstance<AudioConfig>();
        config.name = "sound";
        config.clip = Clip(seconds);
        config.loop = loop;
        config.volume = volume;
        return config;
    }

    /// <summary>Registers a configuration file the loader finds as "NAME".</summary>
    void Registered(int configId, string define, bool cache, float seconds = 0.5f)
    {
        // Writes the clip, then an asset file pointing to it, and catalogues the name before
        // registering. The define doubles as the asset name, so one string finds the whole chain.
        var clips = Directory.CreateDirectory(Path.Combine(_w.Root, "clips")).FullName;
        File.WriteAllBytes(Path.Combine(clips, define + ".wav"), Clip(seconds).bytes);
        File.WriteAllText(Path.Combine(_w.Root, define + ".asset"),
            $$"""{ "type": "AudioConfig", "fields": { "clip": { "asset": "clips/{{define}}.wav" } } }""");
        EffectTestWorld.Catalogue(define);
        AudioMgr.RegisterConfig(configId, define, define, cache, false);
    }

    /// <summary>
    /// Loading a registered sound may take some frames, so this steps up to three times until the
    /// callback brings an id. It returns -1 if none arrives.
    /// </summary>
    int PlayNow(string define)
    {
        int got = -1;
        AudioMgr.Play(define, i => got = i, null);
        for (int i = 0; i < 3 && got < 0; i++)
            _w.Step();
        return got;
    }

    [Fact]
    public void Ids_start_at_zero_grow_and_start_again_after_clear()
    {
        var ids = new List<int>();
        // No step is needed: a configuration passed directly reports its id before Play returns.
        AudioMgr.Play(Config(), ids.Add, null);
        AudioMgr.Play(Config(), ids.Add, null);
        AudioMgr.Instance.Clear();
        AudioMgr.Play(Config(), ids.Add, null);
        Assert.Equal([0, 1, 0], ids);
    }

    [Fact]
    public void A_caching_registration_reuses_the_finished_sound_and_a_plain_one_makes_and_destroys_each()
    {
        Registered(1, "coin", cache: true, seconds: 0.25f);
        Registered(2, "shot", cache: false, seconds: 0.25f);
        int first = PlayNow("coin");
        var coin = AudioMgr.Instance.audioMap_[first];
        _w.Step();
        Assert.True(coin.audioSource!.isPlaying);
        int shotId = PlayNow("shot");
        var shot = AudioMgr.Instance.audioMap_[shotId];
        // Both clips last 0.25 s, two frames of 1/8 s, so four more steps take them past their
        // end.
        _w.Step(4);

        Assert.Empty(AudioMgr.Instance.audioMap_);
        // A destroyed object converts to false, so this shows the uncached sound is gone, while
        // the cached one below is merely inactive.
        Assert.False(shot);
        Assert.False(coin.gameObject.activeSelf);
        int second = PlayNow("coin");
        // The same component comes back under a new, higher id, so an id kept from the first play
        // does not refer to the second.
        Assert.Same(coin, AudioMgr.Instance.audioMap_[second]);
        Assert.True(second > first);
        _w.Step();
        Assert.True(coin.audioSource!.isPlaying);
    }

    [Fact]
    public void Unknown_registrations_and_unloadable_configurations_log_and_play_nothing()
    {
        int calls = 0;
        AudioMgr.Play("nothing", _ => calls++, null);
        AudioMgr.Play(99, _ => calls++, null);
        // Catalogued without a file being written, so the name is known and the failure comes from
        // loading, not from the lookup.
        EffectTestWorld.Catalogue("gone");
        AudioMgr.RegisterConfig(3, "gone", "gone", false, false);
        AudioMgr.Play("gone", _ => calls++, null);
        _w.Step(3);

        Assert.Equal(0, calls);
        Assert.Contains("[AudioManager.Play]: Can't find define(nothing) audio config!", _w.Log.Errors);
        Assert.Contains("[AudioManager.Play]: Can't find id(99) audio config!", _w.Log.Errors);
        Assert.Contains("[AudioManager.PlayAudio]: gone Can't Load!", _w.Log.Errors);
        // Id 3 is already taken, so registering it again throws even under a new define.
        Assert.Throws<InvalidOperationException>(() => AudioMgr.RegisterConfig(3, "again", "x", false, false));
    }

    [Fact]
    public void Muted_new_sounds_end_at_once_while_playing_ones_go_on()
    {
        int playing = -1;
        AudioMgr.Play(Config(2f), i => playing = i, null);
        _w.Step();
        // Muting affects what starts from here on; the two-second sound already playing keeps its
        // source running.
        AudioMgr.Mute(true);
        int muted = -1;
        AudioMgr.Play(Config(2f), i => muted = i, null);
        _w.Step();

        Assert.True(AudioMgr.Instance.audioMap_[playing].audioSource!.isPlaying);
        Assert.False(AudioMgr.Instance.audioMap_.ContainsKey(muted));
    }

    /// <summary>
    /// A playSecond of 3 ends the 0.5 s loop within the 3.5 s wait, whereas 0 means no limit and
    /// leaves it running.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(0f, false)]
    public void A_loop_with_a_play_time_stops_after_it_and_without_one_plays_until_stopped(float playSecond, bool stopsByItself)
    {
        int id = -1;
        AudioMgr.Play(Config(0.5f, loop: true), i => id = i, null);
        AudioMgr.Instance.audioMap_[id].playSecond = playSecond;
        _w.Wait(3.5f);
        Assert.Equal(!stopsByItself, AudioMgr.Instance.audioMap_.ContainsKey(id));
        // In the limited case the sound has already ended, so this also covers Stop being called
        // with an id no longer in the map.
        AudioMgr.Stop(id);
        _w.Step();
        Assert.Empty(AudioMgr.Instance.audioMap_);
    }

    [Fact]
    public void Volume_levels_apply_to_sounds_that_start_afterwards()
    {
        Assert.Equal(1f, AudioMgr.GetVolumeLevel(5));
        AudioMgr.SetVolumeLevel(7, 0.3f);
        int before = -1, after = -1;
        AudioMgr.Play(Config(2f, volume: AudioConfig.VolumeType.FREQUENT), i => before = i, null);
        _w.Step();
        // FREQUENT reads level 2. The first sound took its volume of 0.5 on starting and keeps it;
        // the one started after this change gets 0.1.
        AudioMgr.SetVolumeLevel(2, 0.1f);
        AudioMgr.Play(Config(2f, volume: AudioConfig.VolumeType.FREQUENT), i => after = i, null);
        _w.Step();
        Assert.Equal(0.5f, AudioMgr.Instance.audioMap_[before].audioSource!.volume);
        Assert.Equal(0.1f, AudioMgr.Instance.audioMap_[after].audioSource!.volume);
    }

    [Fact]
    public void A_game_sound_on_a_disabled_button_plays_the_disabled_define()
    {
        var played = new List<string>();
        // GameSound.Play is a static delegate, replaced here to collect defines without playing
        // them; the finally block restores it even if an assertion fails.
        var previous = GameSound.Play;
        GameSound.Play = played.Add;
        try
        {
            var go = new GameObject("buy", typeof(RectTransform));
            var button = go.AddComponent<Button>();
            var sound = go.AddComponent<GameSound>();
            sound.soundDefine = "SOUND_BUY";
            // The null event data is accepted because the choice of sound rests on the button's
            // interactable state.
            sound.OnPointerDown(null!);
            button.interactable = false;
            sound.OnPointerDown(null!);
            Assert.Equal(["SOUND_BUY", "SOUND_BUTTON_DISABLE"], played);
        }
        finally
        {
            GameSound.Play = previous;
        }
    }

    [Fact]
    public void An_ambient_sound_with_one_clip_plays_it_again_interval_seconds_after_each_end()
    {
        var go = new GameObject("street");
        var ambient = go.AddComponent<AmbientSound>();
        ambient.sounds = [Clip(1f)];
        ambient.interval = 2f;
        var starts = new List<int>();
        bool wasPlaying = false;
        for (int frame = 1; frame <= 80; frame++)
        {
            _w.Step();
            bool playing = ambient.audioSource_ is { isPlaying: true };
            // Records just the change from silent to playing, so a clip lasting several frames
            // counts as one start.
            if (playing && !wasPlaying)
                starts.Add(frame);
            wasPlaying = playing;
        }
        // Frames of 1/8 s: the first after 2 s, then every 1 s of clip + 2 s of pause.
        Assert.True(starts.Count >= 3, string.Join(",", starts));
        // A cycle is 8 frames of clip plus 16 of pause, 24 in all, with one frame of leeway either
        // way. The 80 frames make 10 s, enough for starts near 2, 5 and 8 s.
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.InRange(p.Second - p.First, 23, 25));
    }
}
