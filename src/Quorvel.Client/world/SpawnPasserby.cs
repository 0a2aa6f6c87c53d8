using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Keeps up to <see cref="number"/> passers-by walking between random pairs of points on the navigation mesh. One
/// that arrives is parked inactive and walks again as a later spawn of its template, and every walk is checked in
/// this component's own late update, so a busy street allocates nothing per frame.
/// </summary>
[ScriptVisible]
public class SpawnPasserby : Behaviour
{
    public GameObject?[] prefabs = [];
    public int number = 5;
    public float interval = 1f;
    public float speed = 5f;
    public List<LinePoint?> lines = new();

    [NonSerialized] public List<GameObject> passerbyList = new();
    [NonSerialized] public bool startSpawn;
    [NonSerialized] public float passed;

    /// <summary>Picks templates and lines; tests seed it.</summary>
    internal Random Random { get; set; } = Random.Shared;

    /// <summary>How many passers-by wait parked for their next walk.</summary>
    internal int ParkedCount => _pool.Count;

    readonly List<PasserbyWalker> _walking = new();
    readonly PasserbyPool _pool = new();
    bool _reportedNothingToSpawn;

    /// <summary>Removes every live passer-by at once and starts spawning from zero.</summary>
    public void StartSpawn()
    {
        foreach (var p in passerbyList)
        {
            if (p)
                Destroy(p);
        }
        passerbyList.Clear();
        _walking.Clear();
        startSpawn = true;
        passed = 0f;
    }

    protected override void Update()
    {
        if (!startSpawn || passerbyList.Count >= number)
            return;
        passed += Time.deltaTime;
        if (passed < interval)
            return;
        passed -= interval;
        Spawn();
    }

    /// <summary>After the agents have stepped: every passer-by that has arrived leaves the street.</summary>
    protected override void LateUpdate()
    {
        for (int i = _walking.Count - 1; i >= 0; i--)
        {
            var walker = _walking[i];
            if (!walker.Body)
            {
                // Destroyed from outside: it only leaves the list.
                _walking.RemoveAt(i);
                passerbyList.Remove(walker.Body);
            }
            else if (Arrived(walker.Agent))
                Leave(i);
        }
    }

    protected override void OnDestroy() => _pool.Clear();

    void Spawn()
    {
        var prefab = prefabs.Length > 0 ? prefabs[Random.Next(prefabs.Length)] : null;
        var line = lines.Count > 0 ? lines[Random.Next(lines.Count)] : null;
        if (!prefab || line is null || !line.startPoint || !line.endPoint)
        {
            if (!_reportedNothingToSpawn)
                Log.Error($"SpawnPasserby {name}: needs templates and lines with both points ({prefabs.Length} templates, {lines.Count} lines)");
            _reportedNothingToSpawn = true;
            return;
        }
        var start = line.startPoint!.transform.position;
        var walker = Place(prefab!, start);
        passerbyList.Add(walker.Body);
        _walking.Add(walker);
        Walk(_walking.Count - 1, line.endPoint!.transform.position);
    }

    /// <summary>A parked passer-by of the template, put back as a new one would stand, or a new one.</summary>
    PasserbyWalker Place(GameObject prefab, Vector3 start)
    {
        if (_pool.TryTake(prefab, out var walker))
        {
            var t = walker.Body.transform;
            t.SetPositionAndRotation(start, Quaternion.Identity);
            t.localScale = prefab.transform.localScale;
            walker.Body.SetActive(true);
            if (!walker.Agent)
                walker = walker with { Agent = AgentOf(walker.Body) };
            return walker;
        }
        var body = Instantiate(prefab, start, Quaternion.Identity, transform);
        return new PasserbyWalker(prefab, body, body.GetComponentInChildren<Animator>(), AgentOf(body));
    }

    static NavMeshAgent AgentOf(GameObject body) => body.GetComponent<NavMeshAgent>() ?? body.AddComponent<NavMeshAgent>();

    /// <summary>Starts the walk of the passer-by at <paramref name="index"/> of the walking list to <paramref name="end"/>.</summary>
    void Walk(int index, Vector3 end)
    {
        var (_, body, animator, agent) = _walking[index];
        // A parked passer-by's animator went back to its first state when it was activated again.
        animator?.Play("move");
        agent.autoBraking = false;
        agent.obstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
        agent.radius = 0.15f;
        agent.angularSpeed = 180f;
        agent.speed = speed;
        agent.velocity = Vector3.Zero;
        agent.Warp(body.transform.position);
        if (!agent.SetDestination(end) || agent.pathStatus != NavMeshPathStatus.PathComplete)
        {
            // Walking to a place off the mesh would leave it standing at the edge for good, holding a place in the count.
            Log.Error($"SpawnPasserby {name}: no complete path from {body.transform.position} to {end}; the passer-by is removed");
            Leave(index);
            return;
        }
        if (Arrived(agent))
            Leave(index);
    }

    static bool Arrived(NavMeshAgent agent)
        => !agent || (!agent.pathPending && agent.pathStatus == NavMeshPathStatus.PathComplete
            && agent.remainingDistance <= agent.stoppingDistance
            && (!agent.hasPath || agent.velocity.LengthSquared() == 0f));

    /// <summary>The passer-by at <paramref name="index"/> leaves the list and is parked for a later spawn.</summary>
    void Leave(int index)
    {
        var walker = _walking[index];
        _walking.RemoveAt(index);
        passerbyList.Remove(walker.Body);
        // More than one street's worth parked only happens after `number` was lowered; those extra go for good.
        _pool.Park(walker, Math.Max(number, 0));
    }
}
