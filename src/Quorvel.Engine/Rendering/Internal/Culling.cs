using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Whether world boxes are inside a camera's view volume.</summary>
internal static class Culling
{
    public static Matrix4x4 ViewProjection(Camera camera) => camera.worldToCameraMatrix * camera.projectionMatrix;

    /// <summary>
    /// False only when all eight corners lie outside one clip plane; a box can pass while still out of view near
    /// a corner of the volume, which only costs a little drawing.
    /// </summary>
    public static bool Intersects(in Matrix4x4 viewProjection, Bounds box)
    {
        var lo = box.min;
        var hi = box.max;
        int left = 0, right = 0, bottom = 0, top = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) bottom++;
            if (c.Y > c.W) top++;
            if (c.Z < -c.W) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && bottom < 8 && top < 8 && near < 8 && far < 8;
    }

    public static bool Sees(Camera camera, in Matrix4x4 viewProjection, Renderer renderer)
    {
        if (!camera.DrawsLayer(renderer.gameObject.layer))
            return false;
        return renderer.TryGetLocalBounds(out var local) && Intersects(viewProjection, local.Transformed(renderer.DrawMatrix()));
    }

    public static bool IsVisibleToAnyCamera(Renderer renderer)
    {
        foreach (var camera in RenderRegistry.Current.Cameras)
        {
            if (Sees(camera, ViewProjection(camera), renderer))
                return true;
        }
        return false;
    }
}
