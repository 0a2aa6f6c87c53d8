namespace Quorvel.Engine;

/// <summary>Bones of a humanoid rig an animator can name; <see cref="Animator.GetBoneTransform"/> finds them.</summary>
public enum HumanBodyBones
{
    Hips = 0,
}
