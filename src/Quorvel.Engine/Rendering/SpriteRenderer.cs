/*
 * Turns a sprite into two textured triangles on the local z = 0 plane. Draw and TryGetLocalBounds
 * both take their corners from Corners, so the reported bounds match the drawn quad, flips
 * included. With no sprite set there are no bounds and nothing is drawn.
 */
using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Draws a sprite on the object's x-y plane, its pivot at the object's position, tinted by <see cref="color"/>
/// and the material's colour. Flipping mirrors the picture around the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Serialized] Sprite? _sprite;
    [Serialized] Color _color = Color.white;
    [Serialized] bool _flipX;
    [Serialized] bool _flipY;

    readonly Vertex3D[] _quad = new Vertex3D[6];

    public Sprite? sprite { get => _sprite; set => _sprite = value; }

    public Color color { get => _color; set => _color = value; }

    public bool flipX { get => _flipX; set => _flipX = value; }

    public bool flipY { get => _flipY; set => _flipY = value; }

    /// <summary>Size of the sprite in local units.</summary>
    public Vector2 size => _sprite is null ? Vector2.Zero : _sprite.rect.size / _sprite.pixelsPerUnit;

    internal override bool TryGetLocalBounds(out Bounds local)
    {
        local = default;
        if (_sprite is null)
            return false;
        var (min, max) = Corners();
        local = Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
        return true;
    }

    /// <summary>The corners of the picture in local units, flips applied.</summary>
    (Vector2 Min, Vector2 Max) Corners()
    {
        var s = size;
        var pivot = _sprite!.pivot;
        // A 200x100 pixel sprite at 100 pixels per unit has size (2, 1); with pivot (0.25, 0) the
        // corners are (-0.5, 0) and (1.5, 1).
        var min = -pivot * s;
        var max = (Vector2.One - pivot) * s;
        // Negating and swapping keeps min below max: the x span -0.5..1.5 becomes -1.5..0.5.
        if (_flipX)
            (min.X, max.X) = (-max.X, -min.X);
        if (_flipY)
            (min.Y, max.Y) = (-max.Y, -min.Y);
        return (min, max);
    }

    internal override void Draw(IWorldCanvas canvas, Camera camera)
    {
        if (_sprite is null)
            return;
        var (min, max) = Corners();
        var uv = _sprite.uv;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        // Corners only moves the rectangle; swapping the texture coordinates is what mirrors the
        // picture inside it.
        if (_flipX) (u0, u1) = (u1, u0);
        if (_flipY) (v0, v1) = (v1, v0);
        var tint = _color * (MaterialAt(0)?.color ?? Color.white);
        var m = DrawMatrix();
        var bl = new Vertex3D(Vector3.Transform(new Vector3(min.X, min.Y, 0), m), new Vector2(u0, v0), tint);
        var tl = new Vertex3D(Vector3.Transform(new Vector3(min.X, max.Y, 0), m), new Vector2(u0, v1), tint);
        var tr = new Vertex3D(Vector3.Transform(new Vector3(max.X, max.Y, 0), m), new Vector2(u1, v1), tint);
        var br = new Vertex3D(Vector3.Transform(new Vector3(max.X, min.Y, 0), m), new Vector2(u1, v0), tint);
        // Both triangles wind the same way, clockwise with x to the right and y up.
        _quad[0] = bl; _quad[1] = tl; _quad[2] = tr;
        _quad[3] = bl; _quad[4] = tr; _quad[5] = br;
        canvas.DrawTriangles(_sprite.texture, _quad);
    }
}
