/*
 * Checks how long the hidden object that steps the tweens lives: it outlasts a scene load, and is
 * made afresh for a new host or after being destroyed. Each test creates a TweenWorld before its
 * first tween, finds the object through FindRunner, and reads progress from linear one-second
 * probes, so a probe's value equals the seconds it has played.
 */
using Quorvel.Engine;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine.Tests.Tweens;

public class TweenRunnerTests
{
    /// <summary>
    /// Searches only the persistent scene's root objects, so a runner placed in a loaded scene
    /// would come back as null.
    /// </summary>
    static GameObject? FindRunner() => SceneManager.persistentScene.GetRootGameObjects().FirstOrDefault(g => g.name == TweenRunner.ObjectName);

    [Fact]
    public void The_runner_is_hidden_kept_across_scene_loads_and_its_tweens_go_on()
    {
        using var world = new TweenWorld();
        SceneManager.RegisterScene("Next", _ => { });
        var probe = new Probe();
        probe.To(1f, 1f);

        var runner = FindRunner();
        Assert.NotNull(runner);
        Assert.Equal(HideFlags.HideAndDontSave, runner!.hideFlags);

        world.Advance(0.25f);
        SceneManager.LoadScene("Next");
        world.Advance(0.25f, frames: 2);

        Assert.True(FindRunner() == runner);
        Assert.Equal(0.75f, probe.Value, 4);
    }

    [Fact]
    public void A_new_host_drops_the_old_worlds_tweens_and_gets_its_own_runner()
    {
        var old = new Probe();
        Tween oldTween;
        GameObject? oldRunner;
        using (var first = new TweenWorld())
        {
            oldTween = old.To(1f, 1f);
            first.Advance(0.25f);
            oldRunner = FindRunner();
        }

        using var second = new TweenWorld();
        var probe = new Probe();
        var tween = probe.To(1f, 1f);
        second.Advance(0.25f, frames: 2);

        Assert.False(oldTween.IsActive);
        // The old probe keeps the 0.25 from its single frame, and being dropped with its world
        // does not count as completing.
        Assert.Equal((0.25f, 0), (old.Value, old.Completed));
        var runner = FindRunner();
        Assert.NotNull(runner);
        Assert.NotSame(oldRunner, runner);
        Assert.Equal(0.5f, probe.Value, 4);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_destroyed_runner_is_made_again_and_running_tweens_carry_on()
    {
        using var world = new TweenWorld();
        var early = new Probe();
        early.To(1f, 1f);
        world.Advance(0.25f);

        EngineObject.DestroyImmediate(FindRunner());
        world.Advance(0.25f);
        Assert.Equal(0.25f, early.Value, 4);

        // Without a runner the last frame moved nothing. Starting this tween brings the runner
        // back, and the next two frames take early from 0.25 to 0.75.
        var late = new Probe();
        late.To(1f, 1f);
        world.Advance(0.25f, frames: 2);

        Assert.NotNull(FindRunner());
        Assert.Equal(0.75f, early.Value, 4);
        Assert.Equal(0.5f, late.Value, 4);
    }
}
