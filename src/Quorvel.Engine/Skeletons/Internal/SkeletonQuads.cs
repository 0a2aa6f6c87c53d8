using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// A posed skeleton as textured quads: one per slot that shows something, back to front, sent to the canvas in
/// one batch per run of slots on the same texture (one batch for a skeleton cut from one atlas).
/// </summary>
internal sealed class SkeletonQuads(int slotCount)
{
    readonly Vertex3D[] _corners = new Vertex3D[slotCount * 4];

    /// <summary>The box around every shown attachment in the skeleton's space; false when nothing is shown.</summary>
    public static bool Bounds(SkeletonPose pose, out Bounds local)
    {
        local = default;
        bool any = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var slots = pose.Data.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            if (pose.Attachment[i] < 0)
                continue;
            foreach (var corner in slots[i].Attachments[pose.Attachment[i]].Corners)
            {
                var p = pose.ToSkeleton(slots[i].Bone, corner);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            any = true;
        }
        if (any)
            local = Engine.Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
        return any;
    }

    public void Draw(IWorldCanvas canvas, SkeletonPose pose, Color tint, in Matrix4x4 toWorld)
    {
        var slots = pose.Data.Slots;
        Texture2D? batchTexture = null;
        int count = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            int shown = pose.Attachment[i];
            if (shown < 0)
                continue;
            var color = pose.Tint[i] * tint;
            if (color.a <= 0f)
                continue;
            var a = slots[i].Attachments[shown];
            var texture = a.Sprite.texture;
            if (count > 0 && !ReferenceEquals(texture, batchTexture))
            {
                canvas.DrawQuads(batchTexture, additive: false, _corners.AsSpan(0, count));
                count = 0;
            }
            batchTexture = texture;
            int bone = slots[i].Bone;
            var uv = a.UV;
            // Around the quad from the bottom left, anticlockwise, as the canvas takes quads.
            _corners[count++] = Vertex(pose, bone, a.Corners[0], new Vector2(uv.X, uv.Y), color, toWorld);
            _corners[count++] = Vertex(pose, bone, a.Corners[3], new Vector2(uv.Z, uv.Y), color, toWorld);
            _corners[count++] = Vertex(pose, bone, a.Corners[2], new Vector2(uv.Z, uv.W), color, toWorld);
            _corners[count++] = Vertex(pose, bone, a.Corners[1], new Vector2(uv.X, uv.W), color, toWorld);
        }
        if (count > 0)
            canvas.DrawQuads(batchTexture, additive: false, _corners.AsSpan(0, count));
    }

    static Vertex3D Vertex(SkeletonPose pose, int bone, Vector2 corner, Vector2 uv, Color color, in Matrix4x4 toWorld)
        => new(Vector3.Transform(new Vector3(pose.ToSkeleton(bone, corner), 0f), toWorld), uv, color);
}
