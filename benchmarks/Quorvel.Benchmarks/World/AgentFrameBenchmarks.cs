using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.World;

/// <summary>
/// 200 agents with avoidance on a 100 x 100 m map with obstacles: a frame while they walk (each re-plans to a new
/// point when it arrives), and a frame in which every agent re-plans, beside a frame of the same map without agents.
/// </summary>
[MemoryDiagnoser]
public class AgentFrameBenchmarks
{
    const int Agents = 200;

    EngineHost _host = null!;
    EngineHost _empty = null!;
    Vector3[] _points = null!;
    NavMeshAgent[] _agents = null!;
    int _next;

    sealed class Wanderer : Behaviour
    {
        public AgentFrameBenchmarks owner = null!;
        NavMeshAgent _agent = null!;

        protected internal override void Start() => _agent = GetComponent<NavMeshAgent>()!;

        protected internal override void Update()
        {
            if (!_agent.hasPath)
                _agent.SetDestination(owner.NextPoint());
        }
    }

    internal Vector3 NextPoint() => _points[_next++ & (_points.Length - 1)];

    [GlobalSetup]
    public void Setup()
    {
        _empty = EngineHost.CreateHeadless();
        NavigationMap.Build(5);
        _empty.Step(3);
        // Made last, so its world is the current one for the agent frames.
        _host = EngineHost.CreateHeadless();
        _points = NavigationMap.Build(5);
        _agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("agent" + i);
            go.transform.position = NextPoint();
            var agent = go.AddComponent<NavMeshAgent>();
            agent.radius = 0.3f;
            agent.speed = 3.5f;
            go.AddComponent<Wanderer>().owner = this;
            _agents[i] = agent;
        }
        // Walk a while so buffers have reached their working size.
        _host.Step(600);
    }

    [Benchmark(Baseline = true, Description = "anchor: frame of the same map without agents")]
    public void Empty()
    {
        _empty.MakeCurrent();
        _empty.Step();
        _host.MakeCurrent();
    }

    [Benchmark(Description = "navigation: frame, 200 agents walking (re-plan on arrival)")]
    public void Walking() => _host.Step();

    [Benchmark(Description = "navigation: frame, all 200 agents re-planning")]
    public void Replanning()
    {
        foreach (var a in _agents)
            a.SetDestination(NextPoint());
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _empty.Dispose();
    }
}
