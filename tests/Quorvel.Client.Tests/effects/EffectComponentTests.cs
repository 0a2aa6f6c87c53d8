/*
 * Tests the Effect component and ParticleHelper directly, without asking the effect manager to
 * make anything. Contact builds an effect and a hittable target whose hits are written to a list,
 * and the contact tests feed it either by calling OnTriggerContact or by moving the target through
 * a real trigger volume. The effect remembers the entities it is touching in hitedEids, which is
 * why a contact has to be entered before its end is reported. The duration tests build particle
 * systems through System and compare ParticleHelper's results with worked values.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.effects;

/// <summary>The effect component on its own: trigger contacts, sorting, ending without the manager, and particle durations.</summary>
public sealed class EffectComponentTests : IDisposable
{
    readonly EffectTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    static int Character => LayerMask.NameToLayer("Character");

    (Effect Effect, Collider Target, List<string> Hits) Contact(int eid = 7)
    {
        // Owner 3 and skill 9 are what the target receives with each hit, so an entry reads
        // "3/9/in" and a leave "3/9/out". Each call makes its own effect, target and list.
        var effect = new GameObject("fx").AddComponent<Effect>();
        effect.InitWithCfg(ConfigAsset.CreateInstance<EffectConfig>());
        effect.ownerEid = 3;
        effect.skillId = 9;
        var body = new GameObject("target") { layer = Character };
        var target = body.AddComponent<BulletDestructible>();
        target.eid = eid;
        body.AddComponent<SphereCollider>();
        var hits = new List<string>();
        target.onEffectHit = (owner, skill, enter) => hits.Add($"{owner}/{skill}/{(enter ? "in" : "out")}");
        return (effect, body.GetComponent<Collider>()!, hits);
    }

    [Fact]
    public void Entering_twice_reports_one_hit_leaving_reports_its_end_and_a_never_entered_object_reports_nothing()
    {
        var (effect, target, hits) = Contact();
        effect.OnTriggerContact(target, true);
        // Entity 7 is already in hitedEids from the first entry, so this one is not reported
        // again. Leaving takes it out, and the set is empty at the end.
        effect.OnTriggerContact(target, true);
        var stranger = Contact(eid: 8).Target;
        effect.OnTriggerContact(stranger, false);
        effect.OnTriggerContact(target, false);

        Assert.Equal(["3/9/in", "3/9/out"], hits);
        Assert.Empty(effect.hitedEids);
    }

    [Fact]
    public void A_hittable_object_moving_through_the_effects_trigger_volume_is_hit_once_and_let_go()
    {
        var (effect, target, hits) = Contact();
        var volume = effect.gameObject.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 1f;
        var body = target.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // Both objects are created at the origin and would overlap at once. Moving the target out
        // to 5 before the first step makes the entry happen at the later move to the centre of the
        // radius 1 volume.
        target.transform.position = new Vector3(5, 0, 0);
        _w.Step(2);
        target.transform.position = Vector3.Zero;
        _w.Step(3);
        target.transform.position = new Vector3(5, 0, 0);
        _w.Step(3);
        Assert.Equal(["3/9/in", "3/9/out"], hits);
    }

    [Fact]
    public void Contacts_off_the_mask_are_ignored_even_with_a_receiver_and_on_the_mask_a_receiver_gets_them_instead()
    {
        var (effect, target, hits) = Contact();
        var receiver = new GameObject("receiver");
        var heard = receiver.AddComponent<TriggerEar>();
        effect.receiver = receiver;
        // Layer 0 is off the effect's mask, and the mask is checked before the receiver, so
        // nothing is heard. Back on the Character layer the same contact reaches the receiver, and
        // the target's own onEffectHit stays silent.
        target.gameObject.layer = 0;
        effect.OnTriggerContact(target, true);
        Assert.Empty(heard.Heard);

        target.gameObject.layer = Character;
        effect.OnTriggerContact(target, true);
        effect.OnTriggerContact(target, false);
        Assert.Equal(["enter target", "exit target"], heard.Heard);
        Assert.Empty(hits);
    }

    [Fact]
    public void Retiring_reports_the_end_of_every_contact_and_drops_the_callback_unless_kept()
    {
        var (effect, target, hits) = Contact();
        effect.eventCallBack = (_, _) => { };
        effect.OnTriggerContact(target, true);
        // The contact is still open here, so clearing has to report its "out" itself; otherwise
        // the target would stay marked as hit by a retired effect. The callback is dropped so that
        // it cannot fire for the next use, unless destroyKeepEventCallback is set.
        effect.ClearEffectInfo();
        Assert.Equal(["3/9/in", "3/9/out"], hits);
        Assert.Null(effect.eventCallBack);

        effect.destroyKeepEventCallback = true;
        effect.eventCallBack = (_, _) => { };
        effect.ClearEffectInfo();
        Assert.NotNull(effect.eventCallBack);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_effect_the_manager_did_not_make_deactivates_or_is_destroyed_when_it_ends(bool forceDestroy, bool stillThere)
    {
        var go = new GameObject("loose");
        var effect = go.AddComponent<Effect>();
        effect.Initialize(null, null, 1f);
        effect.forceDestroyWhenStop = forceDestroy;
        // Ten steps are 1.25 s, past the effect's 1 s. No manager is there to park it, so the
        // effect deals with its own object: deactivated by default, destroyed with
        // forceDestroyWhenStop.
        _w.Step(10);
        Assert.False(go.activeSelf && stillThere);
        // An engine object converts to false once it has been destroyed, although the C# reference
        // is still not null.
        Assert.Equal(stillThere, (bool)go);
    }

    [Fact]
    public void Sorting_adds_the_configured_offset_on_the_systems_renderers()
    {
        var go = new GameObject("fx");
        go.AddComponent<ParticleSystem>();
        var renderer = go.GetComponent<ParticleSystemRenderer>() ?? go.AddComponent<ParticleSystemRenderer>();
        var effect = go.AddComponent<Effect>();
        effect.configSortingOrder = 3;
        // The renderer gets 10 + 3 = 13, while baseSortingOrder_ keeps the plain 10, so the offset
        // is not mixed into the stored base.
        effect.SetSortOrder("Default", 10);
        Assert.Equal(13, renderer.sortingOrder);
        Assert.Equal(10, effect.baseSortingOrder_);
    }

    static ParticleSystem System(bool loop, float rate, float delay, float duration, float lifetime, bool emission = true)
    {
        var ps = new GameObject("ps").AddComponent<ParticleSystem>();
        ps.main.loop = loop;
        ps.main.duration = duration;
        ps.main.startDelay = delay;
        ps.main.startLifetime = lifetime;
        ps.emission.rateOverTime = rate;
        ps.emission.enabled = emission;
        return ps;
    }

    /// <summary>
    /// In the first row particles outlive the 2 s duration: 0.5 delay + 3 lifetime = 3.5. With rate
    /// 0 the sum is again 3.5 and the longer duration of 4 is passed over. In the third row the
    /// duration of 4 outlasts the lifetime of 1. A loop gives -1 unless loops are allowed, and
    /// without emission the lifetime of 9 plays no part.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 0.5f, 2f, 3f, true, true, 3.5f)]
    [InlineData(false, 0f, 0.5f, 4f, 3f, true, true, 3.5f)]     // bursts only: the duration does not count
    [InlineData(false, 10f, 0f, 4f, 1f, true, true, 4f)]
    [InlineData(true, 10f, 0f, 2f, 1f, true, false, -1f)]      // loops not allowed
    [InlineData(true, 10f, 0f, 2f, 1f, true, true, 2f)]
    [InlineData(false, 10f, 0f, 2.5f, 9f, false, true, 2.5f)]  // no emission: the main duration
    public void A_systems_duration(bool loop, float rate, float delay, float duration, float lifetime, bool emission, bool allowLoop, float expected)
        => Assert.Equal(expected, ParticleHelper.GetDuration(System(loop, rate, delay, duration, lifetime, emission), allowLoop));

    [Fact]
    public void Curve_bounds_by_mode_and_durations_over_children()
    {
        var curve = new AnimationCurve(new Keyframe(0, 2), new Keyframe(1, -1), new Keyframe(2, 5));
        Assert.Equal((5f, -1f), (ParticleHelper.GetMaxValue(curve), ParticleHelper.GetMinValue(curve)));
        // The lower curve is a constant 1, yet the minimum is -1, because the upper curve dips
        // below it at its second key.
        var two = new ParticleSystem.MinMaxCurve(1f, new AnimationCurve(new Keyframe(0, 1)), curve);
        Assert.Equal((5f, -1f), (ParticleHelper.GetMaxValue(two), ParticleHelper.GetMinValue(two)));
        Assert.Equal((3f, 1f), (ParticleHelper.GetMaxValue(new ParticleSystem.MinMaxCurve(1f, 3f)), ParticleHelper.GetMinValue(new ParticleSystem.MinMaxCurve(1f, 3f))));

        var parent = new GameObject("parent");
        // -1 means that no particle system was found. The first flag lets the search go into
        // children, the second lets it count inactive ones: the inactive child's 6 s, its lifetime
        // being longer than its duration of 1, appears only with both set.
        Assert.Equal(-1f, ParticleHelper.GetParticleDuration(parent, true, true, true));
        var child = System(false, 10f, 0f, 1f, 6f);
        child.transform.SetParent(parent.transform, false);
        child.gameObject.SetActive(false);
        Assert.Equal(-1f, ParticleHelper.GetParticleDuration(parent, true, false, true));
        Assert.Equal(6f, ParticleHelper.GetParticleDuration(parent, true, true, true));
        Assert.Equal(-1f, ParticleHelper.GetParticleDuration(parent, false, true, true));
    }

    /// <summary>Writes down the trigger messages its object receives.</summary>
    public sealed class TriggerEar : Behaviour
    {
        public List<string> Heard { get; } = [];

        /// <summary>
        /// Contact names the target's object "target", so an entry reads "enter target".
        /// </summary>
        public void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.name);

        public void OnTriggerExit(Collider other) => Heard.Add("exit " + other.name);
    }
}
