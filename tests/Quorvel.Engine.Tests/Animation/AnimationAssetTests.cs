/*
 * Checks that animation clips and animator controllers load from JSON text, both through Resources
 * and out of an asset bundle. Each test writes its files first, with Resource or a BundleWriter,
 * then loads them and looks at the result. The malformed cases pair one bad file with one good
 * one: the bad file must give null and a single error line, and the good one must still load. The
 * last test also steps the host, so that a cloned prefab is moved by its animator.
 */
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;
using static Quorvel.Engine.Tests.Animation.AnimationFixtures;

namespace Quorvel.Engine.Tests.Animation;

public class AnimationAssetTests : AssetTestBase
{
    [Fact]
    public void A_clip_file_gives_its_length_loop_curves_and_events_in_time_order()
    {
        // Keys and events are both written latest first, and no length is given. The expected
        // length of 1 matches the largest key time, not the time of the last key in the file,
        // which is 0. The events must come out sorted: A at 0.2, then B at 0.9.
        Resource("anim/walk.anim", """
            { "loop": true, "frameRate": 30, "curves": [
                { "path": "Hips", "property": "localRotation.x", "interpolation": "hermite", "keys": [[1, 0.1, 0, 0], [0, 0, 0, 0.1]] } ],
              "events": [ { "time": 0.9, "function": "B" }, { "time": 0.2, "function": "A", "object": { "asset": "anim/other.anim" } } ] }
            """);
        Resource("anim/other.anim", """{ "length": 2 }""");

        var clip = Resources.Load<AnimationClip>("anim/walk")!;

        Assert.Equal((1f, 30f, true, 1), (clip.length, clip.frameRate, clip.isLooping, clip.curveCount));
        Assert.Equal(["A", "B"], clip.events.Select(e => e.functionName));
        // The event names its object with the extension and this load leaves it out; both must
        // lead to the same clip instance, not to two equal ones.
        Assert.Same(Resources.Load<AnimationClip>("anim/other"), clip.events[0].objectReferenceParameter);
    }

    [Theory]
    [InlineData("not json", "")]
    [InlineData("""{ "curves": [ { "keys": [[0, 1]] } ] }""", "curves[0]: a curve needs a \"property\"")]
    [InlineData("""{ "curves": [ { "property": "localPosition.x", "keys": [[0, 1, 2]] } ] }""", "is not [time, value]")]
    [InlineData("""{ "curves": [ { "property": "localPosition.x", "interpolation": "wobbly", "keys": [] } ] }""", "unknown interpolation 'wobbly'")]
    [InlineData("""{ "events": [ { "time": 1 } ] }""", "events[0]: an event needs a \"function\"")]
    public void A_malformed_clip_loads_nothing_with_one_line_and_the_rest_loads(string text, string fault)
    {
        Resource("anim/bad.anim", text);
        Resource("anim/good.anim", Slide);
        // The capture opens before either load, so the single line asserted below also shows that
        // the good file logs nothing.
        using var log = new LogCapture();

        Assert.Null(Resources.Load<AnimationClip>("anim/bad"));
        Assert.NotNull(Resources.Load<AnimationClip>("anim/good"));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogType.Error, line.Type);
        Assert.Contains("Resources/anim/bad.anim", line.Message);
        Assert.Contains(fault, line.Message);
    }

    [Theory]
    [InlineData("[]", "one JSON object")]
    [InlineData("""{ "layers": [] }""", "needs \"layers\"")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "a" }, { "name": "a" } ] } ] }""", "two states named 'a'")]
    [InlineData("""{ "layers": [ { "defaultState": "b", "states": [ { "name": "a" } ] } ] }""", "names state 'b'")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "a", "transitions": [ { "to": "a", "conditions": [ { "parameter": "x", "mode": "if" } ] } ] } ] } ] }""", "parameter 'x'")]
    [InlineData("""{ "parameters": [ { "name": "x", "type": "bool" } ], "layers": [ { "states": [ { "name": "a", "transitions": [ { "to": "a", "conditions": [ { "parameter": "x", "mode": "greater" } ] } ] } ] } ] }""", "does not apply")]
    [InlineData("""{ "parameters": [ { "name": "x", "type": "colour" } ], "layers": [ { "states": [ { "name": "a" } ] } ] }""", "type 'colour'")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "a", "transitions": [ { "to": "a" } ] } ] } ] }""", "neither conditions nor an exit time")]
    public void A_malformed_controller_loads_nothing_with_one_line_and_the_rest_loads(string text, string fault)
    {
        Resource("anim/bad.controller", text);
        // A state with nothing but a name makes a valid controller: no clip, parameters or default
        // state are required.
        Resource("anim/good.controller", """{ "layers": [ { "states": [ { "name": "a" } ] } ] }""");
        using var log = new LogCapture();

        Assert.Null(Resources.Load<AnimatorController>("anim/bad"));
        Assert.NotNull(Resources.Load<AnimatorController>("anim/good"));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogType.Error, line.Type);
        Assert.Contains("Resources/anim/bad.controller", line.Message);
        Assert.Contains(fault, line.Message);
    }

    [Fact]
    public void Clips_and_controllers_load_from_a_bundle_and_an_animator_in_a_bundled_template_plays()
    {
        const string root = "Assets/BundledRes/";
        var w = new BundleWriter();
        w.Add(root + "anim/slide.anim", Utf8("""
            { "loop": true, "length": 1, "curves": [ { "property": "localPosition.x", "keys": [[0, 0], [1, 10]] },
                                                     { "path": "arm", "property": "localScale.y", "keys": [[0, 1], [1, 3]] } ] }
            """));
        // References inside the bundle give the full address with its extension, exactly as passed
        // to Add.
        w.Add(root + "anim/rig.controller", Utf8("""{ "layers": [ { "states": [ { "name": "s", "clip": { "asset": "Assets/BundledRes/anim/slide.anim" } } ] } ] }"""));
        w.Add(root + "rig.prefab", Utf8("""
            { "objects": [ { "name": "rig", "components": [ { "type": "Animator", "fields": { "_controller": { "asset": "Assets/BundledRes/anim/rig.controller" } } } ],
                             "children": [ { "name": "arm" } ] } ] }
            """));
        var bundle = AssetBundle.LoadFromMemory(w.ToArray())!;

        var clip = bundle.LoadAsset<AnimationClip>(root + "anim/slide.anim");
        var rig = (GameObject)EngineObject.Instantiate(bundle.LoadAsset<GameObject>(root + "rig.prefab")!);
        // The first frame has no length, so the two steps after it bring the clip to 0.5 s.
        // Halfway between their keys, x is 5 (from 0 to 10) and the arm's y scale is 2 (from 1 to
        // 3).
        Host.Step();
        Host.Step(0.25f);
        Host.Step(0.25f);

        Assert.Equal(1f, clip!.length);
        Assert.Equal(5f, rig.transform.localPosition.X, 3);
        Assert.Equal(2f, rig.transform.Find("arm")!.localScale.Y, 3); // bound to the clone's own child
        bundle.Unload(false);
    }
}
