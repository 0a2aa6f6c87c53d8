using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Keeps up to <see cref="number"/> passers-by walking between random pairs of points on the navigation mesh.</summary>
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
        var passerby = Instantiate(prefab!, start, Quaternion.Identity, transform);
        passerbyList.Add(passerby);
        StartCoroutine(Walk(passerby, line.endPoint!.transform.position));
    }

    IEnumerator Walk(GameObject passerby, Vector3 end)
    {
        if (passerby.GetComponentInChildren<Animator>() is { } animator)
            animator.Play("move");
        var agent = passerby.GetComponent<NavMeshAgent>() ?? passerby.AddComponent<NavMeshAgent>();
        agent.autoBraking = false;
        agent.obstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
        agent.radius = 0.15f;
        agent.angularSpeed = 180f;
        agent.speed = speed;
        agent.Warp(passerby.transform.position);
        if (!agent.SetDestination(end) || agent.pathStatus != NavMeshPathStatus.PathComplete)
        {
            // Walking to a place off the mesh would leave it standing at the edge for good, holding a place in the count.
            Log.Error($"SpawnPasserby {name}: no complete path from {passerby.transform.position} to {end}; the passer-by is removed");
            Leave(passerby);
            yield break;
        }
        while (passerby)
        {
            if (!agent.pathPending && agent.pathStatus == NavMeshPathStatus.PathComplete
                && agent.remainingDistance <= agent.stoppingDistance
                && (!agent.hasPath || agent.velocity.LengthSquared() == 0f))
            {
                Leave(passerby);
                yield break;
            }
            yield return null;
        }
        passerbyList.Remove(passerby);
    }

    void Leave(GameObject passerby)
    {
        passerbyList.Remove(passerby);
        Destroy(passerby);
    }
}
