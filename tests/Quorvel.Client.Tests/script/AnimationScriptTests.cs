/*
 * Runs Lua scripts that control an Animator and a SkeletonPlayer, and checks what the scripts read
 * back or hear through callbacks. The constructor writes small clips, a controller and a skeleton
 * into the test bed's root and then boots it, and the scripts load these assets by path without
 * extension. Tests alternate script chunks with host steps, since triggers, playback and animation
 * events advance only when a frame is stepped.
 */
namespace Quorvel.Client.Tests.script;

/// <summary>Scripts drive animators and skeleton players through the engine types the host registers.</summary>
public sealed class AnimationScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public AnimationScriptTests()
    {
        Write("anim/idle.anim", """{ "loop": true, "length": 1, "curves": [ { "property": "localPosition.x", "keys": [[0, 0], [1, 0]] } ] }""");
        // The clip holds x at 3 throughout, a value the idle clip (0 to 1) cannot reach, so the
        // position tells which clip is applied.
        Write("anim/hit.anim", """{ "length": 0.5, "curves": [ { "property": "localPosition.x", "keys": [[0, 3], [0.5, 3]] } ] }""");
        // The transition has zero duration, so a single step after the trigger is enough to land
        // in the hit state.
        Write("anim/rig.controller", """
            { "parameters": [ { "name": "hit", "type": "trigger" }, { "name": "pace", "type": "float", "default": 1 } ],
              "layers": [ { "name": "Base", "states": [
                { "name": "idle", "clip": { "asset": "anim/idle.anim" },
                  "transitions": [ { "to": "hit", "duration": 0, "conditions": [ { "parameter": "hit", "mode": "if" } ] } ] },
                { "name": "hit", "clip": { "asset": "anim/hit.anim" } } ] } ] }
            """);
        Write("chars/parts.png", Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAADklEQVR4nGP4DwUMMAYAj4IP8TylVlEAAAAASUVORK5CYII="));
        Write("chars/parts.spriteatlas", """{ "texture": "parts.png", "sprites": [ { "name": "box", "rect": [0, 0, 2, 2] } ] }""");
        // The event at 0.25 s and the end at 0.5 s fall into different steps of 0.2 s, which lets
        // the test check their order.
        Write("chars/arm.skeleton", """
            { "atlas": { "asset": "chars/parts.spriteatlas" },
              "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
              "slots": [ { "name": "s", "bone": "arm", "attachment": "box", "attachments": { "box": { "sprite": "box" } } } ],
              "animations": { "wave": { "duration": 0.5, "bones": { "arm": { "rotate": [[0, 0], [0.5, 30]] } },
                                        "events": [ { "time": 0.25, "name": "peak", "int": 7 } ] } } }
            """);
        _bed.Module("main", "").BootFromLoader();
    }

    void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders first and overwrites an existing file.
    /// </summary>
    void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(_bed.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_script_sets_a_trigger_and_reads_the_state_it_led_to()
    {
        // The names rig and animator are deliberately global in Lua: a local would be gone when
        // the later chunks run.
        _bed.Run("""
            rig = CS.GameObject('rig')
            animator = rig:AddComponent(CS.Animator)
            animator.runtimeAnimatorController = CS.Resources.Load('anim/rig')
            """);
        _bed.Host.Step(0.1f);
        // Setting the trigger does not change the state by itself; until the next step the script
        // still reads idle.
        var lines = _bed.Run("""
            animator:SetTrigger('hit')
            print(animator:GetCurrentAnimatorStateInfo(0):IsName('idle'), animator:GetFloat('pace'))
            """);
        _bed.Host.Step(0.1f);
        // Taking the transition uses up the trigger, so IsTriggerSet is false again, and x is 3
        // from the hit clip.
        lines.AddRange(_bed.Run("""
            local info = animator:GetCurrentAnimatorStateInfo(0)
            print(info:IsName('hit'), info.shortNameHash == CS.Animator.StringToHash('hit'), animator:IsTriggerSet('hit'), rig.transform.localPosition.X)
            """));

        // No step separates these calls: Play and the cross-fade must show in the state queries at
        // once. During the fade, idle is the next state, not yet the current one.
        lines.AddRange(_bed.Run("""
            animator:Play('idle')
            print(animator:GetCurrentAnimatorStateInfo(0):IsName('idle'))
            animator:Play('hit', 0, 0.5)
            print(animator:GetCurrentAnimatorStateInfo(0).normalizedTime)
            animator:CrossFadeInFixedTime('idle', 0.2)
            print(animator:IsInTransition(0), animator:GetNextAnimatorStateInfo(0):IsName('idle'))
            """));

        Assert.Equal(["true\t1.0", "true\ttrue\tfalse\t3.0", "true", "0.5", "true\ttrue"], lines);
    }

    [Fact]
    public void A_script_plays_a_skeleton_animation_and_hears_its_event_and_completion()
    {
        // Errors logged while booting are counted here, so that only those raised by the animation
        // fail the test.
        int errorsAtBoot = _bed.Errors.Count();
        _bed.Run("""
            walker = CS.GameObject('walker'):AddComponent(CS.SkeletonPlayer)
            walker.skeletonData = CS.Resources.Load('chars/arm')
            local entry = walker:SetAnimation(0, 'wave', false)
            entry.onEvent = function(e, ev) print('event', ev.name, ev.intValue) end
            walker.onComplete = function(e) print('done', e.animationName, e.loopsCompleted) end
            """);
        // Time reaches 0.2, 0.4 and 0.6 s: the second step passes the event at 0.25, the third the
        // end at 0.5.
        _bed.Host.Step(0.2f);
        _bed.Host.Step(0.2f);
        _bed.Host.Step(0.2f);

        Assert.Equal(["event\tpeak\t7", "done\twave\t1"], _bed.Printed.TakeLast(2));
        Assert.Empty(_bed.Errors.Skip(errorsAtBoot));
    }
}
