/*
 * Times ray queries against one fixed scene: the world's nearest-hit and all-hits queries, with a
 * plain loop over the collider array as the baseline. Setup builds the colliders and rays once
 * from a seeded generator, and the three benchmarks then cast the same rays at the same scene.
 * Setup also prints whether the nearest-hit query and the loop count the same number of hitting
 * rays.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.World;

/// <summary>
/// 1,000 rays a frame into 10,000 static colliders (boxes, spheres and capsules scattered over a 200 x 200 m
/// town, some turned and scaled), through the world's broad phase, beside a brute-force loop that tests every
/// ray against every collider with the same narrow phase.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    const int Colliders = 10_000;
    const int Rays = 1_000;
    const float MaxDistance = 60f;

    EngineHost _host = null!;
    Collider[] _all = null!;
    Ray[] _rays = null!;
    readonly RaycastHit[] _buffer = new RaycastHit[8];

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        // The fixed seed repeats the same scene on each run; adding, removing or reordering a draw
        // shifts the values drawn after it, rays included.
        var random = new Random(7);
        _all = new Collider[Colliders];
        for (int i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3(Range(random, -100, 100), Range(random, 0, 6), Range(random, -100, 100));
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(Range(random, 0, 6.28f), 0, 0);
            go.transform.localScale = new Vector3(Range(random, 0.5f, 2f));
            // The index picks the shape in turn, so 10,000 colliders give 3,334 boxes, 3,333
            // spheres and 3,333 capsules.
            _all[i] = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
        }
        _rays = new Ray[Rays];
        for (int i = 0; i < Rays; i++)
        {
            var origin = new Vector3(Range(random, -100, 100), Range(random, 0.5f, 6), Range(random, -100, 100));
            var direction = new Vector3(Range(random, -1, 1), Range(random, -0.2f, 0.2f), Range(random, -1, 1));
            _rays[i] = new Ray(origin, direction);
        }
        _host.Step(2);
        Console.WriteLine($"// rays that hit: {Hits()} of {Rays}, brute force agrees: {Hits() == BruteForce()}");
    }

    static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    int Hits()
    {
        int hits = 0;
        foreach (var ray in _rays)
        {
            if (Physics.Raycast(ray, out _, MaxDistance))
                hits++;
        }
        return hits;
    }

    [Benchmark(Baseline = true, Description = "anchor: 1,000 rays, brute force over 10,000 colliders")]
    public int BruteForce()
    {
        int hits = 0;
        var all = _all;
        foreach (var ray in _rays)
        {
            float best = MaxDistance;
            bool found = false;
            for (int i = 0; i < all.Length; i++)
            {
                // The nearest distance so far is passed as the limit, so after a hit at 20 m a
                // later collider is tested only up to 20 m. The loop can't stop at the first hit,
                // as a later collider may be nearer.
                if (all[i].Raycast(ray, out var hit, best))
                {
                    best = hit.distance;
                    found = true;
                }
            }
            if (found)
                hits++;
        }
        return hits;
    }

    [Benchmark(Description = "physics: 1,000 Raycast (nearest hit) into 10,000 colliders")]
    public int Nearest() => Hits();

    [Benchmark(Description = "physics: 1,000 RaycastNonAlloc (all hits) into 10,000 colliders")]
    public int AllHits()
    {
        // Sums hits, not rays, so the result isn't comparable with the other two counts; the one
        // buffer is reused for each ray and its contents are not read.
        int hits = 0;
        foreach (var ray in _rays)
            hits += Physics.RaycastNonAlloc(ray, _buffer, MaxDistance);
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
