using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Client.Tests.world.WorldTestWorld;

namespace Quorvel.Client.Tests.world;

/// <summary>Passers-by on the navigation mesh and vehicles along their paths.</summary>
public sealed class PasserbyAndVehicleTests : IDisposable
{
    readonly WorldTestWorld _w = new();

    public PasserbyAndVehicleTests() => Floor(40, 10);

    public void Dispose() => _w.Dispose();

    SpawnPasserby Spawner(float fromX, float toX, float speed = 1f)
    {
        var walker = new GameObject("walker");
        var spawner = new GameObject("spawner").AddComponent<SpawnPasserby>();
        spawner.prefabs = [walker];
        spawner.lines = [new LinePoint { startPoint = At("from", fromX, 0, 5), endPoint = At("to", toX, 0, 5) }];
        spawner.speed = speed;
        spawner.Random = new Random(7);
        return spawner;
    }

    [Fact]
    public void One_passerby_a_second_until_five_walk_and_the_next_once_the_interval_has_run_again()
    {
        var spawner = Spawner(1, 38); // 37 s of walking at 1 a second
        spawner.StartSpawn();
        var counts = new List<int>();
        for (int s = 0; s < 7; s++)
        {
            _w.Step(8);
            counts.Add(spawner.passerbyList.Count);
        }
        Assert.Equal([1, 2, 3, 4, 5, 5, 5], counts);
        Assert.All(spawner.passerbyList, p => Assert.Equal(1f, p.GetComponent<NavMeshAgent>()!.speed));
        Assert.True(spawner.passerbyList[0].transform.position.X > 5f);
    }

    [Fact]
    public void A_passerby_that_arrives_is_destroyed_and_its_place_filled_an_interval_later()
    {
        var walkerAnimator = _w.Animator(new GameObject("walker"), "idle", "move");
        var spawner = Spawner(1, 3, speed: 4f); // half a second of walking
        spawner.prefabs = [walkerAnimator.gameObject];
        spawner.number = 1;
        spawner.StartSpawn();
        _w.Step(8);
        var first = Assert.Single(spawner.passerbyList);
        Assert.True(Playing(first.GetComponent<Animator>()!, "move"));
        Near(new Vector3(1, 0, 5), first.transform.position, 0.6f);
        int frames = 0;
        while (spawner.passerbyList.Count > 0 && frames < 20)
        {
            _w.Step();
            frames++;
        }
        Assert.InRange(frames, 4, 6); // 2 at 4 a second
        Assert.False(first); // destroyed on arrival
        _w.Step(7); // the interval counts again from when the place came free
        Assert.Empty(spawner.passerbyList);
        _w.Step();
        Assert.Single(spawner.passerbyList);
    }

    [Fact]
    public void Starting_again_removes_every_walker_at_once_and_counts_from_zero()
    {
        var spawner = Spawner(1, 38);
        spawner.StartSpawn();
        _w.Step(20);
        var before = spawner.passerbyList.ToList();
        Assert.Equal(2, before.Count);

        spawner.StartSpawn();
        _w.Step();
        Assert.Empty(spawner.passerbyList);
        Assert.All(before, p => Assert.False(p));
        _w.Step(6);
        Assert.Empty(spawner.passerbyList);
        _w.Step(1);
        Assert.Single(spawner.passerbyList);
    }

    [Fact]
    public void A_destination_off_the_mesh_removes_the_passerby_with_a_log_line_so_spawning_goes_on()
    {
        var spawner = Spawner(1, 80);
        spawner.StartSpawn();
        _w.Step(8);
        Assert.Empty(spawner.passerbyList);
        Assert.Contains(_w.Errors, e => e.Contains("no complete path") && e.Contains("removed"));
        _w.Step();
        Assert.Equal(0, spawner.transform.childCount);
    }

    [Fact]
    public void A_spawner_without_lines_logs_once_and_spawns_nothing()
    {
        var spawner = Spawner(1, 3);
        spawner.lines.Clear();
        spawner.StartSpawn();
        _w.Step(40);
        Assert.Empty(spawner.passerbyList);
        Assert.Single(_w.Errors, e => e.Contains("needs templates and lines"));
    }

    static VehiclePath Road(params Vector3[] ctrl)
    {
        var path = At("road", 10, 0, 0).AddComponent<VehiclePath>();
        path.born = At("born", 0, 0, 0);
        path.ctrlPoints = ctrl.Select(c => At("c", c.X, c.Y, c.Z)).ToArray();
        path.length = 10f;
        return path;
    }

    [Fact]
    public void Vehicles_go_forwards_to_the_path_object_and_backwards_to_born_ending_with_t_at_one()
    {
        var path = Road(new Vector3(5, 0, 6));
        float t = 0f;
        var p = path.GetForwardPos(2.5f, ref t);
        Assert.Equal(0.25f, t);
        Near(path.GetPointAtTime(0.25f), p);
        Near(new Vector3(10, 0, 0), path.GetForwardPos(8f, ref t));
        Assert.Equal(1f, t);

        t = 0f;
        p = path.GetBackPos(2.5f, ref t);
        Near(path.GetPointAtTime(0.75f), p);
        Near(new Vector3(0, 0, 0), path.GetBackPos(7.6f, ref t));
        Assert.Equal(1f, t);
    }

    [Fact]
    public void A_path_without_control_points_is_the_straight_road_and_one_without_length_ends_in_one_step()
    {
        var path = Road();
        float t = 0f;
        Near(new Vector3(3, 0, 0), path.GetForwardPos(3f, ref t));

        path.length = 0f;
        t = 0f;
        Near(new Vector3(10, 0, 0), path.GetForwardPos(0f, ref t));
        Near(new Vector3(10, 0, 0), path.GetForwardPos(0f, ref t));
        Assert.Equal(1f, t);
        Assert.Single(_w.Errors, e => e.Contains("length is 0"));
    }
}
