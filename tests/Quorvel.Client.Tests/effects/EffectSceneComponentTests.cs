/*
 * Runs effect components through engine frames in a temporary EffectTestWorld, which xUnit's new
 * class instance per test makes afresh and Dispose tears down. Time is counted in frames of 0.125
 * s, so the timed tests step to just short of a deadline or past it and then look at the
 * component's state. Where a component acts on being enabled, its holder stays inactive until the
 * fields are set and is switched on last.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.effects;

/// <summary>The scene components around effects: a referenced copy shown after a delay, random showings, and fitting to the screen.</summary>
public sealed class EffectSceneComponentTests : IDisposable
{
    readonly EffectTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    GameObject Template()
    {
        _w.Effect("glow", EffectTestWorld.Burst());
        return Resources.Load<GameObject>("fx/glow")!;
    }

    (GameObject Holder, EffectReference Reference) EnabledReference(float delay)
    {
        var holder = new GameObject("stall");
        // Inactive while being set up: on an active object the component would be enabled inside
        // AddComponent, before refer and delay are assigned.
        holder.SetActive(false);
        var reference = holder.AddComponent<EffectReference>();
        reference.refer = Template();
        reference.delay = delay;
        holder.SetActive(true);
        return (holder, reference);
    }

    [Fact]
    public void A_reference_with_a_delay_shows_its_copy_half_a_second_after_being_enabled()
    {
        var (holder, reference) = EnabledReference(0.5f);
        // Three frames are 0.375 s, short of the 0.5 s delay; the two after them make 0.625 s,
        // past it.
        _w.Step(3);
        Assert.False(reference._instance!.activeSelf);
        _w.Step(2);
        Assert.True(reference._instance!.activeSelf);
        Assert.Same(holder.transform, reference._instance.transform.parent);
    }

    [Fact]
    public void Disabling_a_reference_before_its_delay_destroys_the_copy_and_nothing_is_shown()
    {
        var (holder, reference) = EnabledReference(0.5f);
        _w.Step();
        // Kept in a local because the reference's own field is null afterwards; the copy's
        // conversion to bool then tells whether it was destroyed.
        var copy = reference._instance!;
        holder.SetActive(false);
        _w.Step(6);
        Assert.False(copy);
        Assert.Null(reference._instance);
    }

    [Fact]
    public void A_reference_without_a_template_logs_each_read_and_a_destroyed_one_throws()
    {
        var reference = new GameObject("bare").AddComponent<EffectReference>();
        Assert.Null(reference.instance);
        Assert.Null(reference.instance);
        // Two reads give two errors, so the message is not limited to the first. The two spaces
        // before "is null" are part of the match.
        Assert.Equal(2, _w.Log.Errors.Count(e => e == "EffectReference.refer(bare)  is null"));
        EngineObject.DestroyImmediate(reference.gameObject);
        Assert.Throws<InvalidOperationException>(() => reference.instance);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void Random_play_always_shows_at_the_first_frame_with_rate_100_and_never_with_0(int rate, bool shows)
    {
        var go = new GameObject("lamp");
        go.AddComponent<ParticleSystem>();
        var random = go.AddComponent<EffectRandomPlay>();
        random.playRate = rate;
        random.effectLegth = 0.5f;
        random.checkInterval = 1f;
        _w.Step();
        _w.Step();
        Assert.Equal(shows, random._isPlaying);
        // Five frames are 0.625 s, longer than the 0.5 s showing. The twelve that follow span 1.5
        // s, more than the 1 s check interval, so rate 100 must show again within them.
        _w.Step(5);
        Assert.False(random._isPlaying);
        bool again = false;
        for (int i = 0; i < 12; i++)
        {
            _w.Step();
            again |= random._isPlaying;
        }
        Assert.Equal(shows, again);
    }

    [Fact]
    public void Fitting_to_the_screen_sizes_a_per_axis_system_and_leaves_a_single_size_alone()
    {
        var single = new GameObject("single");
        single.SetActive(false);
        var ps = single.AddComponent<ParticleSystem>();
        ps.main.startSizeX = 3f;
        single.AddComponent<ParticleFitScreen>();
        single.SetActive(true);
        Assert.Equal(3f, ps.main.startSizeX.constant);

        var wide = new GameObject("wide");
        wide.SetActive(false);
        var full = wide.AddComponent<ParticleSystem>();
        full.main.startSize3D = true;
        wide.AddComponent<ParticleFitScreen>().hasRoatate = true;
        wide.SetActive(true);
        var size = PhoneHelper.UICanvasSize;
        // With hasRoatate set the axes are swapped: the canvas height becomes the X size and its
        // width the Y size.
        Assert.Equal(new Vector3(size.Y, size.X, 1f), new Vector3(full.main.startSizeX.constant, full.main.startSizeY.constant, full.main.startSizeZ.constant));
    }
}
