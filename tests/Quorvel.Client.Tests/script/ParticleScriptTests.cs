/*
 * Drives particle systems and a trail from one Lua chunk and compares the values it prints. The
 * chunk uses `Simulate` to advance time by fixed amounts, so the counts do not depend on frame
 * timing.
 */
namespace Quorvel.Client.Tests.script;

/// <summary>Particle systems and trails as the game scripts drive them.</summary>
public sealed class ParticleScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public ParticleScriptTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_script_configures_plays_simulates_and_stops_a_system_with_a_child()
    {
        // At 20 particles a second, `Simulate(0.5)` emits 10, and none has outlived the shortest
        // lifetime of 0.5. The child is simulated with its parent and reaches 5, which means 10 a
        // second at its untouched settings. The second call passes false for restart, so time goes
        // on from 0.5 to 0.75 instead of starting over at 0.25. Stopping with clear then empties
        // parent and child together, and neither counts as alive.
        var lines = _bed.Run("""
            local go = CS.GameObject('fx')
            local ps = go:AddComponent(CS.ParticleSystem)
            ps.useAutoRandomSeed = false
            local main = ps.main
            main.loop = false
            main.duration = 1
            main.startLifetime = CS.ParticleSystem.MinMaxCurve(0.5, 0.8)
            main.startColor = CS.ParticleSystem.MinMaxGradient(CS.Color(1, 0.5, 0, 1))
            ps.emission.rateOverTime = CS.ParticleSystem.MinMaxCurve(20)
            ps.shape.shapeType = CS.ParticleSystemShapeType.Sphere
            local child = CS.GameObject('sparks'):AddComponent(CS.ParticleSystem)
            child.transform:SetParent(go.transform, false)
            ps:Simulate(0.5)
            print(ps.particleCount, child.particleCount, ps.isPaused, ps:IsAlive())
            ps:Simulate(0.25, true, false)
            print(string.format('%.2f', ps.time), main.startLifetime.mode == CS.ParticleSystemCurveMode.TwoConstants)
            ps:Stop(true, CS.ParticleSystemStopBehavior.StopEmittingAndClear)
            print(ps.particleCount, child.particleCount, ps.isStopped, ps:IsAlive())
            local renderer = go:GetComponent(CS.ParticleSystemRenderer)
            renderer.sortingOrder = 7
            local trail = CS.GameObject('trail'):AddComponent(CS.TrailRenderer)
            trail.time = 0.5
            trail.emitting = false
            trail:Clear()
            print(renderer.sortingOrder, trail.time, trail.positionCount)
            """);

        Assert.Equal(["10\t5\ttrue\ttrue", "0.75\ttrue", "0\t0\ttrue\tfalse", "7\t0.5\t0"], lines);
    }
}
