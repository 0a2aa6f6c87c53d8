/*
 * Plays a small four-bone skeleton and checks the pose, slots, events and drawing that result. The
 * constructor writes the texture, atlas and skeleton as resources and puts a player on a new
 * object; tests then set or queue animations, advance time with Run and read bones and slots back.
 * Expected numbers follow from the keys in Arm, so a change to that text shifts most assertions.
 * The drawing test swaps the screen for a canvas that records quads, and the last test builds its
 * player from a prefab instead.
 */
using System.Numerics;
using Quorvel.Engine.Internal;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Skeletons;

public class SkeletonPlayerTests : AssetTestBase
{
    // 100 x 100 pixels at 100 pixels per unit: each sprite is one unit square, pivot in its middle.
    const string Atlas = """
        { "texture": "parts.png", "pixelsPerUnit": 100, "sprites": [
          { "name": "box", "rect": [0, 0, 100, 100], "pivot": [0.5, 0.5] },
          { "name": "open", "rect": [100, 0, 100, 100], "pivot": [0.5, 0.5] },
          { "name": "shut", "rect": [100, 100, 100, 100], "pivot": [0.5, 0.5] } ] }
        """;

    /// <summary>
    /// At rest the hip is at (0, 1), the arm at (1, 1) and the hand at (2, 1), since each offset is
    /// relative to the parent. "swing" interpolates rotation, translation, scale and colour over
    /// one second, but its attachment switches in a step at 0.5. "hold" has a single key, so the
    /// arm stays at -90 for its whole length, and it keys nothing but the arm.
    /// </summary>
    const string Arm = """
        { "atlas": { "asset": "chars/parts.spriteatlas" },
          "bones": [ { "name": "root" }, { "name": "hip", "parent": "root", "y": 1 },
                     { "name": "arm", "parent": "hip", "x": 1 }, { "name": "hand", "parent": "arm", "x": 1 } ],
          "slots": [
            { "name": "body", "bone": "hip", "attachment": "box", "attachments": { "box": { "sprite": "box" } } },
            { "name": "fist", "bone": "hand", "attachment": "open", "color": [1, 0.5, 0.5, 1],
              "attachments": { "open": { "sprite": "open" }, "shut": { "sprite": "shut", "rotation": 90 } } } ],
          "animations": {
            "swing": { "duration": 1,
              "bones": { "arm": { "rotate": [[0, 0], [1, 90]] }, "hip": { "translate": [[0, 0, 0], [1, 2, 0]], "scale": [[0, 1, 1], [1, 2, 1]] } },
              "slots": { "fist": { "attachment": [[0, "open"], [0.5, "shut"]], "color": [[0, 1, 1, 1, 1], [1, 0, 0, 0, 1]] } },
              "events": [ { "time": 0.25, "name": "tick", "int": 3, "string": "s" } ] },
            "hold": { "duration": 1, "bones": { "arm": { "rotate": [[0, -90]] } } } } }
        """;

    readonly SkeletonPlayer _player;

    public SkeletonPlayerTests()
    {
        Resource("chars/parts.png", TinyPng.Solid(200, 200, 255, 255, 255));
        Resource("chars/parts.spriteatlas", Atlas);
        Resource("chars/arm.skeleton", Arm);
        _player = new GameObject("walker").AddComponent<SkeletonPlayer>();
        _player.skeletonData = Resources.Load<SkeletonData>("chars/arm");
        // With no default mix a new animation takes over at once, so poses can be compared with
        // the keys directly. The mixing test sets its own duration on the entry.
        _player.defaultMix = 0f;
        Host.Step(); // the host's first frame has no length
    }

    /// <summary>
    /// Advances the host in frames of at most 0.25 s: Run(2.1f) makes eight of 0.25 and one of
    /// about 0.1. The 1e-5 threshold keeps the rounding left by repeated subtraction from adding a
    /// tiny extra frame.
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

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_animation_turns_moves_and_scales_bones_and_switches_and_tints_slots()
    {
        _player.SetAnimation(0, "swing", loop: false);
        Run(0.5f);

        // Half of the turn from 0 to 90.
        Assert.Equal(45f, _player.GetBoneRotation("arm"), 3);
        // hip moved to (1, 1) and stretched 1.5 times along x; the arm sits 1.5 units along it and turns 45 degrees.
        Near(new Vector3(2.5f, 1f, 0f), _player.GetBonePosition("arm"));
        // A key applies from its own time on, so "shut" already shows at exactly 0.5.
        Assert.Equal("shut", _player.GetAttachment("fist"));

        // The total is now 1.25 s, past the one-second end; an entry that does not loop keeps its
        // last pose.
        Run(0.75f);
        Assert.Equal(90f, _player.GetBoneRotation("arm"), 3);
        // the hip at (2, 1) stretched twice along x, the arm 2 units along it, the hand one unit up the turned arm
        Near(new Vector3(4f, 1f, 0f), _player.GetBonePosition("arm"));
        Near(new Vector3(4f, 2f, 0f), _player.GetBonePosition("hand"));
        // With the track empty, the next frame puts bones and slots back to the setup pose: arm at
        // 0 and "open" in the fist.
        _player.ClearTrack(0);
        Run(0.1f);
        Assert.Equal(0f, _player.GetBoneRotation("arm"));
        Assert.Equal("open", _player.GetAttachment("fist"));
    }

    [Fact]
    public void A_looping_entry_completes_every_loop_and_fires_its_events_on_entry_and_player()
    {
        var heard = new List<string>();
        var entry = _player.SetAnimation(0, "swing", loop: true)!;
        entry.onComplete = e => heard.Add($"entry done {e.loopsCompleted}");
        entry.onEvent = (_, ev) => heard.Add($"entry {ev.name} {ev.intValue} {ev.stringValue}");
        _player.onComplete = e => heard.Add("player done");
        _player.onEvent = (_, ev) => heard.Add($"player {ev.name}");

        // In 2.1 s the event key at 0.25 is passed at 0.25 and 1.25, and the loop ends at 1 and 2.
        // That leaves 0.1 s in the third loop, short of its tick. For each occurrence the entry's
        // callback runs before the player's.
        Run(2.1f);

        Assert.Equal(["entry tick 3 s", "player tick", "entry done 1", "player done", "entry tick 3 s", "player tick", "entry done 2", "player done"], heard);
        Assert.Equal(0.1f, entry.localTime, 3);
    }

    [Fact]
    public void A_queued_entry_starts_its_delay_after_the_end_of_the_one_before_and_time_scales_multiply()
    {
        _player.SetAnimation(0, "swing", loop: false);
        var next = _player.AddAnimation(0, "hold", loop: true, delay: 0.5f)!;

        // "swing" ends at 1 s and the delay adds 0.5, so "hold" is due at 1.5. At 1.25 the
        // finished entry still counts as playing; at 1.75 the queued one has taken over.
        Run(1.25f);
        Assert.Equal("swing", _player.GetPlaying(0)!.animationName);
        Run(0.5f);
        Assert.Same(next, _player.GetPlaying(0));
        Assert.Equal(-90f, _player.GetBoneRotation("arm"), 3);

        _player.SetAnimation(0, "swing", loop: false);
        _player.timeScale = 2f;
        // The player's 2 times the entry's 0.5 gives normal speed, so half a second again turns
        // the arm by 45. Either scale used alone would give another angle.
        _player.GetPlaying(0)!.timeScale = 0.5f;
        Run(0.5f);
        Assert.Equal(45f, _player.GetBoneRotation("arm"), 3);
    }

    [Fact]
    public void Setting_an_animation_mixes_from_the_one_before_over_its_mix_duration()
    {
        _player.SetAnimation(0, "hold", loop: true);
        Run(0.1f);
        var entry = _player.SetAnimation(0, "swing", loop: false)!;
        // The entry takes its own mix duration in place of the default of 0, because it is set
        // before the next frame runs.
        entry.mixDuration = 0.5f;

        Run(0.25f);
        // half way: between hold's -90 and swing's 22.5 at 0.25 s
        Assert.Equal(-90f + (22.5f + 90f) * 0.5f, _player.GetBoneRotation("arm"), 2);
        Run(0.25f);
        Assert.Equal(45f, _player.GetBoneRotation("arm"), 2);
    }

    [Fact]
    public void A_higher_track_is_laid_over_a_lower_one()
    {
        _player.SetAnimation(0, "swing", loop: false);
        _player.SetAnimation(1, "hold", loop: true);
        Run(0.5f);
        // Both tracks key the arm, and the upper one wins outright: -90 with no trace of the 45
        // from "swing".
        Assert.Equal(-90f, _player.GetBoneRotation("arm"), 3);
        Assert.Equal("shut", _player.GetAttachment("fist")); // the upper track leaves the slot alone
    }

    [Fact]
    public void An_unknown_animation_is_one_line_and_changes_nothing()
    {
        _player.SetAnimation(0, "hold", loop: true);
        using var log = new LogCapture();

        // A failed call returns null and leaves the current entry on its track, as the check of
        // GetPlaying shows.
        Assert.Null(_player.SetAnimation(0, "dance", loop: true));

        Assert.Contains("has no animation 'dance'", Assert.Single(log.Lines).Message);
        Assert.Equal("hold", _player.GetPlaying(0)!.animationName);
    }

    /// <summary>
    /// Keeps the quad batches and ignores the other kinds of drawing. The corners are copied
    /// because a span cannot be stored in a list.
    /// </summary>
    sealed class RecordingCanvas : IWorldCanvas
    {
        public readonly List<(Texture2D? Texture, Vertex3D[] Vertices)> Batches = new();
        public void DrawMesh(Mesh mesh, int subMesh, Material? material, in Matrix4x4 localToWorld) { }
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex3D> vertices) { }
        public void DrawQuads(Texture2D? texture, bool additive, ReadOnlySpan<Vertex3D> corners) => Batches.Add((texture, corners.ToArray()));
        public void DrawText(Font font, string line, float fontSize, Color color, in Matrix4x4 planeToWorld) { }
    }

    [Fact]
    public void It_draws_every_shown_slot_back_to_front_as_textured_quads_in_one_batch()
    {
        _player.transform.position = new Vector3(10f, 0f, 0f);
        _player.SetAnimation(0, "swing", loop: false);
        Run(1f);
        var canvas = new RecordingCanvas();

        _player.Draw(canvas, null!);

        var (texture, vertices) = Assert.Single(canvas.Batches);
        Assert.Same(Resources.Load<Texture2D>("chars/parts"), texture);
        // Two slots of four corners each: the body takes vertices 0 to 3 and the fist 4 to 7, in
        // slot order.
        Assert.Equal(8, vertices.Length);
        // the body: a unit square around the hip at (12, 1), stretched twice along x
        Near(new Vector3(11f, 0.5f, 0f), vertices[0].Position);
        Near(new Vector3(13f, 1.5f, 0f), vertices[2].Position);
        // the fist shows "shut" (its upper right quarter of the texture), black by the colour keys times the slot tint
        Assert.Equal(new Vector2(0.5f, 0.5f), vertices[4].UV);
        Assert.Equal(new Color(0, 0, 0, 1), vertices[4].Color);
        Assert.True(_player.bounds.size.X > 0f);
    }

    [Fact]
    public void A_player_in_a_template_plays_its_start_animation()
    {
        Resource("chars/walker.prefab", """
            { "objects": [ { "name": "walker", "components": [ { "type": "SkeletonPlayer",
              "fields": { "_skeletonData": { "asset": "chars/arm.skeleton" }, "_animationName": "hold", "_loop": true } } ] } ] }
            """);
        // No SetAnimation call follows: the name and loop flag stored in the prefab's fields are
        // enough to start "hold".
        var walker = (GameObject)EngineObject.Instantiate(Resources.Load<GameObject>("chars/walker")!);
        Run(0.1f);
        Assert.Equal(-90f, walker.GetComponent<SkeletonPlayer>()!.GetBoneRotation("arm"), 3);
    }
}
