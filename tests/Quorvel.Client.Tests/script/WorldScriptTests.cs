/*
 * Checks physics queries and navigation as Lua sees them, including out parameters returned as
 * extra results and enum values. Each test starts from a bed booted with an empty main module and
 * builds its world in a snippet; the navigation test then steps frames and runs a second snippet
 * to see where the agent ended.
 */
namespace Quorvel.Client.Tests.script;

/// <summary>What the game scripts reach of the engine's physics and navigation.</summary>
public sealed class WorldScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public WorldScriptTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_script_builds_colliders_casts_rays_with_masks_and_reads_the_hit()
    {
        // Extra parentheses around the second Raycast keep only its first result, so that line
        // prints just the boolean. It misses because its mask selects another layer than the
        // wall's.
        var lines = _bed.Run("""
            local wall = CS.GameObject('wall')
            wall.layer = CS.LayerMask.NameToLayer('Wall')
            wall.transform.position = CS.Vector3(0, 0, 5)
            local box = wall:AddComponent(CS.BoxCollider)
            box.size = CS.Vector3(2, 2, 2)
            local ok, hit = CS.Physics.Raycast(CS.Ray(CS.Vector3(0, 0, 0), CS.Vector3(0, 0, 1)), 100, CS.LayerMask.GetMask('Wall'))
            print(ok, hit.collider.name, hit.distance, hit.normal.Z, hit.transform == wall.transform)
            print((CS.Physics.Raycast(CS.Vector3(0, 0, 0), CS.Vector3(0, 0, 1), 100, CS.LayerMask.GetMask('Character'))))
            local buffer = CS.Physics.RaycastAll(CS.Ray(CS.Vector3(0, 0, 0), CS.Vector3(0, 0, 1)))
            print(buffer.Length, #CS.Physics.OverlapSphere(CS.Vector3(0, 0, 4), 0.5))
            """);
        // A box of size 2 centred at z = 5 has its near face at 5 - 1 = 4, facing back along -Z.
        Assert.Equal(["true\twall\t4.0\t-1.0\ttrue", "false", "1\t1"], lines);
    }

    [Fact]
    public void A_script_lays_a_walkway_sends_an_agent_and_waits_for_it_to_arrive()
    {
        // agent is a global so the second snippet can reach it. The sample point (5, 3, 9) lies
        // beyond the walkway's edge at z = 4, and the nearest point on it, about 5.8 away, is
        // within the limit of 10.
        var lines = _bed.Run("""
            local floor = CS.GameObject('floor'):AddComponent(CS.NavMeshSurface)
            local v = { CS.Vector3(0, 0, 0), CS.Vector3(10, 0, 0), CS.Vector3(10, 0, 4), CS.Vector3(0, 0, 4) }
            floor:SetPolygons(v, { { 0, 1, 2, 3 } }, nil)
            local ok, hit = CS.NavMesh.SamplePosition(CS.Vector3(5, 3, 9), 10, CS.NavMesh.AllAreas)
            print(ok, hit.position.X, hit.position.Z)
            local walker = CS.GameObject('walker')
            walker.transform.position = CS.Vector3(1, 0, 1)
            agent = walker:AddComponent(CS.NavMeshAgent)
            agent.speed = 5
            print(agent:SetDestination(CS.Vector3(9, 0, 3)), agent.pathPending, agent.pathStatus == CS.NavMeshPathStatus.PathComplete)
            """);
        Assert.Equal(["true\t5.0\t4.0", "true\tfalse\ttrue"], lines);
        // The way from (1, 1) to (9, 3) is about 8.25 long, or 1.65 seconds at speed 5; 180 frames
        // are three seconds at 60 a second, which leaves room for speeding up and braking.
        _bed.Host.Step(180);
        Assert.Equal(["false\t0.0\t9.0\t3.0"], _bed.Run("""
            local p = agent.transform.position
            print(agent.hasPath, agent.remainingDistance, math.floor(p.X * 100 + 0.5) / 100, math.floor(p.Z * 100 + 0.5) / 100)
            """));
    }
}
