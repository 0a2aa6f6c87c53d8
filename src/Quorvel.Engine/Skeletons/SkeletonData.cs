using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A 2D character's bones, slots with pictures from a sprite atlas, and named animations (a ".skeleton" file, see
/// SkeletonFormat.md beside this file). Shared by every <see cref="SkeletonPlayer"/> that shows it.
/// </summary>
public sealed class SkeletonData : EngineObject
{
    readonly Dictionary<string, SkeletonMotion> _animations;

    internal SkeletonData(SpriteAtlas atlas, BoneSetup[] bones, SlotSetup[] slots, SkeletonMotion[] animations)
    {
        this.atlas = atlas;
        Bones = bones;
        Slots = slots;
        _animations = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }

    public SpriteAtlas atlas { get; }

    internal BoneSetup[] Bones { get; }
    internal SlotSetup[] Slots { get; }

    public int boneCount => Bones.Length;
    public int slotCount => Slots.Length;

    public string[] animationNames => _animations.Keys.Order(StringComparer.Ordinal).ToArray();

    public bool HasAnimation(string name) => _animations.ContainsKey(name);

    /// <summary>Seconds, or 0 for an animation the skeleton does not have.</summary>
    public float GetAnimationDuration(string name) => _animations.TryGetValue(name, out var a) ? a.Duration : 0f;

    public int FindBoneIndex(string name) => Array.FindIndex(Bones, b => b.Name == name);

    public int FindSlotIndex(string name) => Array.FindIndex(Slots, s => s.Name == name);

    internal SkeletonMotion? Animation(string name) => _animations.GetValueOrDefault(name);
}
