namespace Quorvel.Engine.Internal;

/// <summary>The keys of one bone in an animation; a track is null when the animation leaves that part alone.</summary>
internal sealed record BoneTimeline(int Bone, KeyTrack? Rotate, KeyTrack? Translate, KeyTrack? Scale);

/// <summary>The keys of one slot: attachment switches (an attachment index per key, -1 for none) and colours.</summary>
internal sealed record SlotTimeline(int Slot, KeyTrack? AttachmentTimes, int[] Attachments, KeyTrack? Color);

/// <summary>One named animation of a skeleton.</summary>
internal sealed record SkeletonMotion(string Name, float Duration, BoneTimeline[] Bones, SlotTimeline[] Slots, SkeletonEvent[] Events);
