using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// A picture a slot can show: its sprite and the sprite's four corners already placed in the bone's space
/// (bottom left, top left, top right, bottom right), so drawing only multiplies by the bone.
/// </summary>
internal sealed class AttachmentSetup
{
    public AttachmentSetup(string name, Sprite sprite, float x, float y, float rotation, float scaleX, float scaleY)
    {
        Name = name;
        Sprite = sprite;
        var size = sprite.rect.size / sprite.pixelsPerUnit;
        var min = -sprite.pivot * size;
        var max = (Vector2.One - sprite.pivot) * size;
        float r = rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        Vector2 Place(float px, float py)
        {
            px *= scaleX;
            py *= scaleY;
            return new Vector2(cos * px - sin * py + x, sin * px + cos * py + y);
        }
        Corners = [Place(min.X, min.Y), Place(min.X, max.Y), Place(max.X, max.Y), Place(max.X, min.Y)];
        UV = sprite.uv;
    }

    public string Name { get; }
    public Sprite Sprite { get; }
    public Vector2[] Corners { get; }

    /// <summary>Min x, min y, max x, max y of the sprite in its texture.</summary>
    public Vector4 UV { get; }
}
