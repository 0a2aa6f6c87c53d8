/*
 * Compares a frame of 300 live bullets with a frame of 300 bare objects that each cast a ray, over
 * the same field of targets. Setup always builds both groups and runs the warm-up, and SetBullets
 * then activates one group and deactivates the other, so the scene holds the same objects in
 * either benchmark. Hits from both groups go into the static s_hits, which Cleanup prints. The
 * sample assets must be written and registered before the first bullet is generated.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Effects;

/// <summary>
/// 300 live bullets (half on straight tracks, half on arcs) flying through a field of 200 hittable targets that
/// let them through, each hit counted: one frame. The anchor is the same frame with 300 plain objects that move
/// and cast one ray each, the least the engine does for a moving projectile.
/// `dotnet run -c Release -- --filter '*BulletFrame*' --job short`
/// </summary>
[MemoryDiagnoser]
public class BulletFrameBenchmarks
{
    const int Bullets = 300;
    const int Targets = 200;

    EngineHost _host = null!;
    readonly List<GameObject> _movers = new();
    /// <summary>
    /// Static so that the static onHit lambda and RayMover can both reach it without a reference.
    /// It also includes hits made during the warm-up.
    /// </summary>
    static long s_hits;

    sealed class RayMover : Behaviour
    {
        public Vector3 velocity;
        public int mask;

        protected internal override void Update()
        {
            var step = velocity * Time.deltaTime;
            // The ray starts one step behind the object and reaches one step ahead, so it covers
            // the path since the last frame and the move about to be made. At 2.5 units a second
            // and 1/60 s, a step is about 0.042 and the ray 0.083 long.
            if (Physics.Raycast(transform.position - step, Vector3.Normalize(step), out _, 2f * step.Length(), mask))
                s_hits++;
            transform.position += step;
        }
    }

    [GlobalSetup(Target = nameof(PlainMovers))]
    public void SetupMovers()
    {
        Setup();
        SetBullets(false);
    }

    [GlobalSetup(Target = nameof(BulletFrame))]
    public void SetupBullets()
    {
        Setup();
        SetBullets(true);
    }

    void Setup()
    {
        _host = EngineHost.CreateHeadless();
        Log.EchoToConsole = false;
        EffectMgr.Instance.objectContainer = new GameObject("Effects").transform;
        var config = BulletSample();
        // A fixed seed, with two draws per bullet in a fixed order (start Z, then track), gives
        // the same scene in each run.
        var random = new Random(5);
        int character = LayerMask.NameToLayer("Character");
        for (int i = 0; i < Targets; i++)
        {
            var go = new GameObject("target" + i) { layer = character };
            // Lays the targets out as a grid of 20 columns and 10 rows, 4 units apart: X runs from
            // -40 to 36 and Z from 0 to 36. Target 25 stands at (-20, 0, 4).
            go.transform.position = new Vector3(-40 + (i % 20) * 4, 0, (i / 20) * 4);
            go.AddComponent<BoxCollider>();
            var d = go.AddComponent<BulletDestructible>();
            d.eid = i + 1;
            d.onHit = static (_, _) => { s_hits++; return new BulletHitResult(true, false, true); };
        }
        for (int i = 0; i < Bullets; i++)
        {
            // Starts 2 units before the first column, in one of ten lanes that line up with the
            // target rows, shifted by less than 1 in Z.
            var from = new Vector3(-42, 0, (i % 10) * 4 + (float)random.NextDouble());
            IBulletTrack track;
            if (i % 2 == 0)
            {
                // The cache hands tracks out by id, and each has to be cast to its concrete type
                // because the two InitWith calls take different arguments.
                var straight = (BulletTrackAimToPoint)BulletTrackCache.Instance.Get(BulletTrackCache.CacheID.BulletTrackAimToPoint)!;
                straight.InitWith(from + new Vector3(1000, 0, 0), 1e6f, 2f + (float)random.NextDouble(), 0f);
                track = straight;
            }
            else
            {
                var arc = (BulletTrackParabola)BulletTrackCache.Instance.Get(BulletTrackCache.CacheID.BulletTrackParabola)!;
                arc.InitWith(0.001f, new Vector3(2f + (float)random.NextDouble(), 0.05f, 0), 1e6f);
                track = arc;
            }
            EffectMgr.GenerateBullet("bench_bullet", null, from, track, 1, i, 0, null, false);
            var mover = new GameObject("mover" + i).AddComponent<RayMover>();
            mover.transform.position = from;
            mover.velocity = new Vector3(2.5f, 0, 0);
            mover.mask = 1 << character;
            // Kept inactive through the warm-up, so the movers are still at their starting points
            // when SetBullets turns them on.
            mover.gameObject.SetActive(false);
            _movers.Add(mover.gameObject);
        }
        // Half a second of simulated time lets the bullets get under way. The count after it makes
        // sure none has ended or failed to appear, since fewer bullets would make the frame look
        // cheaper.
        _host.Step(30, 1f / 60f);
        if (EffectMgr.Instance._bulletMap.Count != Bullets)
            throw new InvalidOperationException($"{EffectMgr.Instance._bulletMap.Count} bullets live");
    }

    BulletConfig BulletSample()
    {
        var root = Directory.CreateTempSubdirectory("quorvel-bench-bullet-").FullName;
        Resources.RootPath = root;
        // At 20 particles a second that live 0.2 s, about 4 are alive at a time, below the limit
        // of 8.
        File.WriteAllText(Path.Combine(root, "bench_fly.prefab"), """
            { "version": 1, "objects": [ { "name": "fly", "components": [ { "type": "ParticleSystem", "fields": {
              "_main": { "duration": 1, "loop": true, "startLifetime": { "constant": 0.2 }, "maxParticles": 8 },
              "_emission": { "rateOverTime": { "constant": 20 } } } } ] } ] }
            """);
        File.WriteAllText(Path.Combine(root, "bench_bullet.asset"),
            """{ "type": "BulletConfig", "fields": { "flyEffectPrefab": { "asset": "bench_fly.prefab" } } }""");
        // Registers the name that Setup passes to GenerateBullet as a file kept in Resources,
        // which is why RootPath points at this folder.
        Quorvel.Client.XManifest.Instance.Add(new XManifest.File { name = "bench_bullet", location = XManifest.Location.Resource });
        return Resources.Load<BulletConfig>("bench_bullet")!;
    }

    void SetBullets(bool bullets)
    {
        foreach (var bullet in EffectMgr.Instance._bulletMap.Values)
            bullet.gameObject.SetActive(bullets);
        foreach (var mover in _movers)
            mover.SetActive(!bullets);
    }

    [Benchmark(Baseline = true, Description = "anchor: 300 plain movers casting a ray each, 200 targets")]
    public void PlainMovers() => _host.Step(1f / 60f);

    [Benchmark(Description = "300 bullets (straight and arced) among 200 targets: one frame")]
    public void BulletFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// hits counted: {s_hits}");
        // The effect manager is a singleton that outlives the host, so its cache is cleared while
        // the host still exists.
        EffectMgr.Instance.ClearCache();
        _host.Dispose();
    }
}
