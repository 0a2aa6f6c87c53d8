/*
 * Picks where one particle is born and which way it heads, for `ParticleSystem.EmitOne`, which
 * scales the direction by the start speed and, in world simulation, transforms both. Each call
 * runs in a fixed order: sample the shape, blend in a random direction, rotate, then offset. Draws
 * advance the caller's generator, so adding, removing or reordering one changes what a fixed seed
 * produces.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Birth points and directions of the emission shapes, in the system's local space.</summary>
internal static class ParticleShapes
{
    public static void Sample(ParticleSystem.ShapeModule shape, ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        // Returns before the rotation and offset below, so a disabled shape ignores those too, and
        // makes no random draw.
        if (!shape.enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        float radius = MathF.Max(0f, shape.radius);
        // Thickness 1 fills the volume; 0 keeps to the surface. Lerping the distance from the outside keeps it simple.
        float Depth(float cube) => 1f - MathUtil.Clamp01(shape.radiusThickness) * cube;
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                direction = random.OnUnitSphere();
                // Folding z before the position is derived from the direction keeps both in the +z
                // half.
                if (shape.shapeType == ParticleSystemShapeType.Hemisphere)
                    direction.Z = MathF.Abs(direction.Z);
                position = direction * radius * Depth(random.Next());
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shape.scale;
                position = new Vector3(random.Range(-0.5f, 0.5f) * s.X, random.Range(-0.5f, 0.5f) * s.Y, random.Range(-0.5f, 0.5f) * s.Z);
                direction = Vector3.UnitZ;
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                // An arc of 90 with a draw of 0.5 gives 45 degrees, so outward is about (0.71,
                // 0.71, 0).
                float a = random.Next() * Math.Clamp(shape.arc, 0f, 360f) * (MathF.PI / 180f);
                var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = outward * radius * Depth(random.Next());
                direction = outward;
                break;
            }
            case ParticleSystemShapeType.Edge:
                position = new Vector3(random.Range(-radius, radius), 0f, 0f);
                direction = Vector3.UnitY;
                break;
            default:
            {
                // Cone: a point on the base disc; the farther out, the more its direction leans outward.
                var disc = random.InsideUnitCircle() * Depth(random.Next());
                float lean = Math.Clamp(shape.angle, 0f, 90f) * (MathF.PI / 180f);
                position = new Vector3(disc * radius, 0f);
                // Uses the disc point before radius scaling, so a zero radius still opens the
                // cone. At the rim with angle 30, tilt is 0.5 long and z becomes 0.87, which is 30
                // degrees off the axis.
                var tilt = disc * MathF.Sin(lean);
                direction = Vector3.Normalize(new Vector3(tilt, MathF.Sqrt(MathF.Max(0f, 1f - tilt.LengthSquared()))));
                break;
            }
        }
        if (shape.randomDirectionAmount > 0f)
        {
            var mixed = Vector3.Lerp(direction, random.OnUnitSphere(), MathUtil.Clamp01(shape.randomDirectionAmount));
            // Nearly opposite vectors can cancel out, and normalizing a zero vector gives NaN, so
            // the shape's own direction stays.
            direction = mixed.LengthSquared() > 1e-8f ? Vector3.Normalize(mixed) : direction;
        }
        // Turning before the offset is added spins the shape about its own centre instead of
        // swinging it around the object.
        if (shape.rotation != Vector3.Zero)
        {
            var turn = MathUtil.Euler(shape.rotation);
            position = Vector3.Transform(position, turn);
            direction = Vector3.Transform(direction, turn);
        }
        position += shape.position;
    }
}
