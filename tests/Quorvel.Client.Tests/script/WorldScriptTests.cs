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
        Assert.Equal(["true\twall\t4.0\t-1.0\ttrue", "false", "1\t1"], lines);
    }
}
