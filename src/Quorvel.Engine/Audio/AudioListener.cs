using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// The ears of the scene, usually on the camera: 3D sounds are heard from its place and turned to its sides. The
/// most recently enabled listener hears. <see cref="pause"/> and <see cref="volume"/> act on every sound.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Holds every sound where it is, except those of sources that ignore the listener's pause.</summary>
    public static bool pause
    {
        get => AudioSystem.Current.ListenerPaused;
        set => AudioSystem.Current.ListenerPaused = value;
    }

    /// <summary>The volume of everything heard, 0 to 1.</summary>
    public static float volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    protected internal override void OnEnable() => AudioSystem.Current.AddListener(this);

    protected internal override void OnDisable() => AudioSystem.Current.RemoveListener(this);
}
