/*
 * Checks the camera's conversions between world, screen, viewport and rays, its pixel rectangle
 * and the choice of the main camera. Build turns a Setup row into a live camera and needs a
 * running host. Two theories share the same setups: one converts points there and back and
 * compares them with the matrices, the other works out the edges of the view by trigonometry. Near
 * does the vector comparisons for both.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Rendering;

public class CameraConversionTests
{
    public sealed record Setup(string Name, bool Orthographic, Vector3 Position, Vector3 Euler, Rect Viewport, float Size = 5f, float Fov = 60f)
    {
        /// <summary>
        /// Gives the theory rows a short readable name in test results.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Setup> Setups => new()
    {
        new("ortho, full screen", true, new(0, 0, -10), Vector3.Zero, new(0, 0, 1, 1), Size: 6.67f),
        new("ortho, moved and turned, right half", true, new(3, -2, -5), new(20, 40, 10), new(0.5f, 0, 0.5f, 1)),
        new("perspective, full screen", false, new(0, 3, -8), new(20, 0, 0), new(0, 0, 1, 1)),
        new("perspective, turned, bottom-left quarter", false, new(-4, 6, 2), new(35, -120, 5), new(0, 0, 0.5f, 0.5f), Fov: 40f),
    };

    /// <summary>
    /// Points in the camera's own axes, where Z is the depth ahead of it. Depths are positive, from
    /// 0.6 to 12, because the ray check below expects the points in front.
    /// </summary>
    static readonly Vector3[] LocalPoints = [new(0, 0, 5), new(1.5f, -2f, 3f), new(-3f, 1f, 12f), new(0.25f, 4f, 0.6f)];

    static Camera Build(Setup s)
    {
        var go = new GameObject("cam");
        go.transform.position = s.Position;
        go.transform.eulerAngles = s.Euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = s.Orthographic;
        cam.orthographicSize = s.Size;
        cam.fieldOfView = s.Fov;
        cam.rect = s.Viewport;
        return cam;
    }

    /// <summary>
    /// The tolerance grows with the expected length: a vector 12 long may be off by 0.012, while
    /// anything shorter than 1 gets the plain 0.001.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Setups))]
    public void Conversions_round_trip_and_agree_with_the_projection_matrices(Setup setup)
    {
        using var host = EngineHost.CreateHeadless();
        var cam = Build(setup);
        var t = cam.transform;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var viewProjection = cam.worldToCameraMatrix * cam.projectionMatrix;
        foreach (var local in LocalPoints)
        {
            var world = t.position + Vector3.Transform(local, t.rotation);

            var screen = cam.WorldToScreenPoint(world);
            Near(world, cam.ScreenToWorldPoint(screen));
            // Screen Z carries the depth along the camera's forward axis. ScreenToWorldPoint needs
            // it to find the way back.
            Assert.Equal(local.Z, screen.Z, 3);

            var viewport = cam.WorldToViewportPoint(world);
            Near(world, cam.ViewportToWorldPoint(viewport));
            Near(viewport, cam.ScreenToViewportPoint(screen));

            // The backend draws with these matrices, so they must put the point where the conversions say.
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // Dividing by W gives -1 to 1 across the view, and 0.5 + 0.5 * n maps that to 0 to 1,
            // so the centre 0 becomes 0.5. Z is set to 0 on both sides because clip depth and
            // viewport depth are different measures.
            Near(new Vector3(viewport.X, viewport.Y, 0), new Vector3(0.5f + 0.5f * clip.X / clip.W, 0.5f + 0.5f * clip.Y / clip.W, 0));

            var ray = cam.ScreenPointToRay(screen);
            // Projects the point onto the ray to get its distance from the origin. GetPoint then
            // returns the same point only if the ray passes through it and its direction has
            // length 1.
            float along = Vector3.Dot(world - ray.origin, ray.direction);
            Near(world, ray.GetPoint(along));
            Assert.True(along > 0f, "the point lies ahead of the ray");
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void The_view_edges_land_on_the_edges_of_the_camera_rectangle(Setup setup)
    {
        using var host = EngineHost.CreateHeadless();
        var cam = Build(setup);
        var t = cam.transform;
        const float depth = 7f;
        // An orthographic view is equally high at any depth. In perspective it grows with depth:
        // at 7 with a 60 degree field, half the height is 7 * tan(30°), about 4.04.
        float halfHeight = setup.Orthographic ? setup.Size : depth * MathF.Tan(setup.Fov * 0.5f * MathUtil.Deg2Rad);
        float halfWidth = halfHeight * cam.aspect;
        var px = cam.pixelRect;

        Vector3 World(float x, float y) => t.position + Vector3.Transform(new Vector3(x, y, depth), t.rotation);
        Near(new Vector3(px.center, depth), cam.WorldToScreenPoint(World(0, 0)));
        Near(new Vector3(px.xMax, px.yMax, depth), cam.WorldToScreenPoint(World(halfWidth, halfHeight)));
        Near(new Vector3(px.xMin, px.yMin, depth), cam.WorldToScreenPoint(World(-halfWidth, -halfHeight)));
        Near(new Vector3(1, 0.5f, depth), cam.WorldToViewportPoint(World(halfWidth, 0)));
    }

    [Fact]
    public void Pixel_rect_and_aspect_follow_the_viewport_and_the_screen()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.rect = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
        // The default headless screen is 750 by 1334, so x is 0.5 * 750 = 375 and y is 0.25 * 1334
        // = 333.5.
        Assert.Equal(new Rect(375, 333.5f, 375, 667), cam.pixelRect);
        Assert.Equal(375f / 667f, cam.aspect, 5);

        cam.rect = new Rect(0.8f, -0.5f, 0.5f, 1f);
        // The part outside the screen is cut off: x runs from 0.8 to 1 instead of 1.3, leaving 0.2
        // * 750 = 150, and y from 0 to 0.5, leaving 667.
        Assert.Equal(new Rect(600, 0, 150, 667), cam.pixelRect);

        ((HeadlessBackend)host.Backend).Resize(1000, 500);
        // Runs a frame after the resize before the aspect is read: 1000 / 500 = 2.
        host.Step();
        cam.rect = new Rect(0, 0, 1, 1);
        Assert.Equal(2f, cam.aspect, 5);
    }

    [Fact]
    public void Orthographic_rays_run_parallel_along_the_forward_axis()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = Build(new("ortho", true, new(1, 2, -10), new(10, 30, 0), new(0, 0, 1, 1)));
        var a = cam.ScreenPointToRay(new Vector2(10, 10));
        var b = cam.ScreenPointToRay(new Vector2(700, 1200));
        Near(cam.transform.forward, a.direction, 1e-5f);
        Near(cam.transform.forward, b.direction, 1e-5f);
        // The direction is shared, so only the origin tells one pixel's ray from another's.
        Assert.NotEqual(a.origin, b.origin);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera()
    {
        using var host = EngineHost.CreateHeadless();
        var plain = new GameObject("plain").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var tagged = new GameObject("tagged") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        // The count takes in enabled cameras whether tagged or not.
        Assert.Equal(2, Camera.allCamerasCount);

        tagged.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([plain], Camera.allCameras);

        tagged.enabled = true;
        // The checks come after a Step, which lets the destruction take effect.
        EngineObject.Destroy(tagged.gameObject);
        host.Step();
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
    }
}
