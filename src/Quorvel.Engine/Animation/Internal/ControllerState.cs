namespace Quorvel.Engine.Internal;

/// <summary>A state of a layer: the clip it plays, how fast, its tag, behaviours and transitions out.</summary>
internal sealed class ControllerState(string layer, string name, string tag, AnimationClip? clip, float speed,
    int speedParameter, StateMachineBehaviour[] behaviours)
{
    public string Name { get; } = name;
    public int ShortHash { get; } = NameHash.Of(name);
    public int FullHash { get; } = NameHash.Of(layer + "." + name);
    public int TagHash { get; } = NameHash.Of(tag);
    public AnimationClip? Clip { get; } = clip;
    public float Speed { get; } = speed;

    /// <summary>Index of the float parameter that multiplies the speed, or -1.</summary>
    public int SpeedParameter { get; } = speedParameter;

    public StateMachineBehaviour[] Behaviours { get; } = behaviours;
    public ControllerTransition[] Transitions { get; set; } = [];

    /// <summary>Seconds of one pass of the clip (a clip-less state lasts one second, so exit times still work).</summary>
    public float Length => Clip is { length: > 0f } c ? c.length : 1f;

    public bool Loops => Clip?.isLooping ?? false;
}
