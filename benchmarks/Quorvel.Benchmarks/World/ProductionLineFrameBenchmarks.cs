using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.World;

/// <summary>
/// A busy map: 500 items riding a looped belt of straight, curved and sink-and-rise stretches and 100 passers-by
/// walking short hops (3 to 6 m, a few seconds each) between random point pairs of a 100 x 100 m map with obstacles,
/// one spawned again for each that arrives, so every measured stretch of frames holds many arrivals and spawns;
/// beside a frame of the same map with neither, and beside 500 objects moved by a plain component and 100 plain
/// agents that, on arrival, jump to the start of a random pair and walk to its end (the same motion without the
/// belt and spawner logic).
/// </summary>
[MemoryDiagnoser]
public class ProductionLineFrameBenchmarks
{
    const int Items = 500;
    const int Passersby = 100;

    EngineHost _line = null!;
    EngineHost _plain = null!;
    EngineHost _empty = null!;
    Vector3[] _points = null!;
    (Vector3 From, Vector3 To)[] _hops = null!;
    int _next;

    sealed class Slider : Behaviour
    {
        public float speed = 2f;
        protected internal override void Update()
        {
            var p = transform.position;
            p.X += speed * Time.deltaTime;
            if (p.X > 40f)
                p.X -= 80f;
            transform.position = p;
        }
    }

    sealed class Wanderer : Behaviour
    {
        public ProductionLineFrameBenchmarks owner = null!;
        NavMeshAgent _agent = null!;
        protected internal override void Start() => _agent = GetComponent<NavMeshAgent>()!;
        protected internal override void Update()
        {
            if (_agent.hasPath)
                return;
            var (from, to) = owner.NextHop();
            _agent.Warp(from);
            _agent.SetDestination(to);
        }
    }

    internal Vector3 NextPoint() => _points[_next++ & (_points.Length - 1)];

    internal (Vector3 From, Vector3 To) NextHop() => _hops[_next++ & (_hops.Length - 1)];

    /// <summary>64 pairs of walkable points 3 to 6 m apart.</summary>
    (Vector3, Vector3)[] Hops()
    {
        var hops = new (Vector3, Vector3)[64];
        for (int i = 0; i < hops.Length; i++)
        {
            var from = NextPoint();
            var to = Array.Find(_points, p => Vector3.Distance(from, p) is >= 3f and <= 6f);
            hops[i] = (from, to == default ? NextPoint() : to);
        }
        return hops;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = EngineHost.CreateHeadless();
        NavigationMap.Build(5);
        _empty.Step(3);

        _plain = EngineHost.CreateHeadless();
        _points = NavigationMap.Build(5);
        _hops = Hops();
        for (int i = 0; i < Items; i++)
            new GameObject("slider" + i) { transform = { position = new Vector3(-40 + i * 0.16f, 1, 60) } }.AddComponent<Slider>();
        for (int i = 0; i < Passersby; i++)
        {
            var go = new GameObject("agent" + i) { transform = { position = NextPoint() } };
            go.AddComponent<NavMeshAgent>().speed = 1.5f;
            go.AddComponent<Wanderer>().owner = this;
        }
        _plain.Step(600);

        // Made last, so its world is the current one for the measured frames.
        _line = EngineHost.CreateHeadless();
        _points = NavigationMap.Build(5);
        var start = BuildBelt();
        for (int i = 0; i < Items; i++)
        {
            var item = new GameObject("dish" + i).AddComponent<ConveyorItem>();
            item.transform.position = start.transform.position;
            item.Move(start);
            // Spread along the loop: in the first step of 1/60 s each item goes 0.2 m further than the one before.
            item.Speed = 0.2f * i * 60f;
        }
        _line.Step(); // the clock's first frame has no length
        _line.Step(1f / 60f);
        foreach (var item in All<ConveyorItem>())
            item.Speed = 2f;
        var template = new GameObject("walker");
        var spawner = new GameObject("street").AddComponent<SpawnPasserby>();
        spawner.prefabs = [template];
        spawner.number = Passersby;
        spawner.interval = 0.01f;
        spawner.speed = 1.5f;
        foreach (var (from, to) in _hops = Hops())
            spawner.lines.Add(new LinePoint { startPoint = Marker(from), endPoint = Marker(to) });
        spawner.StartSpawn();
        _line.Step(600); // every place filled, and each walker arrived and parked a few times
        var (arrived, bytes) = Measure(spawner, 1200);
        Console.WriteLine($"// {All<ConveyorItem>().Count} items on the belt, {spawner.passerbyList.Count} passers-by walking; "
            + $"over 1,200 frames {arrived} arrived and were spawned again, {bytes} B allocated in all ({bytes / 1200.0:F1} B/frame) with those spawns");
    }

    /// <summary>Steps the frames one by one, counting the passers-by that leave the list, and the bytes allocated.</summary>
    (int Arrived, long Bytes) Measure(SpawnPasserby spawner, int frames)
    {
        // Filled before the count starts, so the counting itself allocates nothing.
        var before = new GameObject[spawner.number];
        int arrived = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            int n = Math.Min(spawner.passerbyList.Count, before.Length);
            spawner.passerbyList.CopyTo(0, before, 0, n);
            _line.Step();
            for (int i = 0; i < n; i++)
            {
                if (!spawner.passerbyList.Contains(before[i]))
                    arrived++;
            }
        }
        return (arrived, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    static GameObject Marker(Vector3 at) => new("mark") { transform = { position = at } };

    static List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            found.AddRange(root.GetComponentsInChildren<T>());
        return found;
    }

    /// <summary>A loop 40 m across: straight runs, two curves and a sink-and-rise crossing.</summary>
    static ConveyorBeltPoint BuildBelt()
    {
        var belt = new GameObject("belt").AddComponent<ConveyorBelt>();
        ConveyorBeltPoint Point<T>(int id, float x, float z) where T : ConveyorBeltPoint
        {
            var go = new GameObject("p" + id) { transform = { position = new Vector3(x, 1, z) } };
            go.transform.SetParent(belt.transform, true);
            var p = go.AddComponent<T>();
            p.id = id;
            return p;
        }
        var a = Point<ConveyorBeltPoint>(1, -20, -10);
        var b = Point<ConveyorBeltCurve>(2, 20, -10);
        var c = Point<ConveyorBeltTransportPoint>(3, 20, 10);
        var d = Point<ConveyorBeltCurve>(4, 0, 10);
        var e = Point<ConveyorBeltPoint>(5, -20, 10);
        ((ConveyorBeltCurve)b).ctrlPoints = [Marker(new Vector3(30, 1, 0))];
        ((ConveyorBeltCurve)b).length = 25f;
        ((ConveyorBeltTransportPoint)c).yOffset = 1f;
        ((ConveyorBeltCurve)d).ctrlPoints = [Marker(new Vector3(-5, 1, 14)), Marker(new Vector3(-15, 1, 6))];
        ((ConveyorBeltCurve)d).length = 21f;
        a.nextPoint = b; b.nextPoint = c; c.nextPoint = d; d.nextPoint = e; e.nextPoint = a;
        belt.CollectPoints();
        return a;
    }

    [Benchmark(Baseline = true, Description = "anchor: frame of the same map, no items or walkers")]
    public void Empty()
    {
        _empty.MakeCurrent();
        _empty.Step();
        _line.MakeCurrent();
    }

    [Benchmark(Description = "anchor: 500 objects slid by a plain component + 100 plain agents hopping")]
    public void Plain()
    {
        _plain.MakeCurrent();
        _plain.Step();
        _line.MakeCurrent();
    }

    [Benchmark(Description = "world: frame, 500 items on belts + 100 passers-by")]
    public void Line() => _line.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _line.Dispose();
        _plain.Dispose();
        _empty.Dispose();
    }
}
