/*
 * Tests how SpawnPasserby times, reuses and removes walkers on a navigation mesh, and where
 * VehiclePath puts a vehicle along its road. Time is counted in frames, eight to a second, so the
 * step counts decide what has happened. The constructor lays the floor, Spawner prepares one line
 * and one template, and StartSpawn begins the count. A walker is in passerbyList while it walks
 * and becomes an inactive child of the spawner when parked, from where it can be taken again. The
 * vehicle tests need no frames: the caller keeps the progress t and passes it by reference.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Client.Tests.world.WorldTestWorld;

namespace Quorvel.Client.Tests.world;

/// <summary>Passers-by on the navigation mesh and vehicles along their paths.</summary>
public sealed class PasserbyAndVehicleTests : IDisposable
{
    readonly WorldTestWorld _w = new();

    /// <summary>
    /// Walkers need the mesh before they are spawned. The lines used here end on this floor, apart
    /// from the one to x = 80, which is meant to miss it.
    /// </summary>
    public PasserbyAndVehicleTests() => Floor(40, 10);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Leaves the interval and the number of places at their defaults, one second and five walkers
    /// as the first test shows. The seeded Random makes the draws repeatable.
    /// </summary>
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
        // The first walker set out after one second, so by the seventh it has walked about six
        // units from x = 1.
        Assert.True(spawner.passerbyList[0].transform.position.X > 5f);
    }

    [Fact]
    public void A_passerby_that_arrives_is_parked_and_walks_again_from_the_start_an_interval_later()
    {
        var walkerAnimator = _w.Animator(new GameObject("walker"), "idle", "move");
        var spawner = Spawner(1, 3, speed: 4f); // half a second of walking
        spawner.prefabs = [walkerAnimator.gameObject];
        spawner.number = 1;
        spawner.StartSpawn();
        _w.Step(8);
        var first = Assert.Single(spawner.passerbyList);
        Assert.True(Playing(first.GetComponent<Animator>()!, "move"));
        // A frame at speed 4 covers 0.5, so the tolerance allows the walker one step away from the
        // start.
        Near(new Vector3(1, 0, 5), first.transform.position, 0.6f);
        int frames = 0;
        // The limit of 20 frames turns a walker that does not arrive into a failed assertion
        // instead of an endless loop.
        while (spawner.passerbyList.Count > 0 && frames < 20)
        {
            _w.Step();
            frames++;
        }
        Assert.InRange(frames, 4, 6); // 2 at 4 a second
        Assert.False(first.activeSelf); // parked on arrival, not walking on the spot
        Assert.Equal(1, spawner.ParkedCount);
        // Seven frames are 0.875 s, just short of the interval; the eighth brings the walker back.
        _w.Step(7); // the interval counts again from when the place came free
        Assert.Empty(spawner.passerbyList);
        _w.Step();

        // The same object walks again: back at the start, its animator walking, its agent heading for the end.
        Assert.Same(first, Assert.Single(spawner.passerbyList));
        Assert.True(first.activeSelf);
        Assert.Equal(0, spawner.ParkedCount);
        Assert.True(Playing(first.GetComponent<Animator>()!, "move"));
        var agent = first.GetComponent<NavMeshAgent>()!;
        Near(new Vector3(3, 0, 5), agent.destination);
        // The way is 2 long and one step may already have taken 0.5 of it. A distance near zero
        // would mean that the agent still held its finished path.
        Assert.InRange(agent.remainingDistance, 1.4f, 2f);
        // Reuse must keep the agent from the first walk and not add another to it.
        Assert.Single(first.GetComponents<NavMeshAgent>());
    }

    // One template: its parked passers-by fill every new place, so nothing more is ever made. Two: a template
    // whose walkers are all out makes one more, up to one street's worth parked on top of those walking.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 5)]
    public void After_many_arrivals_walkers_still_go_between_random_line_points_and_the_world_holds_no_more_objects(int templateCount, int extraAtMost)
    {
        var templates = Enumerable.Range(0, templateCount).Select(i => new GameObject("walker" + i)).ToArray();
        var spawner = new GameObject("spawner").AddComponent<SpawnPasserby>();
        spawner.prefabs = templates;
        spawner.lines =
        [
            new LinePoint { startPoint = At("a", 2, 0, 2), endPoint = At("b", 6, 0, 2) },
            new LinePoint { startPoint = At("c", 30, 0, 8), endPoint = At("d", 26, 0, 5) },
            new LinePoint { startPoint = At("e", 10, 0, 4), endPoint = At("f", 10, 0, 8) },
        ];
        spawner.speed = 4f;
        spawner.interval = 0.25f;
        spawner.Random = new Random(3);
        // The spawner draws a template, then a line, for each spawn: the same draws tell what each spawn must be.
        var expected = new Random(3);
        spawner.StartSpawn();
        var walking = new HashSet<GameObject>();
        int objects = 0, arrivals = 0, spawns = 0;
        for (int f = 0; f < 560; f++) // ten seconds to fill every place, then a minute
        {
            _w.Step();
            // An arrival shows as an object that was in the last frame's set and has since left
            // the list.
            foreach (var p in walking)
            {
                if (!spawner.passerbyList.Contains(p))
                    arrivals++;
            }
            foreach (var p in spawner.passerbyList)
            {
                if (walking.Contains(p))
                    continue;
                spawns++;
                // The draws must be taken in the spawner's order, template before line and once
                // per newcomer; one draw too many or too few would put all later expectations out
                // of step.
                var template = templates[expected.Next(templates.Length)];
                var line = spawner.lines[expected.Next(spawner.lines.Count)]!;
                Assert.StartsWith(template.name + "(", p.name);
                Assert.True(p.activeSelf);
                // At the line's start a step ago at most, heading for its end.
                Near(line.startPoint!.transform.position, p.transform.position, 0.6f);
                Near(line.endPoint!.transform.position, p.GetComponent<NavMeshAgent>()!.destination);
            }
            // A copy, because the spawner changes its list in place and the next frame is compared
            // with this one.
            walking = spawner.passerbyList.ToHashSet();
            // By now ten seconds have passed and the places are filled, so this count is the
            // baseline; growth beyond the allowance in any later frame fails the test.
            if (f == 80)
                objects = ObjectCount();
            else if (f > 80)
                Assert.InRange(ObjectCount(), objects, objects + extraAtMost);
        }
        // Guards against passing for want of traffic: with few arrivals the checks on reuse would
        // prove little.
        Assert.True(arrivals > 50, $"{arrivals} arrivals");
        Assert.Equal(spawns, arrivals + spawner.passerbyList.Count);
        Assert.All(spawner.passerbyList, p => Assert.True(p.GetComponent<NavMeshAgent>()!.hasPath));
        // Every passer-by made is walking or parked, under the spawner.
        Assert.Equal(spawner.transform.childCount, spawner.passerbyList.Count + spawner.ParkedCount);
        Assert.InRange(spawner.ParkedCount, 0, spawner.number);
    }

    [Fact]
    public void With_fewer_places_than_before_the_passersby_beyond_them_go_for_good_on_arrival()
    {
        var spawner = Spawner(1, 3, speed: 4f);
        spawner.number = 3;
        // One frame long, so three frames put out three walkers.
        spawner.interval = 0.125f;
        spawner.StartSpawn();
        _w.Step(3);
        var walkers = spawner.passerbyList.ToList();
        Assert.Equal(3, walkers.Count);
        spawner.number = 1;
        // Two and a half seconds, while the walk takes half a second, so the three have arrived.
        _w.Step(20);
        // One parked for the one place left; the others destroyed.
        Assert.Equal(1, walkers.Count(w => w));
        // The remaining walker may be parked or out again at this moment, so the two counts are
        // added.
        Assert.Equal(1, spawner.ParkedCount + spawner.passerbyList.Count);
    }

    [Fact]
    public void A_passerby_destroyed_from_outside_leaves_the_list_and_is_not_reused()
    {
        var spawner = Spawner(1, 38);
        spawner.number = 1;
        spawner.StartSpawn();
        _w.Step(8);
        var first = Assert.Single(spawner.passerbyList);
        EngineObject.Destroy(first);
        _w.Step(2); // gone at the end of the first frame; seen gone in the next
        Assert.Empty(spawner.passerbyList);
        Assert.Equal(0, spawner.ParkedCount);
        _w.Step(8);
        var next = Assert.Single(spawner.passerbyList);
        Assert.NotSame(first, next);
        Assert.True(next);
    }

    [Fact]
    public void A_destroyed_spawner_destroys_the_passersby_it_had_parked()
    {
        var spawner = Spawner(1, 3, speed: 4f);
        spawner.number = 1;
        spawner.StartSpawn();
        _w.Step(16); // arrived at about 1.6 s; the next walk starts at about 2.6 s
        Assert.Equal(1, spawner.ParkedCount);
        // Gathered into a list before the spawner goes, since Children is lazy and reads the
        // spawner's transform. The check for emptiness matters because Assert.All passes on an
        // empty list.
        var parked = Children(spawner).Where(g => !g.activeSelf).ToList();
        Assert.NotEmpty(parked);
        // This destroys the component and not its game object, so the parked children would live
        // on if the spawner did not destroy them itself.
        EngineObject.Destroy(spawner);
        _w.Step();
        Assert.All(parked, p => Assert.False(p));
    }

    static IEnumerable<GameObject> Children(Component c) =>
        Enumerable.Range(0, c.transform.childCount).Select(i => c.transform.GetChild(i).gameObject);

    /// <summary>Every object of the scene, children included.</summary>
    static int ObjectCount() =>
        SceneManager.GetActiveScene().GetRootGameObjects().Sum(r => r.GetComponentsInChildren<Transform>(includeInactive: true).Length);

    [Fact]
    public void Starting_again_removes_every_walker_at_once_and_counts_from_zero()
    {
        var spawner = Spawner(1, 38);
        spawner.StartSpawn();
        // Two and a half seconds, so two walkers are out and the third is half an interval away.
        _w.Step(20);
        var before = spawner.passerbyList.ToList();
        Assert.Equal(2, before.Count);

        spawner.StartSpawn();
        _w.Step();
        Assert.Empty(spawner.passerbyList);
        Assert.All(before, p => Assert.False(p));
        // With the step above this makes seven frames since the restart, still under a second. The
        // next frame completes the interval, which shows that the half second counted earlier was
        // dropped.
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
        // The walker without a path stays under the spawner as one inactive child, and no second
        // object has been made.
        Assert.False(Assert.Single(Children(spawner)).activeSelf);
    }

    [Fact]
    public void A_spawner_without_lines_logs_once_and_spawns_nothing()
    {
        var spawner = Spawner(1, 3);
        spawner.lines.Clear();
        spawner.StartSpawn();
        // Five intervals pass, yet the message may appear only once.
        _w.Step(40);
        Assert.Empty(spawner.passerbyList);
        Assert.Single(_w.Errors, e => e.Contains("needs templates and lines"));
    }

    /// <summary>
    /// The road runs from born at the origin to the path object at x = 10. The length is set by
    /// hand and not measured along the curve, so one unit of travel adds 0.1 to t whatever the
    /// control points are.
    /// </summary>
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
        // Progress grows by distance over length: 2.5 / 10 = 0.25. The 8 below would bring it to
        // 1.05, so t is held at 1 and the end point returned.
        var p = path.GetForwardPos(2.5f, ref t);
        Assert.Equal(0.25f, t);
        Near(path.GetPointAtTime(0.25f), p);
        Near(new Vector3(10, 0, 0), path.GetForwardPos(8f, ref t));
        Assert.Equal(1f, t);

        t = 0f;
        // Going back, t still rises from 0 to 1 and the place is read at 1 - t, here 0.75. The
        // next 7.6 would make 1.01, which is held at 1 and gives born.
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
        // With no length to divide by, even a distance of 0 finishes the road at once. The second
        // call gives the same point and adds no second log line.
        Near(new Vector3(10, 0, 0), path.GetForwardPos(0f, ref t));
        Near(new Vector3(10, 0, 0), path.GetForwardPos(0f, ref t));
        Assert.Equal(1f, t);
        Assert.Single(_w.Errors, e => e.Contains("length is 0"));
    }
}
