/*
 * Checks the tweens that move an object along a path and those that write to a material. The Tween
 * helper adds a component to the world _w with a linear curve and a known duration, so expected
 * values can be worked out by hand; tests that need a particular renderer or image build the
 * object themselves. A step first shows the time reached so far and then advances by an eighth of
 * a second. Five steps after Play therefore show 0.5 s, the half-way point of a one-second tween.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.animation;

public sealed class PathAndMaterialTweenTests : IDisposable
{
    readonly AnimationTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The linear curve replaces the default ease, which is already past half way at half time and
    /// would upset the midpoint values expected below. Pass rect as true for components that need a
    /// RectTransform.
    /// </summary>
    T Tween<T>(float duration = 1f, bool rect = false) where T : TTweenAnimation
    {
        var t = _w.Add<T>(typeof(T).Name, rect);
        t.animationCurve = AnimationTestWorld.Linear;
        t.duration = duration;
        return t;
    }

    [Fact]
    public void A_bezier_path_is_at_its_midpoint_half_way_and_faces_along_the_movement()
    {
        // For a quadratic curve the midpoint weighs start, control and end point by 1/4, 1/2 and
        // 1/4: x = 0.5 * 1 + 0.25 * 2 = 1 and y = 0.5 * 2 = 1.
        Assert.Equal(new Vector3(1f, 1f, 0f), BezierLineAnimation.GetPointAtTime(Vector3.Zero, new(1f, 2f, 0f), new(2f, 0f, 0f), 0.5f));
        var b = Tween<BezierLineAnimation>();
        b.from = Vector3.Zero;
        b.cross = new Vector3(1f, 2f, 0f);
        b.to = new Vector3(2f, 0f, 0f);
        b.angleFollow = true;
        b.Play(0);

        _w.Step(5);

        Assert.Equal(new Vector3(1f, 1f, 0f), b.transform.localPosition);
        // At the midpoint the path runs parallel to the line from start to end, along +X.
        // Following the angle means the object's up axis points that way, so its X is close to 1.
        var up = Vector3.Transform(Vector3.UnitY, b.transform.localRotation);
        Assert.True(up.X > 0.9f, up.ToString());
    }

    [Fact]
    public void A_line_with_the_default_locks_never_changes_z()
    {
        var line = Tween<LineAnimation>();
        // The z of 7 matches neither end of the line, so a tween that wrote z at all would show up
        // in both checks.
        line.transform.localPosition = new Vector3(0f, 0f, 7f);
        line.from = new Vector3(0f, 0f, 0f);
        line.to = new Vector3(4f, 2f, -3f);
        line.Play(0);

        _w.Step(5);
        Assert.Equal(new Vector3(2f, 1f, 7f), line.transform.localPosition);
        _w.Step(5);
        Assert.Equal(new Vector3(4f, 2f, 7f), line.transform.localPosition);
    }

    [Fact]
    public void An_anchored_line_moves_a_ui_element_by_its_anchored_position()
    {
        var line = Tween<RTLineAnimation>(rect: true);
        line.from = new Vector3(-100f, 0f, 0f);
        line.to = new Vector3(100f, 50f, 0f);
        line.Play(0);
        _w.Step(5);
        // Half way between -100 and 100 is 0, and between 0 and 50 is 25. The cast holds because
        // the object was created with rect set to true.
        Assert.Equal(new Vector2(0f, 25f), ((RectTransform)line.transform).anchoredPosition);
    }

    [Fact]
    public void A_flat_fantasy_curve_moves_straight_and_a_bump_bends_the_path_sideways()
    {
        var flat = Tween<FantasyLineAnimation>();
        flat.to = new Vector3(4f, 0f, 0f);
        var bump = Tween<FantasyLineAnimation>();
        bump.to = new Vector3(4f, 0f, 0f);
        // The curve's value is a sideways offset in proportion to the length of the line: 0.25 at
        // half time on a line of 4 units gives a Y of 1, while X still advances evenly to 2.
        bump.fantasyCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f), new Keyframe(1f, 0f));
        flat.Play(0);
        bump.Play(0);

        _w.Step(5);

        Assert.Equal(new Vector3(2f, 0f, 0f), flat.transform.localPosition);
        Assert.Equal(2f, bump.transform.localPosition.X, 4);
        Assert.Equal(1f, bump.transform.localPosition.Y, 4);
    }

    [Fact]
    public void A_looping_uv_scroll_moves_two_widths_per_loop_and_jumps_back()
    {
        var go = new GameObject("belt");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture"));
        var uv = go.AddComponent<MatUVAnimation>();
        uv.animationCurve = AnimationTestWorld.Linear;
        uv.uSpeed = 2f;
        uv.isLoop = true;
        uv.Play(0);
        var material = go.GetComponent<MeshRenderer>()!.material!;

        // The offset is speed times time: 0.5 s * 2 = 1 after five steps, and 0.875 s * 2 = 1.75
        // after eight. The ninth step reaches the full second, where the loop starts over at 0
        // instead of showing 2.
        _w.Step(5);
        Assert.Equal(1f, material.mainTextureOffset.X, 4);
        _w.Step(3);
        Assert.Equal(1.75f, material.mainTextureOffset.X, 4);
        _w.Step();
        Assert.Equal(0f, material.mainTextureOffset.X, 4);
    }

    [Fact]
    public void An_image_scroll_works_on_a_private_copy_of_the_image_material()
    {
        var shared = new Material(Shader.Find("UI/Default"));
        var image = _w.Add<Quorvel.Engine.UI.Image>("strip", rect: true);
        image.material = shared;
        var uv = image.gameObject.AddComponent<ImageTileUVAnimation>();
        uv.animationCurve = AnimationTestWorld.Linear;
        uv.vSpeed = 1f;
        uv.Play(0);
        _w.Step(5);

        // The scroll must swap in its own material, because writing the offset to the shared one
        // would move every image that uses it.
        Assert.NotSame(shared, image.material);
        Assert.Equal(0.5f, image.material!.mainTextureOffset.Y, 4);
        Assert.Equal(0f, shared.mainTextureOffset.Y);
    }

    [Fact]
    public void A_material_colour_tween_and_a_shader_tween_write_their_property()
    {
        var go = new GameObject("sign");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color"));
        var colour = go.AddComponent<MatColorAnimation>();
        colour.animationCurve = AnimationTestWorld.Linear;
        colour.from = new Color(0f, 0f, 0f, 1f);
        colour.to = new Color(1f, 1f, 1f, 1f);
        var shader = Tween<ShaderAnimation>();
        shader.mat = new Material(Shader.Find("Unlit/Color"));
        shader.shaderName = "_Cutoff";
        // Only the end value is set. Reading 2 at half time shows that the tween starts from 0.
        shader.toF = 4f;
        colour.Play(0);
        shader.Play(0);

        _w.Step(5);

        Assert.Equal(0.5f, go.GetComponent<MeshRenderer>()!.material!.color.r, 4);
        Assert.Equal(2f, shader.mat.GetFloat("_Cutoff"), 4);
    }

    [Fact]
    public void A_shader_tween_without_an_image_or_a_material_changes_nothing()
    {
        var shader = Tween<ShaderAnimation>();
        shader.shaderName = "_Cutoff";
        shader.Play(0);
        // Ten steps run past the full second, so the start, the movement and the finish all have
        // to cope with the missing material without logging an error.
        _w.Step(10);
        Assert.Null(shader.mat);
        Assert.Empty(_w.Log.Errors);
    }
}
