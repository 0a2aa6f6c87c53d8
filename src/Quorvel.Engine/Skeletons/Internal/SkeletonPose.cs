/*
 * Keeps the pose in parallel arrays, indexed like the Bones and Slots of Data and allocated once.
 * An update runs ToSetup, then Apply for each animation, then UpdateWorld. Apply blends into
 * whatever the arrays hold, so the order of animations matters, and ToSkeleton reads just the
 * world arrays, so local changes show up there only after UpdateWorld.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// A skeleton's current pose: each bone's local values and its world affine (in the object's x-y plane), each
/// slot's attachment and colour. Rebuilt from the setup pose every update, then animations are laid over it.
/// </summary>
internal sealed class SkeletonPose
{
    public readonly SkeletonData Data;
    public readonly float[] X, Y, Rotation, ScaleX, ScaleY;
    /// <summary>World affine per bone: world = [A B; C D] · local + (TX, TY).</summary>
    public readonly float[] A, B, C, D, TX, TY;
    public readonly int[] Attachment;
    public readonly Color[] Tint;

    public SkeletonPose(SkeletonData data)
    {
        Data = data;
        int n = data.Bones.Length, s = data.Slots.Length;
        X = new float[n]; Y = new float[n]; Rotation = new float[n]; ScaleX = new float[n]; ScaleY = new float[n];
        A = new float[n]; B = new float[n]; C = new float[n]; D = new float[n]; TX = new float[n]; TY = new float[n];
        Attachment = new int[s];
        Tint = new Color[s];
        ToSetup();
        UpdateWorld();
    }

    public void ToSetup()
    {
        var bones = Data.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            X[i] = b.X; Y[i] = b.Y; Rotation[i] = b.Rotation; ScaleX[i] = b.ScaleX; ScaleY[i] = b.ScaleY;
        }
        var slots = Data.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            Attachment[i] = slots[i].Attachment;
            Tint[i] = slots[i].Color;
        }
    }

    /// <summary>Lays an animation at <paramref name="time"/> over the pose with weight <paramref name="alpha"/> (0 to 1).</summary>
    public void Apply(SkeletonMotion motion, float time, float alpha)
    {
        if (alpha <= 0f)
            return;
        var bones = Data.Bones;
        foreach (var t in motion.Bones)
        {
            var setup = bones[t.Bone];
            int i = t.Bone;
            // The target is setup plus key, and the current value moves the share alpha towards
            // it: setup 10, key 20, current 10 and alpha 0.5 give 10 + (30 - 10) * 0.5 = 20. At
            // alpha 1 the target replaces the value.
            if (t.Rotate is { } r)
                Rotation[i] += (setup.Rotation + r.Sample(time, 0) - Rotation[i]) * alpha;
            if (t.Translate is { } m)
            {
                X[i] += (setup.X + m.Sample(time, 0) - X[i]) * alpha;
                Y[i] += (setup.Y + m.Sample(time, 1) - Y[i]) * alpha;
            }
            // Scale keys multiply the setup scale, so a key of 1 means no change from setup.
            if (t.Scale is { } s)
            {
                ScaleX[i] += (setup.ScaleX * s.Sample(time, 0) - ScaleX[i]) * alpha;
                ScaleY[i] += (setup.ScaleY * s.Sample(time, 1) - ScaleY[i]) * alpha;
            }
        }
        foreach (var t in motion.Slots)
        {
            int i = t.Slot;
            // An attachment cannot be half shown, so it switches only from half weight up; below
            // that the pose keeps what it had.
            if (t.AttachmentTimes is { } times && alpha >= 0.5f)
            {
                int key = times.KeyAt(time);
                // Before the first key the slot goes back to its setup attachment.
                Attachment[i] = key < 0 ? Data.Slots[i].Attachment : t.Attachments[key];
            }
            if (t.Color is { } c)
            {
                // Colour keys are absolute: unlike bone keys, they are not combined with the setup
                // value.
                var target = new Color(c.Sample(time, 0), c.Sample(time, 1), c.Sample(time, 2), c.Sample(time, 3));
                Tint[i] = Color.LerpUnclamped(Tint[i], target, alpha);
            }
        }
    }

    public void UpdateWorld()
    {
        var bones = Data.Bones;
        // Parents come before their children in Bones, so the world values of p are already this
        // pass's when a child reads them.
        for (int i = 0; i < bones.Length; i++)
        {
            float r = Rotation[i] * (MathF.PI / 180f), cos = MathF.Cos(r), sin = MathF.Sin(r);
            // Rotation times scale: 90 degrees with scale 2, 1 gives about la 0, lb -1, lc 2, ld
            // 0, so the bone's x axis lies along its parent's y axis at double length.
            float la = cos * ScaleX[i], lb = -sin * ScaleY[i], lc = sin * ScaleX[i], ld = cos * ScaleY[i];
            int p = bones[i].Parent;
            if (p < 0)
            {
                A[i] = la; B[i] = lb; C[i] = lc; D[i] = ld; TX[i] = X[i]; TY[i] = Y[i];
                continue;
            }
            A[i] = A[p] * la + B[p] * lc;
            B[i] = A[p] * lb + B[p] * ld;
            C[i] = C[p] * la + D[p] * lc;
            D[i] = C[p] * lb + D[p] * ld;
            TX[i] = A[p] * X[i] + B[p] * Y[i] + TX[p];
            TY[i] = C[p] * X[i] + D[p] * Y[i] + TY[p];
        }
    }

    /// <summary>A point of a bone's space in the skeleton's space.</summary>
    public Vector2 ToSkeleton(int bone, Vector2 local)
        => new(A[bone] * local.X + B[bone] * local.Y + TX[bone], C[bone] * local.X + D[bone] * local.Y + TY[bone]);
}
