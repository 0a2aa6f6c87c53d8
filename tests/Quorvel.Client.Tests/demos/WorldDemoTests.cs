/*
 * Boots the world demo's Lua script on a headless host and plays it with simulated mouse and
 * keyboard input. The constructor loads the scripts and the click sound from the repository,
 * points Game.EntryModule at the demo and steps until the script prints that it is ready. The
 * tests then tap or drag, step frames, and judge the outcome from scene objects found by name and
 * from the printed lines. Game.EntryModule is static, so Dispose sets it back.
 */
using System.Numerics;
using Quorvel.Client.Tests.script;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.demos;

/// <summary>The world demo's script (content/scripts/demos/world.lua) run as the player runs it, driven by the mouse.</summary>
public sealed class WorldDemoTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public WorldDemoTests()
    {
        var content = Path.Combine(RepoRoot(), "content");
        _bed.Module("game.ui", File.ReadAllText(Path.Combine(content, "scripts", "game", "ui.lua")));
        _bed.Module("demos.world", File.ReadAllText(Path.Combine(content, "scripts", "demos", "world.lua")));
        Directory.CreateDirectory(Path.Combine(_bed.Root, "demos", "world"));
        // The script's sound is looked up under the bed's root, so the file is copied there before
        // booting.
        File.Copy(Path.Combine(content, "Resources", "demos", "world", "click.wav"), Path.Combine(_bed.Root, "demos", "world", "click.wav"));
        Game.EntryModule = "demos.world";
        _bed.BootFromLoader();
        // Steps at most 300 frames, so a script that never gets ready ends in the assertion below,
        // with its errors as the message, and not in an endless loop.
        for (int i = 0; i < 300 && !_bed.Printed.Contains("world: ready"); i++)
            _bed.Host.Step();
        Assert.True(_bed.Printed.Contains("world: ready"), string.Join(" / ", _bed.Errors));
        _bed.Host.Step();
    }

    public void Dispose()
    {
        Game.EntryModule = "main";
        _bed.Dispose();
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding the solution file, so the
    /// tests do not depend on the working directory or build output depth.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }

    static Transform Camera => GameObject.Find("World Camera")!.transform;

    /// <summary>
    /// Moves in five equal parts with a frame after each, so the script sees a gradual drag and not
    /// one jump. Holding left Control adds a second finger that mirrors the mouse.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, bool secondFinger = false)
    {
        var input = _bed.Host.Input;
        if (secondFinger)
            input.HoldKey(KeyCode.LeftControl);
        input.MoveMouse(from.X, from.Y);
        input.PressMouse();
        _bed.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            var at = Vector2.Lerp(from, to, i / 5f);
            input.MoveMouse(at.X, at.Y);
            _bed.Host.Step();
        }
        input.ReleaseMouse();
        input.ReleaseKey(KeyCode.LeftControl);
        _bed.Host.Step();
        _bed.Host.Step();
    }

    [Fact]
    public void A_tap_on_the_map_marks_the_ground_point_and_plays_a_click_that_is_logged_without_a_sound_device()
    {
        var input = _bed.Host.Input;
        input.MoveMouse(375, 667);
        input.PressMouse();
        _bed.Host.Step();
        input.ReleaseMouse();
        _bed.Host.Step();

        Assert.Single(_bed.Printed, l => l.StartsWith("world: tap at ("));
        Assert.Contains("world: click sound played silently (no sound device)", _bed.Printed);
        // The silent clip still counts as playing, so sound logic can be tested on a machine with
        // no device.
        Assert.Equal(1, AudioOutput.playingCount);
        var marker = GameObject.Find("Marker")!.transform.position;
        // The tapped pixel lies over the world's origin, so the marker's ground distance from it
        // must be zero to two decimals.
        Assert.Equal(0f, new Vector2(marker.X, marker.Z).Length(), 2);
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback"));
    }

    [Fact]
    public void Dragging_pans_the_camera_and_spreading_two_fingers_brings_it_closer_and_twisting_turns_it()
    {
        var start = Camera.position;
        Drag(new Vector2(375, 667), new Vector2(475, 667));
        var panned = Camera.position;
        // Dragging 100 pixels to the right moves the camera left, as if the ground were held by
        // the finger; its height must stay the same.
        Assert.True(panned.X < start.X - 1f, $"{start} -> {panned}");
        Assert.Equal(start.Y, panned.Y, 3);

        // The mirrored finger moves away with the mouse: the spread doubles.
        Drag(new Vector2(475, 667), new Vector2(575, 667), secondFinger: true);
        // Takes the point 40 units ahead of the camera as it stood before the pinch. Doubling the
        // finger spread halves the distance to that point, 40 / 2 = 20.
        var look = panned + Camera.forward * 40f;
        Assert.Equal(20f, Vector3.Distance(Camera.position, look), 1);

        float yaw = Camera.eulerAngles.Y;
        // The finger goes from 100 pixels right of the centre to 100 pixels above it: a quarter
        // turn with equal spread at both ends, so the yaw has to change.
        Drag(new Vector2(475, 667), new Vector2(375, 767), secondFinger: true);
        Assert.NotEqual(yaw, Camera.eulerAngles.Y, 1);
        // A drag must not also count as a tap when the button is released.
        Assert.DoesNotContain(_bed.Printed, l => l.StartsWith("world: tap"));
    }

    [Fact]
    public void Walkers_go_around_the_obstacles_to_the_tapped_point_and_the_ray_from_the_mouse_highlights_what_it_hits()
    {
        var walkers = Enumerable.Range(1, 3).Select(i => GameObject.Find("Walker " + i)!.transform).ToArray();
        var obstacles = Enumerable.Range(1, 4).Select(i => GameObject.Find("Obstacle " + i)!.GetComponent<BoxCollider>()!.bounds).ToArray();
        var goal = new Vector3(-14, 0, -3); // beyond the brown block from the first walker, and behind the fourth block from the third
        // Projects the goal to the screen so that the tap's ray comes back to the same ground
        // point, which the printed line confirms.
        var screen = GameObject.Find("World Camera")!.GetComponent<Camera>()!.WorldToScreenPoint(goal);
        var input = _bed.Host.Input;
        input.MoveMouse(screen.X, screen.Y);
        input.PressMouse();
        _bed.Host.Step();
        input.ReleaseMouse();
        _bed.Host.Step();
        Assert.Single(_bed.Printed, l => l.StartsWith("world: tap at (-14.0, -3.0)"));

        for (int frame = 0; frame < 600; frame++)
        {
            _bed.Host.Step();
            // Checked in every frame, because a walker cutting through a block could still arrive.
            // The height is fixed at 1, so the test concerns the ground position and not the
            // walker's own height.
            foreach (var w in walkers)
                Assert.DoesNotContain(obstacles, b => b.Contains(new Vector3(w.position.X, 1, w.position.Z)));
        }
        // Arrival means within 2.5 units on the ground plane; height is left out of the distance.
        foreach (var w in walkers)
            Assert.True(Vector2.Distance(new Vector2(w.position.X, w.position.Z), new Vector2(goal.X, goal.Z)) < 2.5f, $"{w.name} at {w.position}");

        var block = GameObject.Find("Obstacle 2")!;
        // Aims one unit above the block's position. Moving the mouse there is enough for the
        // highlight; no button is pressed.
        var top = GameObject.Find("World Camera")!.GetComponent<Camera>()!.WorldToScreenPoint(block.transform.position + new Vector3(0, 1, 0));
        input.MoveMouse(top.X, top.Y);
        _bed.Host.Step();
        Assert.Equal(Color.white, block.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal("pointing at Obstacle 2  ·  sound: silent", GameObject.Find("UI/Canvas/Status2")!.GetComponent<Quorvel.Engine.UI.Text>()!.text);
    }
}
