/*
 * Times one fixed physics step in which kinematic triggers circle among static colliders, against
 * a loop that tests each mover's shape with the other colliders' shapes. Setup places the statics,
 * then the movers, and runs the scene until the circles have been completed; each measured frame
 * then moves the triggers on from where the last one left them. The listeners add to one static
 * counter, which Setup reads before and after a single step to print the messages sent beside the
 * pair counts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Engine.Internal;

namespace Quorvel.Benchmarks.World;

/// <summary>
/// 500 kinematic triggers circling among 5,000 static colliders: one frame with one fixed step (moving them,
/// finding contacts, delivering enter, stay and exit messages to a listener on every object), beside a
/// brute-force overlap test of every mover against every collider.
/// </summary>
[MemoryDiagnoser]
public class TriggerContactBenchmarks
{
    const int Statics = 5_000;
    const int Movers = 500;

    EngineHost _host = null!;
    Collider[] _movers = null!;
    Collider[] _all = null!;

    sealed class Circler : Behaviour
    {
        public Vector3 centre;
        public float radius, speed, angle;
        Rigidbody? _body;

        protected internal override void FixedUpdate()
        {
            // The angle is in radians: with a fixed step of 0.02 s and a speed of 2 it grows by
            // 0.04 a step. The body is looked up on first use, as Setup adds it only after this
            // component.
            angle += speed * Time.fixedDeltaTime;
            (_body ??= GetComponent<Rigidbody>())!.MovePosition(centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius);
        }
    }

    sealed class ContactCounter : Behaviour
    {
        public static long Count;
        void OnTriggerEnter(Collider other) => Count++;
        void OnTriggerStay(Collider other) => Count++;
        void OnTriggerExit(Collider other) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        var random = new Random(11);
        var list = new List<Collider>();
        for (int i = 0; i < Statics; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.position = new Vector3(Range(random, -70, 70), 0, Range(random, -70, 70));
            list.Add(i % 2 == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>());
            go.AddComponent<ContactCounter>();
        }
        _movers = new Collider[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("m" + i);
            var circler = go.AddComponent<Circler>();
            circler.centre = new Vector3(Range(random, -60, 60), 0, Range(random, -60, 60));
            circler.radius = Range(random, 2, 10);
            circler.speed = Range(random, 0.5f, 2f);
            // This is the circle's point for angle 0, the angle a new circler starts from, so its
            // first fixed step carries on from here without a jump.
            go.transform.position = circler.centre + new Vector3(circler.radius, 0, 0);
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var trigger = go.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 1f;
            go.AddComponent<ContactCounter>();
            _movers[i] = trigger;
            list.Add(trigger);
        }
        _all = list.ToArray();
        // Warm up until every circle has been round once, so the pair table has seen its largest size.
        _host.Step(2);
        // 800 steps of 0.02 s make 16 s; the slowest possible speed, 0.5 rad/s, turns 8 rad in
        // that time, more than the 6.28 of a full circle.
        for (int i = 0; i < 800; i++)
            _host.Step(0.02f);
        long before = ContactCounter.Count;
        _host.Step(0.02f);
        // Pairs of two movers are counted from both sides by the brute-force loop.
        int moverPairs = 0;
        foreach (var a in _movers)
            foreach (var b in _movers)
                if (!ReferenceEquals(a, b) && ShapeQueries.Overlap(a.Shape, b.Shape))
                    moverPairs++;
        // With 10 mover-to-static and 3 mover-to-mover pairs the loop returns 16 and moverPairs is
        // 6, so 16 - 6 / 2 gives 13 distinct pairs.
        Console.WriteLine($"// contacts per fixed step: {PhysicsWorld.Current.PairCount} touching pairs ({BruteForce() - moverPairs / 2} by brute force), "
            + $"{ContactCounter.Count - before} messages");
    }

    static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    [Benchmark(Baseline = true, Description = "anchor: brute-force overlap test, 500 movers x 5,500 colliders")]
    public int BruteForce()
    {
        int touching = 0;
        foreach (var m in _movers)
        {
            foreach (var c in _all)
            {
                // Only the mover itself is skipped, so a call makes 500 x 5,500 - 500 = 2,749,500
                // overlap tests.
                if (!ReferenceEquals(c, m) && ShapeQueries.Overlap(m.Shape, c.Shape))
                    touching++;
            }
        }
        return touching;
    }

    [Benchmark(Description = "physics: frame with one fixed step, 500 moving triggers among 5,000 colliders")]
    public void FixedStep() => _host.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
