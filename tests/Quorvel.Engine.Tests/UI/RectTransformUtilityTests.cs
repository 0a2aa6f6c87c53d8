/*
 * Checks that a UI rectangle can be centred on the screen projection of a world point, and that
 * the call declines when the point is behind the camera. One theory covers both outcomes.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>UI placed over points of the world, as name tags follow characters.</summary>
public class RectTransformUtilityTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, -1f, 0f, true)]
    [InlineData(0f, 0f, -20f, false)]
    public void A_tag_placed_over_a_world_point_sits_on_its_screen_point_unless_it_is_behind_the_camera(float x, float y, float z, bool placed)
    {
        using var ui = new UiTestScene(400, 400);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        // The odd starting offset of 7, 7 shows whether the call moved the tag.
        var tag = ui.Rect("tag", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 20), new Vector2(7, 7));
        var world = new Vector3(x, y, z);

        bool done = RectTransformUtility.PlaceOverWorldPoint(tag, cam, world);
        // Drawing before measuring makes sure the placement survives a frame's layout and
        // rendering.
        ui.Draw();

        Assert.Equal(placed, done);
        var screen = RectTransformUtility.WorldToScreenPoint(cam, world);
        var centre = UiTestScene.Centre(tag);
        if (placed)
        {
            Assert.Equal(screen.X, centre.X, 2);
            Assert.Equal(screen.Y, centre.Y, 2);
            Assert.True(RectTransformUtility.RectangleContainsScreenPoint(tag, screen));
        }
        else
        {
            // A declined placement must leave the tag untouched, not move it to a mirrored point.
            Assert.Equal(new Vector2(7, 7), tag.anchoredPosition);
        }
    }
}
