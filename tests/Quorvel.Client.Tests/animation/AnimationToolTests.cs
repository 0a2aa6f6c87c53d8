/*
 * Exercises the AnimationTool calls that show, hide, destroy, scale and fade an object. Tests
 * build a panel, start a call, step past or part way through its duration in 0.125 s frames, then
 * check the object's state. Some also count running routines or wrap a yielded routine in Then, to
 * prove that waiters are released when the object goes away early.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.animation;

public sealed class AnimationToolTests : IDisposable
{
    readonly AnimationTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    GameObject Panel(bool withGroup = true)
    {
        var go = new GameObject("panel", typeof(RectTransform));
        // The fades act on a CanvasGroup's alpha; leaving it out lets a test cover an object that
        // cannot fade.
        if (withGroup)
            go.AddComponent<CanvasGroup>();
        return go;
    }

    [Fact]
    public void Hiding_an_inactive_object_with_a_fade_shows_it_fades_it_out_then_deactivates_it()
    {
        var panel = Panel();
        panel.SetActive(false);

        AnimationTool.HideObjectWithAlpha(panel, 0.25f);
        Assert.True(panel.activeSelf);

        _w.Step(6);

        Assert.False(panel.activeSelf);
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.alpha, 4);
    }

    [Fact]
    public void Hiding_with_a_scale_leaves_the_object_inactive_at_its_start_scale_for_the_next_showing()
    {
        var panel = Panel();
        AnimationTool.HideObjectWithScale(panel, 0.3f, 1f, 0f);
        // Two frames are 0.25 s, just short of the 0.3 s duration, so the panel must still be
        // active here.
        _w.Step(2);
        Assert.True(panel.activeSelf);

        _w.Step(6);

        Assert.False(panel.activeSelf);
        // The tween ends at scale 0, so finding 1 here shows that the start scale was put back
        // after the hide.
        Assert.Equal(Vector3.One, panel.transform.localScale);
    }

    [Fact]
    public void An_object_hidden_while_it_scales_in_releases_the_routines_waiting_for_it_and_plays_whole_when_shown_again()
    {
        var panel = Panel();
        _w.Step();
        // This baseline lets the later counts reveal a routine left waiting on a tween that
        // stopped with its object.
        int idle = _w.Host.RunningRoutineCount;

        AnimationTool.ShowObjectWithScale(panel, 0.5f, 0.85f, 1f);
        _w.Step();
        // Only 0.125 s of the 0.5 s tween has played, so the routines must be released by the
        // deactivation and not by the tween's end.
        panel.SetActive(false);
        _w.Step(2);
        Assert.Equal(idle, _w.Host.RunningRoutineCount);

        AnimationTool.ShowObjectWithScale(panel, 0.5f, 0.85f, 1f);
        _w.Step(8);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.Equal(idle, _w.Host.RunningRoutineCount);
    }

    [Fact]
    public void Scale_takes_the_target_before_the_start_and_minus_one_means_the_current_x_scale()
    {
        var panel = Panel();
        // Three different components show which are used: x (0.5) is copied to y, while the old y
        // and z are dropped and z becomes 1.
        panel.transform.localScale = new Vector3(0.5f, 0.7f, 3f);

        AnimationTool.Scale(panel, 0.5f, 2f, -1f);
        var tween = panel.GetComponent<ScaleAnimation>()!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), tween.from);
        Assert.Equal(new Vector3(2f, 2f, 1f), tween.to);

        _w.Step(6);
        Assert.Equal(new Vector3(2f, 2f, 1f), panel.transform.localScale);
    }

    [Fact]
    public void Showing_with_a_fade_on_an_object_without_a_canvas_group_just_activates_it()
    {
        var panel = Panel(withGroup: false);
        panel.SetActive(false);
        AnimationTool.ShowObjectWithAlpha(panel, 0.25f);
        _w.Step(4);
        Assert.True(panel.activeSelf);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void Destroying_with_a_fade_destroys_the_object_at_the_end()
    {
        var panel = Panel();
        AnimationTool.DestroyObjectWithAlpha(panel, 0.25f);
        _w.Step(5);
        // The variable still holds a reference, so this relies on GameObject's own == treating a
        // destroyed object as null; a plain reference check would fail.
        Assert.True(panel == null);
    }

    [Fact]
    public void An_object_destroyed_while_its_fade_plays_ends_the_routine_quietly()
    {
        var panel = Panel();
        bool ended = false;
        AnimationTool.instance.StartCoroutine(Then(AnimationTool.YieldHideObjectWithAlpha(panel, 1f), () => ended = true));
        _w.Step(2);

        EngineObject.Destroy(panel);
        // Five frames in all are 0.625 s of a one second fade, so the routine can have ended only
        // because its object was destroyed.
        _w.Step(3);

        Assert.True(ended);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void Alpha_restarts_the_fade_and_returns_at_once()
    {
        var panel = Panel();
        var group = panel.GetComponent<CanvasGroup>()!;
        AnimationTool.Alpha(panel, 0.25f, 0.2f, 0.8f);
        Assert.Equal(0.2f, group.alpha, 4);
        _w.Step(4);
        Assert.Equal(0.8f, group.alpha, 4);
        // A null target must return without throwing.
        AnimationTool.Alpha(null, 1f, 0f, 1f);
    }

    static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }
}
