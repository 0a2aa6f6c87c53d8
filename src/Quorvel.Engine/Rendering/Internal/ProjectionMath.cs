using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Camera projections. Camera space here is the camera's own left-handed frame (+z forward); the GL matrices
/// work on eye space, which is the same frame mirrored to look down -z.
/// </summary>
internal static class ProjectionMath
{
    /// <summary>Camera-space point to normalised device x, y (-1..1 across the view).</summary>
    public static Vector2 ToNormalised(Vector3 local, bool orthographic, float fovDegrees, float orthoSize, float aspect)
    {
        if (orthographic)
            return new Vector2(local.X / (orthoSize * aspect), local.Y / orthoSize);
        float halfHeight = MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad) * local.Z;
        return new Vector2(local.X / (halfHeight * aspect), local.Y / halfHeight);
    }

    /// <summary>Normalised device x, y at <paramref name="distance"/> in front of the camera, to camera space.</summary>
    public static Vector3 FromNormalised(Vector2 ndc, float distance, bool orthographic, float fovDegrees, float orthoSize, float aspect)
    {
        float halfHeight = orthographic ? orthoSize : MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad) * distance;
        return new Vector3(ndc.X * halfHeight * aspect, ndc.Y * halfHeight, distance);
    }

    /// <summary>A GL projection (row-vector layout, as System.Numerics multiplies): depth -1 at near, 1 at far.</summary>
    public static Matrix4x4 Projection(bool orthographic, float fovDegrees, float orthoSize, float aspect, float near, float far)
    {
        float depth = far - near;
        if (orthographic)
        {
            return new Matrix4x4(
                1f / (orthoSize * aspect), 0, 0, 0,
                0, 1f / orthoSize, 0, 0,
                0, 0, -2f / depth, 0,
                0, 0, -(far + near) / depth, 1);
        }
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / depth, -1,
            0, 0, -2f * far * near / depth, 0);
    }
}
