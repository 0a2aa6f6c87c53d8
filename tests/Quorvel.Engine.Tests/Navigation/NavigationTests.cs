/*
 * Checks path finding, sampling, agents and baking on small meshes whose right answers can be
 * worked out by hand. Most tests lay out a ring or a single floor, ask NavMesh for a path or set
 * an agent's destination, and then step the host until the agent has arrived. Lengths are in
 * metres on the ground plane, and expected corners are compared with a small tolerance. Log
 * messages are collected for each test, because refused calls and bad data are reported there.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.Navigation;

using Physics = Quorvel.Engine.Physics;

public sealed class NavigationTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    /// <summary>
    /// Filled by OnLog for as long as the test runs; tests search it for an expected message and
    /// don't rely on its order.
    /// </summary>
    readonly List<(LogType Type, string Message)> _log = new();

    public NavigationTests()
    {
        Log.MessageReceived += OnLog;
        _host.Step();
    }

    public void Dispose()
    {
        // The event outlives the test, so a handler left on it would keep this instance alive and
        // collecting messages from later tests.
        Log.MessageReceived -= OnLog;
        _host.Dispose();
    }

    void OnLog(string message, string stack, LogType type) => _log.Add((type, message));

    /// <summary>
    /// A point on the ground: the second argument is z, not y.
    /// </summary>
    static Vector3 V(float x, float z) => new(x, 0, z);

    /// <summary>A ring of four walkways around a 6 x 8 m hole: bottom and top rows 12 m wide, left and right columns
    /// between them. The bottom row has a corner at each column's side, so neighbours share whole edges.</summary>
    static NavMeshSurface Ring(int rightArea = 0, bool withLeft = true)
    {
        var v = new[]
        {
            V(0, 0), V(12, 0), V(12, 2), V(10, 2), V(2, 2), V(0, 2), // 0-5 bottom
            V(0, 10), V(2, 10), V(10, 10), V(12, 10), V(12, 12), V(0, 12), // 6-11 top
            V(30, 0), V(32, 0), V(32, 2), V(30, 2), // 12-15 an island
        };
        // Polygons connect through the indices they share: the right column takes edge 3-2 from
        // the bottom row and edge 9-8 from the top row.
        var polygons = new List<int[]>
        {
            new[] { 0, 1, 2, 3, 4, 5 },
            new[] { 3, 2, 9, 8 }, // right column
            new[] { 6, 7, 8, 9, 10, 11 },
            new[] { 12, 13, 14, 15 },
        };
        // One area for each polygon, in the same order; the right column is second. A polygon
        // added later needs its area added with it.
        var areas = new List<int> { 0, rightArea, 0, 0 };
        if (withLeft)
        {
            // Without this column the right one is the only way between bottom and top, which
            // makes the expected path unique.
            polygons.Add([5, 4, 7, 6]);
            areas.Add(0);
        }
        var surface = new GameObject("ring").AddComponent<NavMeshSurface>();
        surface.SetPolygons(v, polygons.ToArray(), areas.ToArray());
        return surface;
    }

    /// <summary>
    /// A partial path passes this check too, so callers that care must test the status themselves.
    /// A query expected to find nothing has to call CalculatePath directly.
    /// </summary>
    static NavMeshPath Path(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        return path;
    }

    static void AssertCorners(Vector3[] expected, Vector3[] actual)
    {
        // Lengths are compared first, so that a missing corner gives a readable message and not an
        // index error in the loop.
        Assert.True(expected.Length == actual.Length, $"expected {string.Join(" ", expected)}, got {string.Join(" ", actual)}");
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"corner {i}: expected {expected[i]}, got {actual[i]}");
    }

    [Fact]
    public void A_path_goes_round_the_hole_turning_only_at_its_corners()
    {
        Ring(withLeft: false);
        var path = Path(V(11, 1), V(1, 11));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The straight line would cross the hole. One turn at its upper right corner is enough,
        // since (11, 1) to (10, 10) stays inside the right column.
        AssertCorners([V(11, 1), V(10, 10), V(1, 11)], path.corners);

        path = Path(V(1, 1), V(1, 11));
        AssertCorners([V(1, 1), V(10, 2), V(10, 10), V(1, 11)], path.corners);
        // The path has four corners and the buffer room for two, so the result is the number
        // copied.
        var buffer = new Vector3[2];
        Assert.Equal(2, path.GetCornersNonAlloc(buffer));
    }

    [Fact]
    public void A_blocked_or_costly_area_is_walked_round_and_an_unreachable_one_gives_a_partial_path()
    {
        Ring(rightArea: 3);
        AssertCorners([V(11, 1), V(11, 11)], Path(V(11, 1), V(11, 11)).corners);

        // Straight up now costs 2 + 8 x 10 = 82, while the way round by the left is about 26 long,
        // so the longer way wins.
        NavMesh.SetAreaCost(3, 10f);
        AssertCorners([V(11, 1), V(2, 2), V(2, 10), V(11, 11)], Path(V(11, 1), V(11, 11)).corners);
        // The cost goes back to 1 first, so that the same detour can only come from the block.
        NavMesh.SetAreaCost(3, 1f);
        NavMesh.SetAreaBlocked(3, true);
        Assert.True(NavMesh.IsAreaBlocked(3));
        AssertCorners([V(11, 1), V(2, 2), V(2, 10), V(11, 11)], Path(V(11, 1), V(11, 11)).corners);
        // Nothing walkable under the start: no path at all.
        Assert.False(NavMesh.CalculatePath(V(11, 6), V(11, 11), NavMesh.AllAreas, new NavMeshPath()));
        NavMesh.SetAreaBlocked(3, false);

        // The island far off cannot be reached: the path ends where the ring comes nearest to it.
        var partial = Path(V(1, 1), V(31, 1));
        Assert.Equal(NavMeshPathStatus.PathPartial, partial.status);
        AssertCorners([V(1, 1), V(12, 1)], partial.corners);
        // A cost below 1 is refused with an error in the log.
        NavMesh.SetAreaCost(3, 0.5f);
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Message.Contains("at least 1"));
    }

    [Fact]
    public void A_destination_off_the_mesh_leads_to_the_nearest_point_on_it()
    {
        Ring(withLeft: false);
        // (7, 6) lies in the hole; the nearest walkable point is on the right column's inner side.
        Assert.False(NavMesh.SamplePosition(V(7, 6), out _, 2f, NavMesh.AllAreas));
        // The column's side at x 10 is 3 away, beyond the first search radius of 2 but within 6.
        // The rows above and below are 4 away.
        Assert.True(NavMesh.SamplePosition(V(7, 6), out var hit, 6f, NavMesh.AllAreas));
        Assert.Equal(V(10, 6), hit.position);
        Assert.Equal(3f, hit.distance, 3);
        var path = Path(V(1, 1), V(7, 6));
        // Partial although the end point can be reached, because the requested destination itself
        // is off the mesh.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        AssertCorners([V(1, 1), V(10, 2), V(10, 6)], path.corners);
    }

    [Fact]
    public void An_agent_walks_to_its_destination_on_the_mesh_facing_where_it_goes_and_stops_there()
    {
        Ring(withLeft: false);
        var agent = new GameObject("walker").AddComponent<NavMeshAgent>();
        agent.transform.position = V(1, 1);
        agent.speed = 4f;
        agent.radius = 0.3f;
        _host.Step();
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(V(1, 11)));
        // The path is already there when SetDestination returns; no step is needed in between.
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        float total = agent.remainingDistance;
        // Two slanted legs of about 9.06 and the column's 8 make about 26.1, against 10 in a
        // straight line.
        Assert.True(total > 25f, $"the way round is longer than the straight line, got {total}");

        float last = total;
        bool faced = false;
        // The count only keeps a stuck agent from looping forever; an agent that arrives ends the
        // loop by losing its path.
        for (int i = 0; i < 600 && agent.hasPath; i++)
        {
            _host.Step();
            var p = agent.transform.position;
            Assert.True(NavMesh.SamplePosition(p, out var on, 0.01f, NavMesh.AllAreas), $"left the mesh at {p}");
            // The distance left may never grow; the small margin allows for rounding.
            Assert.True(agent.remainingDistance <= last + 1e-3f);
            last = agent.remainingDistance;
            // Direction is judged only above a speed of 1, since a velocity near zero has no
            // useful direction and normalizing zero gives no number. One frame of good alignment
            // is enough, which leaves the agent time to turn.
            if (agent.velocity.LengthSquared() > 1f)
                faced |= Vector3.Dot(agent.transform.forward, Vector3.Normalize(agent.velocity)) > 0.99f;
        }
        Assert.False(agent.hasPath);
        Assert.True(Vector3.Distance(V(1, 11), agent.transform.position) < 0.02f, $"stopped at {agent.transform.position}");
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(faced);
    }

    [Fact]
    public void An_agent_sent_off_the_mesh_or_to_an_island_walks_as_near_as_it_can_and_stops()
    {
        Ring(withLeft: false);
        var agent = new GameObject("walker").AddComponent<NavMeshAgent>();
        agent.transform.position = V(1, 1);
        agent.speed = 6f;
        _host.Step();
        // A destination that can't be reached is still accepted; only the status tells that the
        // path stops short, at (12, 1).
        Assert.True(agent.SetDestination(V(31, 1)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        _host.Step(200);
        Assert.True(Vector3.Distance(V(12, 1), agent.transform.position) < 0.02f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.remainingDistance <= agent.stoppingDistance);
    }

    [Fact]
    public void Warp_reset_stop_and_an_agent_away_from_any_mesh()
    {
        Ring(withLeft: false);
        var agent = new GameObject("walker").AddComponent<NavMeshAgent>();
        agent.transform.position = V(1, 1);
        _host.Step();
        agent.SetDestination(V(11, 1));
        // Stopping holds the agent in place but keeps its path, so it walks on once the flag is
        // cleared, without a new destination.
        agent.isStopped = true;
        _host.Step(10);
        Assert.Equal(V(1, 1), agent.transform.position);
        agent.isStopped = false;
        _host.Step(30);
        Assert.True(agent.transform.position.X > 1.3f);
        agent.ResetPath();
        Assert.False(agent.hasPath);
        // The target lies inside the top row, so the agent lands exactly there. The next warp has
        // no mesh near it and is refused.
        Assert.True(agent.Warp(V(11, 11.5f)));
        Assert.Equal(V(11, 11.5f), agent.transform.position);
        Assert.False(agent.Warp(V(50, 50)));

        var lost = new GameObject("lost").AddComponent<NavMeshAgent>();
        lost.transform.position = V(50, 50);
        Assert.False(lost.isOnNavMesh);
        // An agent away from the mesh can't take a destination, even one that is on it; the error
        // names the agent.
        Assert.False(lost.SetDestination(V(1, 1)));
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Message.Contains("'lost'") && l.Message.Contains("not on one"));
    }

    [Theory]
    [InlineData(ObstacleAvoidanceType.HighQualityObstacleAvoidance, true)]
    [InlineData(ObstacleAvoidanceType.NoObstacleAvoidance, false)]
    public void Agents_that_avoid_never_walk_through_each_other(ObstacleAvoidanceType avoidance, bool keepApart)
    {
        var surface = new GameObject("floor").AddComponent<NavMeshSurface>();
        // One floor 6 wide with both agents on its middle line, so their straight paths meet head
        // on.
        surface.SetPolygons([V(0, 0), V(20, 0), V(20, 6), V(0, 6)], [[0, 1, 2, 3]]);
        var a = new GameObject("a").AddComponent<NavMeshAgent>();
        var b = new GameObject("b").AddComponent<NavMeshAgent>();
        a.transform.position = V(2, 3);
        b.transform.position = V(18, 3);
        foreach (var agent in new[] { a, b })
        {
            agent.radius = 0.5f;
            agent.obstacleAvoidanceType = avoidance;
        }
        _host.Step();
        a.SetDestination(V(18, 3));
        b.SetDestination(V(2, 3));
        float closest = float.MaxValue;
        for (int i = 0; i < 900 && (a.hasPath || b.hasPath); i++)
        {
            _host.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
        }
        // The loop can also end by running out of steps, so arrival is checked separately. It also
        // rules out agents that keep apart only by standing still.
        Assert.False(a.hasPath || b.hasPath, "both arrive");
        // Two radii of 0.5 make 1 the least distance allowed, with a little room for rounding. The
        // case without avoidance shows that these paths do run into each other.
        if (keepApart)
            Assert.True(closest >= 0.999f, $"came within {closest}");
        else
            Assert.True(closest < 0.2f, $"walked through each other: {closest}");
    }

    [Fact]
    public void A_surface_without_polygons_bakes_them_from_the_floors_leaving_out_walls_and_a_margin()
    {
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(20, 1, 20);
        // The box is 1 high, so its centre at -0.5 puts the walkable top at height 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var wall = new GameObject("wall") { layer = LayerMask.NameToLayer("Wall") }.AddComponent<BoxCollider>();
        wall.size = new Vector3(12, 2, 1);
        // The wall covers x -10 to 2 and z -0.5 to 0.5. It starts at the floor's left edge, so the
        // only way past is round x 2.
        wall.transform.position = new Vector3(-4, 1, 0);
        var surface = new GameObject("surface").AddComponent<NavMeshSurface>();
        surface.agentRadius = 0.5f;

        // No bake is asked for and no step taken; reading the count must already find the baked
        // polygons.
        Assert.True(NavMesh.polygonCount > 0);
        Assert.True(surface.polygonCount > 0);
        // With the margin of 0.5 the mesh starts about 1 from the wall's middle line, out of reach
        // of 0.4. The next sample, at z -1.2, is just outside the margin.
        Assert.False(NavMesh.SamplePosition(new Vector3(-4, 0, 0), out _, 0.4f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-4, 0, -1.2f), out var nearWall, 0.1f, NavMesh.AllAreas));
        Assert.Equal(0f, nearWall.position.Y, 3);
        // The margin applies to the floor's rim as well: the mesh ends near 9.5, about 0.42 from
        // this point.
        Assert.False(NavMesh.SamplePosition(new Vector3(9.8f, 0, 9.8f), out _, 0.2f, NavMesh.AllAreas));

        var path = Path(new Vector3(-6, 0, -4), new Vector3(-6, 0, 4));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        // Round the wall's free end (x 2), keeping the margin.
        Assert.Contains(corners, c => c.X >= 2.4f && c.X <= 3f);
        Assert.DoesNotContain(corners, c => c.X > -10 && c.X < 2.4f && MathF.Abs(c.Z) < 1f);
    }

    [Fact]
    public void Surfaces_and_agents_load_from_scene_data_and_bad_polygon_data_is_logged_and_left_out()
    {
        // The sizes cut the index list into pieces: 4 takes 0, 1, 2, 3 and 3 takes 1, 4, 9. Index
        // 9 is past the five vertices, so the second polygon is dropped. Broken asks for 4 indices
        // and has one.
        const string json = """
            { "version": 1, "objects": [
              { "name": "Floor", "transform": { "position": [100, 0, 0] },
                "components": [ { "type": "NavMeshSurface", "fields": {
                  "_vertices": [[0, 0, 0], [10, 0, 0], [10, 0, 10], [0, 0, 10], [20, 0, 0]],
                  "_polygonSizes": [4, 3], "_indices": [0, 1, 2, 3, 1, 4, 9], "_areas": [0, 0] } } ] },
              { "name": "Broken", "components": [ { "type": "NavMeshSurface", "fields": {
                  "_vertices": [[0, 0, 0]], "_polygonSizes": [4], "_indices": [0] } } ] },
              { "name": "Walker", "transform": { "position": [101, 0, 1] },
                "components": [ { "type": "NavMeshAgent", "fields": { "_speed": 5, "_radius": 0.2 } } ] } ] }
            """;
        var roots = SceneData.Build(json, "walk.scene");
        var agent = roots[2].GetComponent<NavMeshAgent>()!;
        Assert.Equal(5f, agent.speed);
        // Only the floor's square is left; the bad polygon doesn't take the good one down with it.
        Assert.Equal(1, NavMesh.polygonCount);
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Message.Contains("'Broken'"));
        Assert.Contains(_log, l => l.Type == LogType.Warning && l.Message.Contains("1 of 2 polygons left out"));
        // Vertices are relative to their object, so the floor at x 100 covers x 100 to 110 and
        // this point lies on it.
        Assert.True(agent.SetDestination(new Vector3(109, 0, 9)));
        _host.Step(240);
        Assert.True(Vector3.Distance(new Vector3(109, 0, 9), agent.transform.position) < 0.02f);
    }
}
