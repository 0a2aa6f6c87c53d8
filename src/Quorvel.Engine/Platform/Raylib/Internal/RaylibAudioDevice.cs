using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The window player's sound device. Short clips are decoded once into a sound that every voice of the clip plays
/// through its own alias; long clips stream, one decoder per voice. The engine times every voice; this device only
/// follows its gain, pan, pitch and pause state each frame.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this (seconds) stream instead of being decoded whole.</summary>
    const float StreamLongerThan = 10f;

    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Stack<Voice> _pool = new();

    sealed class Voice
    {
        public Sound Sound;
        public bool OwnSound; // a cut copy made for a jump, not an alias
        public Music Music;
        public byte* MusicData;
        public bool Streams, Valid, Playing;
        public float Gain = -1f, Pan = -9f, Pitch = -1f;
    }

    RaylibAudioDevice() { }

    public string Name => "Raylib audio device";

    public static (IAudioDevice? Device, string? Problem) Open()
    {
        try
        {
            // The engine says in one line when there is no device; the library's own warning would be a second.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            AlsaErrorSilencer.Run(Raylib.InitAudioDevice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, e.Message);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsAudioDeviceReady() ? (new RaylibAudioDevice(), null) : (null, "the sound device did not start");
    }

    public void Start(AudioVoice voice)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        var clip = voice.Clip!;
        v.Streams = clip.length > StreamLongerThan;
        if (v.Streams)
            OpenStream(v, clip, voice.Position);
        else
            OpenAlias(v, clip, voice.Position);
        v.Gain = v.Pan = v.Pitch = -9f;
        v.Playing = false;
        voice.DeviceState = v;
    }

    void OpenStream(Voice v, AudioClip clip, double position)
    {
        // The decoder reads from this memory while it streams, so it must outlive the stream.
        var bytes = clip.bytes;
        v.MusicData = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(v.MusicData, bytes.Length));
        fixed (byte* type = clip.format == AudioClipFormat.Ogg ? ".ogg\0"u8 : ".wav\0"u8)
            v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, v.MusicData, bytes.Length);
        v.Valid = Raylib.IsMusicValid(v.Music);
        if (!v.Valid)
        {
            ClipSamples.ReportUndecodable(clip, "the stream does not open");
            return;
        }
        v.Music.Looping = false; // the engine decides when a voice wraps
        Raylib.PlayMusicStream(v.Music);
        if (position > 0)
            Raylib.SeekMusicStream(v.Music, (float)position);
        Raylib.PauseMusicStream(v.Music);
    }

    void OpenAlias(Voice v, AudioClip clip, double position)
    {
        if (!_sounds.TryGetValue(clip, out var master))
        {
            master = LoadSound(clip, 0);
            _sounds[clip] = master;
        }
        v.OwnSound = position > 0;
        v.Sound = v.OwnSound ? LoadSound(clip, position) : Raylib.IsSoundValid(master) ? Raylib.LoadSoundAlias(master) : default;
        v.Valid = Raylib.IsSoundValid(v.Sound);
        if (v.Valid)
        {
            Raylib.PlaySound(v.Sound);
            Raylib.PauseSound(v.Sound);
        }
    }

    /// <summary>The clip decoded, from <paramref name="from"/> seconds on; an empty sound when it does not decode.</summary>
    static Sound LoadSound(AudioClip clip, double from)
    {
        var wave = Raylib.LoadWaveFromMemory(clip.format == AudioClipFormat.Ogg ? ".ogg" : ".wav", clip.bytes);
        if (wave.SampleCount == 0)
        {
            Raylib.UnloadWave(wave);
            return default;
        }
        int start = (int)Math.Min(wave.SampleCount - 1, from * wave.SampleRate);
        if (start > 0)
            Raylib.WaveCrop(ref wave, start, (int)wave.SampleCount);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.DeviceState is not Voice v)
            return;
        voice.DeviceState = null;
        Close(v);
        _pool.Push(v);
    }

    static void Close(Voice v)
    {
        if (v.Streams)
        {
            if (v.Valid)
            {
                Raylib.StopMusicStream(v.Music);
                Raylib.UnloadMusicStream(v.Music);
            }
            if (v.MusicData != null)
                NativeMemory.Free(v.MusicData);
            v.MusicData = null;
        }
        else if (v.Valid)
        {
            Raylib.StopSound(v.Sound);
            if (v.OwnSound)
                Raylib.UnloadSound(v.Sound);
            else
                Raylib.UnloadSoundAlias(v.Sound);
        }
        v.Valid = false;
        v.Music = default;
        v.Sound = default;
    }

    public void Seek(AudioVoice voice)
    {
        if (voice.DeviceState is not Voice v)
            return;
        if (v.Streams)
        {
            if (v.Valid)
                Raylib.SeekMusicStream(v.Music, (float)voice.Position);
            return;
        }
        // A decoded sound cannot jump: it is replaced by a copy that starts there.
        Close(v);
        OpenAlias(v, voice.Clip!, voice.Position);
        v.Gain = v.Pan = v.Pitch = -9f;
        v.Playing = false;
    }

    public void Sync(IReadOnlyList<AudioVoice> voices)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.DeviceState is not Voice v || !v.Valid)
                continue;
            bool sound = voice.Running && voice.Audible;
            float pan = 0.5f - voice.Pan * 0.5f; // the device takes the left level, 0.5 in the centre
            if (v.Streams)
                SyncStream(v, voice, sound, pan);
            else
                SyncSound(v, voice, sound, pan);
        }
    }

    static void SyncSound(Voice v, AudioVoice voice, bool sound, float pan)
    {
        if (v.Gain != voice.Gain) Raylib.SetSoundVolume(v.Sound, v.Gain = voice.Gain);
        if (v.Pan != pan) Raylib.SetSoundPan(v.Sound, v.Pan = pan);
        if (v.Pitch != voice.Pitch) Raylib.SetSoundPitch(v.Sound, v.Pitch = Math.Max(0.01f, voice.Pitch));
        if (sound && voice.Loop && !Raylib.IsSoundPlaying(v.Sound) && v.Playing)
            Raylib.PlaySound(v.Sound); // the engine wrapped the voice; the decoded copy starts again
        else if (sound != v.Playing)
        {
            if (sound) Raylib.ResumeSound(v.Sound);
            else Raylib.PauseSound(v.Sound);
        }
        v.Playing = sound;
    }

    static void SyncStream(Voice v, AudioVoice voice, bool sound, float pan)
    {
        if (v.Gain != voice.Gain) Raylib.SetMusicVolume(v.Music, v.Gain = voice.Gain);
        if (v.Pan != pan) Raylib.SetMusicPan(v.Music, v.Pan = pan);
        if (v.Pitch != voice.Pitch) Raylib.SetMusicPitch(v.Music, v.Pitch = Math.Max(0.01f, voice.Pitch));
        if (sound && voice.Loop && !Raylib.IsMusicStreamPlaying(v.Music) && v.Playing)
        {
            Raylib.PlayMusicStream(v.Music);
            Raylib.SeekMusicStream(v.Music, (float)voice.Position);
        }
        else if (sound != v.Playing)
        {
            if (sound) Raylib.ResumeMusicStream(v.Music);
            else Raylib.PauseMusicStream(v.Music);
        }
        v.Playing = sound;
        if (sound)
            Raylib.UpdateMusicStream(v.Music);
    }

    public void Dispose()
    {
        foreach (var sound in _sounds.Values)
        {
            if (Raylib.IsSoundValid(sound))
                Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
