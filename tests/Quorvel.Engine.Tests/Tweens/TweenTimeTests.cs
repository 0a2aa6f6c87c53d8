using Quorvel.Engine;

namespace Quorvel.Engine.Tests.Tweens;

public class TweenTimeTests
{
    [Fact]
    public void Unscaled_tweens_move_while_time_is_stopped_and_scaled_ones_wait()
    {
        using var world = new TweenWorld();
        var scaled = new Probe();
        var unscaled = new Probe();
        scaled.To(1f, 1f);
        unscaled.To(1f, 1f).WithDelay(0.25f).IgnoringTimeScale();

        Time.timeScale = 0f;
        world.Advance(0.25f, frames: 3);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);

        Time.timeScale = 2f;
        world.Advance(0.25f);
        Assert.Equal(0.5f, scaled.Value, 4);
        Assert.Equal(0.75f, unscaled.Value, 4);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_on_the_next()
    {
        using var world = new TweenWorld();
        // The maker updates before the runner (it was live first), so the runner sees the new tween in the
        // same frame: the frame's time passed before the tween existed and must not move it.
        var maker = new GameObject("maker").AddComponent<TweenMaker>();
        new Probe().To(1f, 10f);
        world.Advance(0.25f);

        maker.Armed = true;
        world.Advance(0.25f);
        Assert.NotNull(maker.Made);
        Assert.Equal(0f, maker.Value);

        world.Advance(0.25f);
        Assert.Equal(0.25f, maker.Value, 4);
    }

    sealed class TweenMaker : Behaviour
    {
        public bool Armed;
        public float Value;
        public Tween? Made;

        protected internal override void Update()
        {
            if (Armed)
                Made ??= Tween.Value(() => Value, v => Value = v, 1f, 1f).WithEasing(Easing.Linear);
        }
    }
}
