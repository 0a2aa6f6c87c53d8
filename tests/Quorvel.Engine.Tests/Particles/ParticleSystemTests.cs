/*
 * Exercises the life cycle, clock, emission, start shapes, simulation spaces and over-lifetime
 * modules of particle systems. Time advances in two ways: host.Step runs frames of 1/60 s, the
 * first of which has no time step, so n frames after the host starts give (n - 1)/60 s, while
 * Simulate moves one system by the given seconds and leaves it paused. The fixtures fix the random
 * seed. Tests that change the static Time.timeScale reset it in a finally block, since a failed
 * assertion would otherwise leave it at 0 for later tests.
 */
using System.Numerics;
using static Quorvel.Engine.Tests.Particles.ParticleFixtures;

namespace Quorvel.Engine.Tests.Particles;

public class ParticleSystemTests
{
    [Fact]
    public void A_one_shot_system_is_alive_until_its_last_particle_dies_then_stopped()
    {
        using var host = EngineHost.CreateHeadless();
        var ps = NewSystem(setup: p => OneShot(p, duration: 0.2f, burst: 5, lifetime: 0.5f));
        // The first frame has no time step yet; the burst fires with the first one.
        host.Step(2);
        Assert.Equal(5, ps.particleCount);
        Assert.True(ps.isPlaying);

        // The cycle ended (no more emission) but particles live on: still alive and playing.
        host.Step(15);
        // 17 frames make 16/60 = 0.27 s, which is past the 0.2 s cycle but short of the 0.5 s
        // lifetime.
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());
        Assert.Equal(5, ps.particleCount);

        // 20 more frames bring the clock to 36/60 = 0.6 s, beyond the lifetime of particles born
        // at the start.
        host.Step(20);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_looping_system_keeps_emitting_past_its_duration()
    {
        using var host = EngineHost.CreateHeadless();
        var ps = NewSystem(setup: p =>
        {
            p.main.duration = 0.5f;
            p.main.startLifetime = 0.25f;
            p.emission.rateOverTime = 40f;
        });
        host.Step(120);
        Assert.True(ps.IsAlive());
        Assert.True(ps.isEmitting);
        // The steady count is rate times lifetime, 40 x 0.25 = 10, and the margin of two allows
        // for births and deaths that fall between frames. By now the system is close to the end of
        // its fourth cycle of 0.5 s.
        Assert.InRange(ps.particleCount, 8, 12);
    }

    [Fact]
    public void Simulate_without_restart_continues_where_the_last_one_left_off()
    {
        using var host = EngineHost.CreateHeadless();
        var split = NewSystem("split");
        var whole = NewSystem("whole");

        split.Simulate(1f);
        split.Simulate(0.5f, restart: false);
        whole.Simulate(1.5f);

        Assert.Equal(whole.time, split.time, 3);
        Assert.Equal(whole.particleCount, split.particleCount);
        // The shared seed gives both systems the same random draws, so particles can be paired by
        // index; the tolerance absorbs the rounding that comes from splitting the time.
        Assert.All(Positions(whole).Zip(Positions(split)), pair => Assert.True(Vector3.Distance(pair.First, pair.Second) < 1e-3f));
        Assert.True(split.isPaused);

        // Paused after simulating: frames do not move it; with restart it starts over.
        host.Step(10);
        Assert.Equal(1.5f, split.time, 3);
        // Restart is on unless switched off, so the earlier 1.5 s are dropped and the clock ends
        // at 0.25 s, not 1.75 s.
        split.Simulate(0.25f);
        Assert.Equal(0.25f, split.time, 3);
        // Two particles fit a default rate of ten a second: 0.25 s gives 2.5, and only whole ones
        // are born.
        Assert.Equal(2, split.particleCount);
    }

    [Fact]
    public void Simulate_by_hand_each_frame_follows_the_given_steps_only()
    {
        using var host = EngineHost.CreateHeadless();
        var ps = NewSystem(setup: p => OneShot(p, duration: 1f, burst: 3, lifetime: 0.3f));
        // With the time scale at 0 the host's frames add no scaled time, so the clock can only
        // move through the Simulate calls.
        Time.timeScale = 0f;
        try
        {
            for (int i = 0; i < 5; i++)
            {
                ps.Simulate(0.02f, withChildren: false, restart: false);
                host.Step();
            }
            Assert.Equal(0.1f, ps.time, 3);
            Assert.Equal(3, ps.particleCount);
            // Together with the first five this makes 17 steps of 0.02 s, or 0.34 s, past the 0.3
            // s lifetime.
            for (int i = 0; i < 12; i++)
                ps.Simulate(0.02f, withChildren: false, restart: false);
            Assert.Equal(0, ps.particleCount);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Stop_lets_particles_live_out_unless_told_to_clear_and_reaches_child_systems()
    {
        using var host = EngineHost.CreateHeadless();
        var parent = NewSystem("parent", setup: p => p.main.startLifetime = 1f);
        var child = NewSystem("child", parent.transform, p => p.main.startLifetime = 1f);
        host.Step(30);
        int live = parent.particleCount;
        Assert.True(live > 0 && child.particleCount > 0);

        parent.Stop();
        Assert.True(parent.isStopped);
        Assert.True(child.isStopped);
        host.Step(30);
        // Half a second after the stop, the particles born shortly before it are still within
        // their 1 s lifetime, while nothing new can push the count above the earlier one.
        Assert.InRange(parent.particleCount, 1, live);
        Assert.True(parent.IsAlive());
        // The stop now lies 70 frames, about 1.17 s, back, so even the youngest particle has
        // outlived its 1 s.
        host.Step(40);
        Assert.False(parent.IsAlive());

        // The stop reached the child as well, so the child can only emit again below if Play is
        // passed down to it.
        parent.Play();
        host.Step(30);
        Assert.True(child.particleCount > 0);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Alive_with_children_counts_a_child_that_still_has_particles()
    {
        using var host = EngineHost.CreateHeadless();
        var parent = NewSystem("parent", setup: p => OneShot(p, duration: 0.1f, burst: 1, lifetime: 0.1f));
        NewSystem("child", parent.transform, p => OneShot(p, duration: 0.1f, burst: 1, lifetime: 2f));
        // 29/60 s is past the parent's 0.1 s cycle and 0.1 s lifetime but well inside the child's
        // 2 s. The two calls below therefore differ only through the child, which IsAlive includes
        // by default.
        host.Step(30);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
    }

    [Fact]
    public void Pause_freezes_particles_and_play_resumes_them()
    {
        using var host = EngineHost.CreateHeadless();
        var ps = NewSystem(setup: p => p.main.startLifetime = 1f);
        host.Step(10);
        ps.Pause();
        // Positions builds a new array, so this is a snapshot that later frames cannot change.
        var frozen = Positions(ps);
        float at = ps.time;
        host.Step(10);
        Assert.True(ps.isPaused);
        Assert.Equal(frozen, Positions(ps));
        Assert.Equal(at, ps.time);
        ps.Play();
        host.Step();
        Assert.True(ps.isPlaying);
        Assert.True(ps.time > at);
    }

    [Fact]
    public void Unscaled_systems_run_while_the_game_is_paused_and_scaled_ones_stand_still()
    {
        using var host = EngineHost.CreateHeadless();
        var scaled = NewSystem("scaled");
        var unscaled = NewSystem("unscaled", setup: p => p.main.useUnscaledTime = true);
        Time.timeScale = 0f;
        try
        {
            host.Step(30);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        Assert.Equal(0f, scaled.time);
        Assert.Equal(0, scaled.particleCount);
        // 30 frames hold 29 time steps. At about ten particles a second that makes 4.8 births,
        // hence the range of 4 to 6.
        Assert.Equal(29 / 60f, unscaled.time, 3);
        Assert.InRange(unscaled.particleCount, 4, 6);
    }

    /// <summary>
    /// Three rows worked out: 4 particles in 3 cycles, at 0, 0.25 and 0.5 s, make 12; 100 a second
    /// is cut off at the maximum of 25; 10 a second for 0.5 s plus a burst of 5 makes 10.
    /// </summary>
    [Theory]
    // rate a second, bursts (count, cycles, interval), max particles, seconds -> particles born
    [InlineData(10f, 0, 1, 0f, 1000, 1f, 10)]
    [InlineData(0f, 20, 1, 0f, 1000, 1f, 20)]
    [InlineData(0f, 4, 3, 0.25f, 1000, 1f, 12)]
    [InlineData(100f, 0, 1, 0f, 25, 1f, 25)]
    [InlineData(10f, 5, 1, 0f, 1000, 0.5f, 10)]
    public void Emission_adds_the_rate_and_the_bursts_up_to_the_maximum(float rate, int burst, int cycles, float interval, int max, float seconds, int expected)
    {
        using var host = EngineHost.CreateHeadless();
        var ps = NewSystem(setup: p =>
        {
            // The 10 s lifetime lets no particle die before the count, and the 2 s cycle keeps the
            // bursts from coming round again within the simulated second.
            p.main.startLifetime = 10f;
            p.main.duration = 2f;
            p.main.maxParticles = max;
            p.emission.rateOverTime = rate;
            // A burst of 0 in a row means that no burst is set. The count is passed twice, as
            // lower and upper bound, so it does not vary.
            if (burst > 0)
                p.emission.SetBursts([new ParticleSystem.Burst(0f, burst, burst, cycles, interval)]);
        });
        ps.Simulate(seconds);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_start_delay_holds_back_the_first_emission()
    {
        using var host = EngineHost.CreateHeadless();
        var ps = NewSystem(setup: p =>
        {
            OneShot(p, duration: 1f, burst: 3, lifetime: 1f);
            p.main.startDelay = 0.5f;
        });
        // 25 frames are 24/60 = 0.4 s, still inside the delay of 0.5 s; ten more reach 34/60 =
        // 0.57 s, just past it. While it waits, the system counts as alive although it has no
        // particles.
        host.Step(25);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.IsAlive());
        host.Step(10);
        Assert.Equal(3, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Box)]
    [InlineData(ParticleSystemShapeType.Circle)]
    [InlineData(ParticleSystemShapeType.Edge)]
    public void Particles_start_inside_their_shape_moving_the_way_it_points(ParticleSystemShapeType type)
    {
        using var host = EngineHost.CreateHeadless();
        var ps = NewSystem(setup: p =>
        {
            OneShot(p, duration: 1f, burst: 200, lifetime: 5f);
            p.main.startSpeed = 1f;
            p.shape.shapeType = type;
            p.shape.radius = 2f;
            p.shape.angle = 30f;
            // The scale is set for every shape but may only size the box. The round shapes must
            // keep to radius 2, although this scale would stretch a sphere to 6 along Z and a
            // circle to 4 along Y.
            p.shape.scale = new Vector3(1f, 2f, 3f);
        });
        // The tiny step is enough to fire the burst at time 0. At speed 1 it moves particles by
        // just 0.0001, which the tolerances of 0.001 cover, so the positions are practically the
        // birth positions.
        ps.Simulate(0.0001f);
        var particles = ps.Particles.ToArray();
        Assert.Equal(200, particles.Length);
        foreach (var p in particles)
        {
            var at = p.Position;
            var dir = Vector3.Normalize(p.Velocity);
            switch (type)
            {
                case ParticleSystemShapeType.Sphere:
                    Assert.True(at.Length() <= 2.001f);
                    break;
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(at.Length() <= 2.001f && at.Z >= -0.001f && dir.Z >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    Assert.True(MathF.Abs(at.Z) < 0.001f && new Vector2(at.X, at.Y).Length() <= 2.001f);
                    // A direction within 30 degrees of the Z axis has a Z component of at least
                    // cos 30° = 0.866.
                    Assert.True(dir.Z >= MathF.Cos(30f * MathF.PI / 180f) - 0.001f);
                    break;
                case ParticleSystemShapeType.Box:
                    // The limits are half the scale of (1, 2, 3) on each axis. Z alone needs
                    // slack, because box particles move along it.
                    Assert.True(MathF.Abs(at.X) <= 0.5f && MathF.Abs(at.Y) <= 1f && MathF.Abs(at.Z) <= 1.501f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                case ParticleSystemShapeType.Circle:
                    Assert.True(MathF.Abs(at.Z) < 0.001f && MathF.Abs(dir.Z) < 0.001f && at.Length() <= 2.001f);
                    break;
                case ParticleSystemShapeType.Edge:
                    // The edge lies on the X axis and reaches one radius to either side.
                    Assert.True(MathF.Abs(at.Y) < 0.001f && MathF.Abs(at.X) <= 2f);
                    Assert.Equal(Vector3.UnitY, dir);
                    break;
            }
        }
        // The shapes spread particles out rather than stacking them.
        Assert.True(particles.Select(p => p.Position).Distinct().Count() > 150);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_object_moves_and_local_ones_go_with_it()
    {
        using var host = EngineHost.CreateHeadless();
        ParticleSystem Make(ParticleSystemSimulationSpace space) => NewSystem(space.ToString(), setup: p =>
        {
            OneShot(p, burst: 10, lifetime: 5f);
            p.main.startSpeed = 0f;
            p.main.simulationSpace = space;
            p.shape.enabled = false;
        });
        var world = Make(ParticleSystemSimulationSpace.World);
        var local = Make(ParticleSystemSimulationSpace.Local);
        // The burst has to fire before the objects move; otherwise both systems would emit at the
        // new place and the two spaces would look the same.
        host.Step(2);
        world.transform.position = new Vector3(5, 0, 0);
        local.transform.position = new Vector3(5, 0, 0);
        host.Step();

        // Without speed or shape all ten particles sit on the point where they were emitted, so
        // the centre of the bounds is that point.
        Assert.Equal(new Vector3(0, 0, 0), world.GetComponent<ParticleSystemRenderer>()!.bounds.center);
        Assert.Equal(new Vector3(5, 0, 0), local.GetComponent<ParticleSystemRenderer>()!.bounds.center);
    }

    [Fact]
    public void Gravity_and_over_lifetime_modules_shape_each_particle()
    {
        using var host = EngineHost.CreateHeadless();
        var ps = NewSystem(setup: p =>
        {
            OneShot(p, burst: 1, lifetime: 2f);
            p.main.startSpeed = 0f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1f, 0.5f, 0f, 1f);
            p.main.gravityModifier = 1f;
            p.shape.enabled = false;
            p.velocityOverLifetime.enabled = true;
            p.velocityOverLifetime.x = 1f;
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new ParticleSystem.MinMaxGradient(Gradient.Between(Color.white, new Color(1, 1, 1, 0)));
        });
        ps.Simulate(1f);
        var particle = ps.Particles[0];
        Assert.Equal(1f, particle.Position.X, 2);
        // Falling for 1 s from rest covers 9.81 / 2 = 4.9 m; the range leaves room for the error
        // of integrating in steps.
        Assert.InRange(particle.Position.Y, -5.1f, -4.8f);
        // An age of 1 s out of 2 s is halfway through both curves: size is 2 x 0.5 = 1 and alpha 1
        // x 0.5. Green keeps its start value of 0.5, since the gradient is white throughout and
        // only its alpha falls.
        Assert.Equal(1f, particle.Size.X, 2);
        Assert.Equal(0.5f, particle.Color.a, 2);
        Assert.Equal(0.5f, particle.Color.g, 2);
    }

    [Fact]
    public void A_system_added_in_code_gets_a_renderer_and_plays_when_activated()
    {
        using var host = EngineHost.CreateHeadless();
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        Assert.NotNull(go.GetComponent<ParticleSystemRenderer>());
        Assert.True(ps.isPlaying);
        host.Step(10);
        // Deactivating discards the live particles, and activating again starts from time 0
        // instead of resuming.
        go.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        go.SetActive(true);
        Assert.True(ps.isPlaying);
        Assert.Equal(0f, ps.time);
    }
}
