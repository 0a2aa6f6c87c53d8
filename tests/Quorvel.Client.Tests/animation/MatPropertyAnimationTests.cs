/*
 * Checks how MatPropertyAnimation drives a shader property over time and what it leaves behind
 * when an animation ends, is outranked or is removed. OnRenderer builds a lamp whose material
 * starts blue with a glow of 0; a test then starts animations under numeric ids with
 * UpdateMaterialProperty, advances the world _w with Step and reads the result from the renderer's
 * materials or its property block. A step is an eighth of a second, so a 0.5 s animation lasts
 * four steps.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.animation;

public sealed class MatPropertyAnimationTests : IDisposable
{
    static readonly Color Blue = new(0f, 0f, 1f, 1f);
    static readonly Color Red = new(1f, 0f, 0f, 1f);
    readonly AnimationTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    MatPropertyAnimation OnRenderer(bool useMpb = false)
    {
        var material = new Material(Shader.Find("Unlit/Color"));
        material.SetColor("_Color", Blue);
        material.SetFloat("_Glow", 0f);
        var go = new GameObject("lamp");
        // The object stays inactive until useMpb is set, so the component already has its final
        // mode when it is activated.
        go.SetActive(false);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        var anim = go.AddComponent<MatPropertyAnimation>();
        anim.useMpb = useMpb;
        go.SetActive(true);
        return anim;
    }

    static Color Drawn(MatPropertyAnimation anim) => anim.GetComponent<MeshRenderer>()!.materials[0]!.GetColor("_Color");

    [Fact]
    public void A_colour_animation_with_the_default_curve_sets_the_target_at_once_holds_it_then_restores_the_colour()
    {
        var anim = OnRenderer();
        anim.UpdateMaterialProperty(1, "_Color", Red, 0.5f, false, false, null);
        Assert.Equal(Red, Drawn(anim));
        Assert.True(anim.isPlaying);

        // Three steps reach 0.375 s of the 0.5 s, so red still holds; the fourth completes the
        // duration and brings blue back.
        _w.Step(3);
        Assert.Equal(Red, Drawn(anim));
        _w.Step();

        Assert.Equal(Blue, Drawn(anim));
        Assert.False(anim.isPlaying);
        Assert.Equal(Blue, anim.GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor("_Color"));
    }

    /// <summary>
    /// Each leg lasts 1 s, or eight steps, on a linear curve: step 4 is half way up (0.5), step 8
    /// is the peak, step 12 is half way down and step 16 is back at 0.
    /// </summary>
    [Theory]
    [InlineData(4, 0.5f)]
    [InlineData(8, 1f)]
    [InlineData(12, 0.5f)]
    [InlineData(16, 0f)]
    public void A_ping_pong_goes_to_the_target_over_its_duration_and_back_over_the_next(int steps, float glow)
    {
        var anim = OnRenderer();
        anim.UpdateMaterialProperty(1, "_Glow", 1f, 1f, true, true, AnimationTestWorld.Linear);
        _w.Step(steps);
        Assert.Equal(glow, anim.GetComponent<MeshRenderer>()!.materials[0]!.GetFloat("_Glow"), 4);
    }

    [Fact]
    public void The_later_of_two_animations_of_a_property_wins_and_the_earlier_takes_over_when_it_ends()
    {
        var anim = OnRenderer();
        var green = new Color(0f, 1f, 0f, 1f);
        anim.UpdateMaterialProperty(1, "_Color", green, 10f, false, false, null);
        anim.UpdateMaterialProperty(2, "_Color", Red, 0.25f, false, false, null);
        Assert.Equal(Red, Drawn(anim));

        // Two steps use up the 0.25 s of id 2, while id 1 has 10 s and is still running
        // underneath, so green shows instead of the original blue.
        _w.Step(2);

        Assert.Equal(green, Drawn(anim));
        // Removing an animation differs from letting it run out: playback stops but the last
        // colour, green, stays on the material.
        anim.Remove(1);
        Assert.False(anim.isPlaying);
        Assert.Equal(green, Drawn(anim));
    }

    [Fact]
    public void Through_a_property_block_the_shared_material_stays_untouched()
    {
        var anim = OnRenderer(useMpb: true);
        var renderer = anim.GetComponent<MeshRenderer>()!;
        anim.UpdateMaterialProperty(1, "_Color", Red, 0.25f, false, false, null);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block, 0);

        Assert.Equal(Red, block.GetColor("_Color"));
        Assert.Equal(Blue, renderer.sharedMaterial!.GetColor("_Color"));
        _w.Step(2);
        // The block is fetched again because it holds the values of the earlier read. After the
        // end it carries the original blue as an explicit value.
        renderer.GetPropertyBlock(block, 0);
        Assert.Equal(Blue, block.GetColor("_Color"));
    }

    [Fact]
    public void A_property_no_material_has_is_one_warning_and_nothing_is_written()
    {
        var anim = OnRenderer();
        anim.UpdateMaterialProperty(1, "_Missing", 3f, 0.25f, false, false, null);
        // Reusing id 1 with another value must not log a second warning, since the check below
        // accepts exactly one matching line.
        anim.UpdateMaterialProperty(1, "_Missing", 4f, 0.25f, false, false, null);
        _w.Step(3);

        Assert.Single(_w.Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("_Missing"));
        Assert.False(anim.GetComponent<MeshRenderer>()!.sharedMaterial!.HasProperty("_Missing"));
    }
}
