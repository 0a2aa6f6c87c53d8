using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The voices of one engine world and the clock they run on. Once per frame, right after input, every voice's gain,
/// pan and pitch is worked out from its source and the listener, the recorder (when on) mixes the frame's stretch of
/// time, the voices advance by the frame's unscaled time and finished ones end; then the device follows. Without a
/// sound device the same happens in silence, so a clip ends after its length on the engine clock either way.
/// </summary>
internal sealed class AudioSystem : IDisposable
{
    static readonly ConditionalWeakTable<EngineWorld, AudioSystem> Systems = new();

    readonly List<AudioVoice> _voices = new();
    readonly Stack<AudioVoice> _pool = new();
    readonly List<AudioListener> _listeners = new();
    long _sequence;
    bool _deviceChosen;
    IAudioDevice? _device;
    WavRecorder? _recorder;
    bool _disposed;

    public static AudioSystem Current => Systems.GetValue(EngineWorld.Current, static _ => new AudioSystem());

    /// <summary>The world's audio when something made it, else null (a frame with no audio costs nothing).</summary>
    public static AudioSystem? Of(EngineWorld world) => Systems.TryGetValue(world, out var system) ? system : null;

    /// <summary>Opens the platform's sound device on first use; null (with the reason) when there is none.
    /// A backend with a sound device sets it when it opens.</summary>
    public Func<(IAudioDevice? Device, string? Problem)>? DeviceFactory;

    public bool ListenerPaused;
    public float ListenerVolume = 1f;
    public int MaxVoices = 32;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public IAudioDevice? Device
    {
        get
        {
            ChooseDevice();
            return _device;
        }
    }

    public WavRecorder? Recorder => _recorder;

    public void AddListener(AudioListener listener) => _listeners.Add(listener);

    public void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    void ChooseDevice()
    {
        if (_deviceChosen)
            return;
        _deviceChosen = true;
        string problem = "this run has no sound output";
        if (DeviceFactory is { } open)
        {
            var (device, why) = open();
            _device = device;
            problem = why ?? problem;
        }
        if (_device is null)
            Log.Warning($"No sound device ({problem}): sounds play silently, timed on the engine clock.");
    }

    public AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double position)
    {
        ChooseDevice();
        // Decoding problems are found (and told) when a clip first plays, as a device would.
        if (clip.length <= 10f)
            ClipSamples.For(clip);
        var voice = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        voice.Source = source;
        voice.Clip = clip;
        voice.OneShot = oneShot;
        voice.Loop = !oneShot && source.loop;
        voice.VolumeScale = volumeScale;
        voice.Position = Math.Clamp(position, 0, clip.length);
        voice.Sequence = ++_sequence;
        voice.Slot = _voices.Count;
        _voices.Add(voice);
        Mix(voice);
        _device?.Start(voice);
        return voice;
    }

    /// <summary>Ends the voice at once; its source is told.</summary>
    public void Stop(AudioVoice voice)
    {
        if (voice.Slot < 0)
            return;
        _device?.Stop(voice);
        int slot = voice.Slot;
        var last = _voices[^1];
        _voices[slot] = last;
        last.Slot = slot;
        _voices.RemoveAt(_voices.Count - 1);
        var source = voice.Source;
        voice.Reset();
        _pool.Push(voice);
        source?.VoiceEnded(voice);
    }

    public void Seek(AudioVoice voice, double seconds)
    {
        voice.Position = Math.Clamp(seconds, 0, voice.Length);
        _device?.Seek(voice);
    }

    public void Tick(double deltaTime)
    {
        if (_disposed)
            return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            // A source destroyed without its own hooks running (its world torn down) takes its voices with it.
            if (EngineObject.IsAlive(_voices[i].Source))
                Mix(_voices[i]);
            else
                Stop(_voices[i]);
        }
        ChooseAudible();
        _recorder?.Mix(_voices, deltaTime);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (!voice.Running)
                continue;
            voice.Position += deltaTime * voice.Pitch;
            double length = voice.Length;
            if (voice.Position < length)
                continue;
            if (voice.Loop && length > 0)
                voice.Position %= length;
            else
                Stop(voice);
        }
        _device?.Sync(_voices);
    }

    /// <summary>What the voice sounds like this frame: the source's settings, the listener's and the position of both.</summary>
    void Mix(AudioVoice voice)
    {
        var source = voice.Source!;
        float gain = source.mute ? 0f : source.volume * voice.VolumeScale * ListenerVolume;
        float pan = source.panStereo;
        float blend = source.spatialBlend;
        if (blend > 0f && Listener is { } listener)
        {
            var (attenuation, spatialPan) = Spatial(source, listener.transform);
            gain *= 1f + (attenuation - 1f) * blend;
            pan += (spatialPan - pan) * blend;
        }
        voice.Gain = gain;
        voice.Pan = Math.Clamp(pan, -1f, 1f);
        voice.Pitch = source.pitch;
        voice.Running = !voice.Paused && !(ListenerPaused && !source.ignoreListenerPause);
    }

    /// <summary>Inverse-distance loudness beyond the near distance (held from the far distance on), and the side of the
    /// listener the source is on.</summary>
    static (float Attenuation, float Pan) Spatial(AudioSource source, Transform listener)
    {
        var offset = source.transform.position - listener.position;
        float distance = offset.Length();
        float near = Math.Max(1e-3f, source.minDistance);
        float far = Math.Max(near, source.maxDistance);
        float attenuation = distance <= near ? 1f : near / Math.Min(distance, far);
        float pan = distance > 1e-5f ? Vector3.Dot(offset / distance, listener.right) : 0f;
        return (attenuation, pan);
    }

    /// <summary>With more voices than the device sounds, the most important (lowest priority number, then newest)
    /// sound and the rest keep time in silence.</summary>
    void ChooseAudible()
    {
        int count = _voices.Count;
        if (count <= MaxVoices)
        {
            for (int i = 0; i < count; i++)
                _voices[i].Audible = true;
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var voice = _voices[i];
            int priority = voice.Source!.priority, ahead = 0;
            for (int j = 0; j < count && ahead < MaxVoices; j++)
            {
                var other = _voices[j];
                int p = other.Source!.priority;
                if (p < priority || (p == priority && other.Sequence > voice.Sequence))
                    ahead++;
            }
            voice.Audible = ahead < MaxVoices;
        }
    }

    public bool StartRecording(string path, out string? problem)
    {
        StopRecording();
        _recorder = WavRecorder.Create(path, out problem);
        return _recorder is not null;
    }

    public void StopRecording()
    {
        _recorder?.Dispose();
        _recorder = null;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        for (int i = _voices.Count - 1; i >= 0; i--)
            Stop(_voices[i]);
        StopRecording();
        _device?.Dispose();
        _device = null;
        _disposed = true;
    }
}
