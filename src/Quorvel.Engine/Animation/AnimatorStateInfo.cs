using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>What a layer of an animator is playing: the state's name hashes, where it is and how it plays.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.tagHash = tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name.</summary>
    public int shortNameHash { get; }

    /// <summary><see cref="Animator.StringToHash"/> of "Layer.State".</summary>
    public int fullPathHash { get; }

    public int nameHash => fullPathHash;

    public int tagHash { get; }

    /// <summary>Time in the state as a fraction of its clip: the whole part counts the loops played.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass of the state's clip (its speed not applied).</summary>
    public float length { get; }

    public float speed { get; }

    public bool loop { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = NameHash.Of(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => NameHash.Of(tag) == tagHash;
}
