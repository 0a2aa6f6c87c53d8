/*
 * Checks frame-by-frame animations: how long they last, which frame they end on, and when they
 * call back. TenFrames builds a text animation whose label shows the current frame and whose
 * callbacks append to a shared list, so a test can step the world and read both. The image tests
 * call ShowFrame directly or try to play with no sprites.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.animation;

public sealed class FrameAnimationTests : IDisposable
{
    readonly AnimationTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Ten frames "0".."9" at one frame per step.</summary>
    (TextAnimation Anim, Text Label, List<string> Calls) TenFrames()
    {
        var label = _w.Add<Text>("label", rect: true);
        var anim = label.gameObject.AddComponent<TextAnimation>();
        anim.text = label;
        anim.texts = Enumerable.Range(0, 10).Select(i => i.ToString()).ToList();
        // 1 / 0.125 gives 8 frames per second, matching the world's step, so step counts can be
        // read as frame counts.
        anim.fps = 1f / AnimationTestWorld.Frame;
        var calls = new List<string>();
        anim.intervalCallBack = a => calls.Add("interval");
        anim.finishedCallBack = a => calls.Add("finished " + a.currentFrame);
        return (anim, label, calls);
    }

    [Fact]
    public void A_ten_frame_animation_lasts_ten_frames_ends_on_the_last_one_and_calls_back_once()
    {
        var (anim, label, calls) = TenFrames();
        anim.Play(0);

        // The first step after Play still shows "0", so step n shows n - 1: the tenth shows "9"
        // and the eleventh ends the run.
        _w.Step(10);
        Assert.True(anim.isPlaying);
        Assert.Equal("9", label.text);
        _w.Step(1);

        Assert.False(anim.isPlaying);
        Assert.Equal("9", label.text);
        Assert.Equal(10, calls.Count(c => c == "interval"));
        Assert.Equal(["finished 9"], calls.Where(c => c != "interval"));
    }

    [Fact]
    public void Backwards_play_from_zero_starts_on_the_last_frame_and_ends_on_the_first()
    {
        var (anim, label, calls) = TenFrames();
        anim.isClock = false;
        anim.Play(0);
        Assert.Equal("9", label.text);

        // Ten steps show the frames from "9" down to "0", and the eleventh finishes, as in forward
        // play.
        _w.Step(11);

        Assert.Equal("0", label.text);
        Assert.Equal("finished 0", calls[^1]);
    }

    [Fact]
    public void A_repeat_count_of_two_plays_the_sequence_three_times_with_a_callback_per_frame_across_the_wraps()
    {
        var (anim, _, calls) = TenFrames();
        anim.SetRepeat(2);
        anim.Play(0);

        // The count is of repeats after the first pass: 1 + 2 passes of 10 frames fill 30 steps,
        // and step 31 ends the run. The 30 interval calls show that no frame is lost or doubled at
        // a wrap, and finished comes once, not per pass.
        _w.Step(30);
        Assert.True(anim.isPlaying);
        _w.Step(1);

        Assert.False(anim.isPlaying);
        Assert.Equal(30, calls.Count(c => c == "interval"));
        Assert.Single(calls, c => c.StartsWith("finished"));
    }

    [Fact]
    public void An_image_animation_sizes_the_image_to_each_sprite_and_logs_a_frame_beyond_its_sprites()
    {
        var image = _w.Add<Image>("image", rect: true);
        var anim = image.gameObject.AddComponent<ImageAnimation>();
        anim.image = image;
        var texture = new Texture2D(64, 64);
        // The sprites differ in size and pivot so that the checks below can tell which one was
        // applied.
        anim.sprites = [Sprite.Create(texture, new Rect(0, 0, 32, 16), new(0.5f, 0f)), Sprite.Create(texture, new Rect(0, 0, 8, 8), new(0f, 1f))];

        anim.ShowFrame(1);
        Assert.Same(anim.sprites[1], image.sprite);
        Assert.Equal(new(8, 8), image.rectTransform.sizeDelta);
        Assert.Equal(new(0f, 1f), image.rectTransform.pivot);

        anim.ShowFrame(5);
        // The message holds the requested index and the sprite count; the image keeps the sprite
        // it had.
        Assert.Contains("sprites out of size 5 2", _w.Log.Errors);
        Assert.Same(anim.sprites[1], image.sprite);
    }

    [Fact]
    public void An_image_animation_without_frames_does_not_play()
    {
        var anim = _w.Add<ImageAnimation>("empty", rect: true);
        anim.Play(0);
        _w.Step(3);
        Assert.False(anim.isPlaying);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void A_raising_callback_is_one_logged_line_and_the_animation_carries_on()
    {
        var (anim, label, _) = TenFrames();
        anim.intervalCallBack = _ => throw new InvalidOperationException("boom");
        anim.Play(0);

        _w.Step(5);

        // Label "4" after five steps is the same position as without the exception, so a throwing
        // callback costs no frame.
        Assert.Equal("4", label.text);
        Assert.Contains(_w.Log.Errors, e => e.Contains("intervalCallBack") && e.Contains("boom"));
    }
}
