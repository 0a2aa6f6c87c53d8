namespace Quorvel.Engine;

/// <summary>
/// A call a clip makes when playback passes <see cref="time"/>: the method <see cref="functionName"/> on every
/// component of the animator's object, with one of the parameters (or the whole event) as its argument.
/// </summary>
public sealed class AnimationEvent
{
    public float time { get; set; }
    public string functionName { get; set; } = "";
    public float floatParameter { get; set; }
    public int intParameter { get; set; }
    public string stringParameter { get; set; } = "";
    public EngineObject? objectReferenceParameter { get; set; }

    /// <summary>The state playing the clip when the event fired.</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }

    /// <summary>The clip that fired the event (null for an event made by hand).</summary>
    public AnimationClip? clip { get; internal set; }
}
