/*
 * Plays clips through an Animator on a live host and checks what reaches the scene: transforms,
 * materials, component fields, events, state changes and blends. A test writes its clips as
 * resources, calls Rig to build an animated object around a controller, then advances time with
 * Run and compares values worked out from the keys. The constructor uses up the host's first
 * frame, so each length given to Run counts in full. Static state such as Time.timeScale and
 * HookRecorder.Calls outlives a test, so the tests that touch it restore or clear it.
 */
using System.Numerics;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;
using static Quorvel.Engine.Tests.Animation.AnimationFixtures;

namespace Quorvel.Engine.Tests.Animation;

public class ClipPlaybackTests : AssetTestBase
{
    // The host's first frame has no length; the frames after it are at most a third of a second long.
    public ClipPlaybackTests() => Host.Step();

    /// <summary>
    /// Advances the host by the given time in frames of at most 0.25 s, which stays under the
    /// host's limit of a third of a second; a longer single step would lose time. Run(0.8f) makes
    /// frames of 0.25, 0.25, 0.25 and about 0.05. The small bound in the loop keeps a float
    /// remainder from adding a tiny extra frame.
    /// </summary>
    void Run(float seconds)
    {
        while (seconds > 1e-5f)
        {
            float step = MathF.Min(0.25f, seconds);
            Host.Step(step);
            seconds -= step;
        }
    }

    /// <summary>
    /// Builds the object named "rig" and gives it a controller. The build callback runs before the
    /// Animator is added, so children and components made there exist by the time the animator gets
    /// its controller. The controller always goes to the same resource path, so a test should call
    /// this once, after writing its clips.
    /// </summary>
    Animator Rig(string controller, Action<GameObject>? build = null)
    {
        Resource("anim/rig.controller", controller);
        var go = new GameObject("rig");
        build?.Invoke(go);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>("anim/rig");
        return animator;
    }

    /// <summary>
    /// The layer has no name here, and the looping test relies on it being reported as "Base
    /// Layer".
    /// </summary>
    static string OneState(string clip) => $$"""{ "layers": [ { "states": [ { "name": "only", "clip": { "asset": "{{clip}}" } } ] } ] }""";

    [Fact]
    public void A_clip_drives_transforms_by_path_active_state_material_properties_and_component_members()
    {
        Resource("anim/all.anim", """
            { "length": 1, "curves": [
              { "path": "", "property": "localPosition.y", "keys": [[0, 0], [1, 4]] },
              { "path": "arm", "property": "localEulerAngles.z", "keys": [[0, 0], [1, 90]] },
              { "path": "arm/hand", "property": "localScale.x", "interpolation": "step", "keys": [[0, 1], [0.5, 3]] },
              { "path": "hat", "component": "GameObject", "property": "active", "keys": [[0, 1], [0.4, 0]] },
              { "path": "", "component": "Material", "property": "_Color.a", "keys": [[0, 1], [1, 0]] },
              { "path": "", "component": "Gauge", "property": "level", "keys": [[0, 0], [1, 2]] },
              { "path": "", "component": "Gauge", "property": "notches", "keys": [[0, 0], [1, 10]] },
              { "path": "", "component": "Gauge", "property": "tint.g", "keys": [[0, 1], [1, 0]] } ] }
            """);
        // Kept outside the rig so that the test can compare it with the material the renderer
        // holds after the clip has driven the alpha.
        var shared = new Material(Shader.Find("Quorvel/Unlit")) { color = Color.white };
        Transform? arm = null, hand = null;
        GameObject? hat = null;
        Gauge? gauge = null;
        MeshRenderer? renderer = null;
        var animator = Rig(OneState("anim/all.anim"), go =>
        {
            arm = new GameObject("arm").transform;
            arm.SetParent(go.transform, false);
            hand = new GameObject("hand").transform;
            hand.SetParent(arm, false);
            hat = new GameObject("hat");
            hat.transform.SetParent(go.transform, false);
            gauge = go.AddComponent<Gauge>();
            renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = shared;
        });

        // Two frames of 0.25 s add up to exactly 0.5 in binary, which matters for the step curve:
        // its second key is at 0.5, so the scale must already be 3. The linear curves are halfway:
        // y 2 of 4, angle 45 of 90, alpha 0.5, level 1 of 2, notches 5 of 10. The hat's curve
        // reached 0 at 0.4 and stays there, so the hat is inactive.
        Run(0.25f);
        Run(0.25f);

        Assert.Equal(2f, animator.transform.localPosition.Y, 3);
        Assert.Equal(45f, arm!.localEulerAngles.Z, 2);
        Assert.Equal(3f, hand!.localScale.X);
        Assert.False(hat!.activeSelf);
        Assert.Equal(0.5f, renderer!.sharedMaterial!.color.a, 3);
        Assert.Equal(1f, shared.color.a); // the renderer's own copy changed, not the shared material
        Assert.Equal((1f, 5, 0.5f), (gauge!.level, gauge.notches, MathF.Round(gauge.tint.g, 3)));
    }

    [Fact]
    public void A_looping_state_wraps_and_reports_its_name_and_normalized_time()
    {
        Resource("anim/slide.anim", Slide);
        var animator = Rig(OneState("anim/slide.anim"));

        // In all 1.25 s of a one-second clip. The normalized time keeps counting whole loops and
        // reads 1.25, while the pose is sampled at the wrapped time 0.25, which puts x at 2.5.
        Run(0.5f);
        Run(0.75f);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("only") && info.IsName("Base Layer.only") && !info.IsName("other"));
        Assert.Equal(Animator.StringToHash("only"), info.shortNameHash);
        Assert.Equal(1.25f, info.normalizedTime, 3);
        Assert.Equal(2.5f, animator.transform.localPosition.X, 3);
    }

    [Fact]
    public void Speed_and_unscaled_time_set_how_fast_it_plays()
    {
        Resource("anim/slide.anim", Slide);
        var animator = Rig(OneState("anim/slide.anim"));
        // At half speed, 0.5 s of frames moves the clip by 0.25 s, so x is 2.5.
        animator.speed = 0.5f;
        Run(0.5f);
        Assert.Equal(2.5f, animator.transform.localPosition.X, 3);

        Time.timeScale = 0f;
        try
        {
            // With the time scale at zero the frames still run, but the clip gets no time and x
            // stays where it was.
            Run(0.2f);
            Assert.Equal(2.5f, animator.transform.localPosition.X, 3);
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            // The unscaled clock ignores the zero scale but not the animator's speed: 0.2 s at
            // half speed is 0.1 s of clip, which adds 1 to x.
            Run(0.2f);
            Assert.Equal(3.5f, animator.transform.localPosition.X, 3);
        }
        finally
        {
            // The scale is static, so leaving it at zero after a failed assert would freeze later
            // tests.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Events_reach_every_component_in_the_form_their_method_takes_and_a_missing_method_is_one_line()
    {
        Resource("anim/steps.anim", """
            { "loop": true, "length": 1, "curves": [],
              "events": [ { "time": 0, "function": "OnPlain" },
                          { "time": 0.25, "function": "OnStep", "string": "left", "int": 2, "float": 0.5 },
                          { "time": 0.5, "function": "OnFloat", "float": 1.5 },
                          { "time": 0.6, "function": "Nobody" },
                          { "time": 0.65, "function": "DestroyNow" },
                          { "time": 0.7, "function": "StopAllCoroutines" },
                          { "time": 0.75, "function": "OnText", "string": "hi" } ] }
            """);
        EventCatcher? catcher = null;
        SecondCatcher? second = null;
        Rig(OneState("anim/steps.anim"), go =>
        {
            catcher = go.AddComponent<EventCatcher>();
            second = go.AddComponent<SecondCatcher>();
        });
        using var log = new LogCapture();

        // The frames end at 0.25, 0.5, 0.75 and 0.8. The third one alone passes the events at 0.6,
        // 0.65, 0.7 and 0.75, so several events in one frame must fire in time order, and an event
        // exactly on a frame's end must fire once.
        Run(0.8f);

        Assert.Equal(["plain", "event OnStep left 2 0.5 0.25", "float 1.5", "string hi"], catcher!.Calls);
        // The same event reached a second component whose OnStep takes no argument, beside the one
        // that takes the AnimationEvent.
        Assert.Equal(1, second!.Steps);
        // The engine's own members are not receivers: a clip can't destroy or stop what it animates.
        var lines = log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains("'Nobody' of clip 'steps' at 0.6 s: no component of 'rig'", lines[0]);
        Assert.Contains("'DestroyNow'", lines[1]);
        Assert.False(catcher.IsDestroyed);

        Run(0.3f); // across the loop: the event at 0 fires again, nothing else
        Assert.Equal("plain", catcher.Calls[^1]);
        Assert.Equal(5, catcher.Calls.Count);
    }

    [Fact]
    public void A_trigger_transition_consumes_the_trigger_and_an_exit_time_brings_the_state_back()
    {
        Resource("anim/idle.anim", HoldX(0));
        Resource("anim/hit.anim", HoldX(5, loop: false));
        var animator = Rig("""
            { "parameters": [ { "name": "hit", "type": "trigger" } ],
              "layers": [ { "name": "Base", "defaultState": "idle", "states": [
                { "name": "idle", "clip": { "asset": "anim/idle.anim" },
                  "transitions": [ { "to": "hit", "conditions": [ { "parameter": "hit", "mode": "if" } ], "duration": 0 } ] },
                { "name": "hit", "clip": { "asset": "anim/hit.anim" },
                  "transitions": [ { "to": "idle", "hasExitTime": true, "exitTime": 1, "duration": 0 } ] } ] } ] }
            """);
        Run(0.1f);

        // Setting the trigger only records it. The transition takes it during the next frame, and
        // with a duration of 0 the new state is current and its pose applied in that same frame.
        animator.SetTrigger("hit");
        Assert.True(animator.IsTriggerSet("hit"));
        Run(0.1f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hit"));
        Assert.False(animator.IsTriggerSet("hit"));
        Assert.Equal(5f, animator.transform.localPosition.X);

        // The hit clip lasts 1 s and does not loop. Its exit time of 1 is a share of the clip's
        // length, so 1.1 s is enough to pass it and go back without any condition.
        Run(1.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Run(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle")); // the used trigger does not send it back
    }

    [Fact]
    public void Bool_float_and_int_conditions_switch_states_and_a_blend_mixes_the_two_poses()
    {
        Resource("anim/a.anim", HoldX(0));
        Resource("anim/b.anim", HoldX(10));
        var animator = Rig("""
            { "parameters": [ { "name": "go", "type": "bool" }, { "name": "pace", "type": "float" }, { "name": "n", "type": "int" } ],
              "layers": [ { "states": [
                { "name": "a", "clip": { "asset": "anim/a.anim" }, "transitions": [
                  { "to": "b", "duration": 0.4, "conditions": [ { "parameter": "go", "mode": "if" },
                    { "parameter": "pace", "mode": "greater", "threshold": 0.5 }, { "parameter": "n", "mode": "equals", "threshold": 2 } ] } ] },
                { "name": "b", "clip": { "asset": "anim/b.anim" } } ] } ] }
            """);
        // Two of the three conditions now hold. They are joined by "and", so the state must not
        // change until n equals 2 as well.
        animator.SetBool("go", true);
        animator.SetFloat("pace", 1f);
        Run(0.1f);
        Assert.False(animator.IsInTransition(0)); // n is still 0

        animator.SetInteger("n", 2);
        // This frame meets the conditions and only starts the fade. The next 0.2 s is half of the
        // 0.4 s duration, which gives x = 5. If this frame already counted towards the fade, the
        // weight would be 0.3 / 0.4 and x would be 7.5.
        Run(0.1f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("b"));
        Run(0.2f);
        Assert.Equal(5f, animator.transform.localPosition.X, 3);
        Run(0.3f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("b"));
        Assert.Equal(10f, animator.transform.localPosition.X, 3);
    }

    [Fact]
    public void Play_and_cross_fade_switch_states_and_behaviours_hear_enter_and_exit()
    {
        Resource("anim/a.anim", HoldX(0));
        Resource("anim/b.anim", HoldX(10));
        // The recorder's list is static and may still hold calls from an earlier test.
        HookRecorder.Calls.Clear();
        var animator = Rig("""
            { "layers": [ { "states": [
              { "name": "a", "clip": { "asset": "anim/a.anim" }, "behaviours": [ { "type": "HookRecorder", "fields": { "label": "A" } } ] },
              { "name": "b", "clip": { "asset": "anim/b.anim" }, "behaviours": [ { "type": "HookRecorder", "fields": { "label": "B" } } ] } ] } ] }
            """);
        Run(0.1f);
        Assert.Equal(["A enter"], HookRecorder.Calls);

        // Play acts at once, without a frame: the old state's exit is heard, then the new state's
        // enter, and the third argument sets the normalized time to start from.
        animator.Play("b", 0, 0.5f);
        Assert.Equal(["A enter", "A exit", "B enter"], HookRecorder.Calls);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        animator.Play("b");
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3); // already playing: left alone

        // A fade asked for by code starts at the call, so the very next 0.1 s counts as half of
        // 0.2 s and x is 5. During a fade both states are active, which is why A's enter comes
        // before B's exit here, the reverse of what Play gives.
        animator.CrossFadeInFixedTime("a", 0.2f);
        Run(0.1f);
        Assert.Equal(5f, animator.transform.localPosition.X, 3);
        Run(0.15f);
        Assert.Equal(["A enter", "A exit", "B enter", "A enter", "B exit"], HookRecorder.Calls);

        using var log = new LogCapture();
        // An unknown state and an unknown parameter each log one line, and neither disturbs the
        // state that is playing.
        animator.Play("missing");
        animator.SetBool("nope", true);
        Assert.Equal(2, log.Lines.Count);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("a"));
    }

    [Fact]
    public void A_blend_of_two_rotations_written_with_opposite_signs_turns_the_short_way()
    {
        // The same turn of 10 degrees about z, once as q and once as -q; the idle holds no turn.
        float s = MathF.Sin(5f * MathF.PI / 180f), c = MathF.Cos(5f * MathF.PI / 180f);
        string Hold(float z, float w) => $$"""
            { "loop": true, "length": 1, "curves": [
              { "property": "localRotation.x", "keys": [[0, 0]] }, { "property": "localRotation.y", "keys": [[0, 0]] },
              { "property": "localRotation.z", "keys": [[0, {{z}}]] }, { "property": "localRotation.w", "keys": [[0, {{w}}]] } ] }
            """;
        Resource("anim/idle.anim", Hold(0, 1));
        // Both signs stand for the same rotation, but mixing the raw components of (0, 0, 0, 1)
        // and (0, 0, -s, -c) would almost cancel w and give a turn of about 175 degrees. One of
        // the two must be negated first; then the halfway pose is the expected 5 degrees.
        Resource("anim/turned.anim", Hold(-s, -c));
        var animator = Rig("""
            { "layers": [ { "states": [ { "name": "idle", "clip": { "asset": "anim/idle.anim" } },
                                        { "name": "turned", "clip": { "asset": "anim/turned.anim" } } ] } ] }
            """);
        Run(0.1f);

        animator.CrossFadeInFixedTime("turned", 0.4f);
        Run(0.2f);

        Assert.Equal(5f, animator.transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void A_second_layer_covers_the_first_by_its_weight()
    {
        Resource("anim/a.anim", HoldX(0));
        Resource("anim/b.anim", HoldX(10));
        var animator = Rig("""
            { "layers": [ { "states": [ { "name": "a", "clip": { "asset": "anim/a.anim" } } ] },
                          { "name": "Top", "weight": 0.25, "states": [ { "name": "b", "clip": { "asset": "anim/b.anim" } } ] } ] }
            """);
        // The first layer gives x = 0 and the second 10, so a weight of 0.25 gives 0.75 * 0 + 0.25
        // * 10 = 2.5. At weight 1 the upper layer hides the lower one completely.
        Run(0.1f);
        Assert.Equal(2.5f, animator.transform.localPosition.X, 3);
        animator.SetLayerWeight(1, 1f);
        Run(0.1f);
        Assert.Equal(10f, animator.transform.localPosition.X, 3);
    }

    [Fact]
    public void The_hips_bone_is_found_by_name_or_path()
    {
        var animator = new GameObject("body").AddComponent<Animator>();
        var model = new GameObject("model").transform;
        model.SetParent(animator.transform, false);
        var hips = new GameObject("Hips").transform;
        hips.SetParent(model, false);

        // Without a bone name the lookup gives null, even though a child called Hips exists. A
        // bare name is searched for below the direct children; a path is followed from the
        // animator's own object.
        Assert.Null(animator.GetBoneTransform(HumanBodyBones.Hips));
        animator.hipsBone = "Hips";
        Assert.Same(hips, animator.GetBoneTransform(HumanBodyBones.Hips));
        animator.hipsBone = "model/Hips";
        Assert.Same(hips, animator.GetBoneTransform(HumanBodyBones.Hips));
        Assert.True(animator.isHuman);
    }

    [Fact]
    public void A_disabled_animator_starts_again_from_its_default_state()
    {
        Resource("anim/slide.anim", Slide);
        var animator = Rig(OneState("anim/slide.anim"));
        Run(0.5f);
        // No frame runs between these lines and the assert, so the reset from 0.5 to 0 must happen
        // in the switch itself.
        animator.enabled = false;
        animator.enabled = true;
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}
