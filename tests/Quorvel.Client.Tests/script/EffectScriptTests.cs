/*
 * Writes a small particle prefab and its configuration into the bed's root, then lets Lua snippets
 * ask EffectMgr for effects and bullets. Requests for something not yet loaded are answered in
 * later frames, so the tests first check what Run printed at once, then step the host and collect
 * what was logged frame by frame. Names must be in XManifest before a script asks for them.
 * EffectMgr is a shared instance, so it is reset after each test.
 */
namespace Quorvel.Client.Tests.script;

/// <summary>Effects as the game scripts ask for them: a snippet in, what it printed out.</summary>
public sealed class EffectScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public EffectScriptTests()
    {
        Directory.CreateDirectory(Path.Combine(_bed.Root, "fx"));
        // One burst of four particles at time 0, no steady emission and no loop: each particle
        // lives 0.5 s, so the effect runs out by itself and can report that it finished.
        File.WriteAllText(Path.Combine(_bed.Root, "fx", "puff.prefab"), """
            { "version": 1, "objects": [ { "name": "puff", "components": [
              { "type": "ParticleSystem", "fields": {
                "_main": { "duration": 0.25, "loop": false, "startLifetime": { "constant": 0.5 } },
                "_emission": { "rateOverTime": { "constant": 0 }, "bursts": [ { "time": 0, "count": { "constant": 4 } } ] } } } ] } ] }
            """);
        File.WriteAllText(Path.Combine(_bed.Root, "puff.asset"), """{ "type": "EffectConfig", "fields": { "prefab": { "asset": "fx/puff.prefab" }, "sortingOrder": 2 } }""");
        _bed.Module("main", "").BootFromLoader();
        XManifest.Instance.Add(new XManifest.File { name = "puff", location = XManifest.Location.Resource });
        // Registered in the manifest but never written to disk, so the name is known while its
        // configuration cannot be loaded.
        XManifest.Instance.Add(new XManifest.File { name = "missing", location = XManifest.Location.Resource });
    }

    public void Dispose()
    {
        // The manager is reached through a static instance that outlives the bed, so its state is
        // cleared here, while the bed still exists.
        EffectMgr.Instance.ResetForTests();
        _bed.Dispose();
    }

    [Fact]
    public void A_script_generates_effects_by_path_is_told_when_they_finish_and_gets_the_parked_one_back_at_once()
    {
        var lines = _bed.Run("""
            fx = {}
            local parent = CS.GameObject('stall')
            CS.EffectMgr.Instance:Generate(parent, 'puff', function(e)
              fx.first = e
              e.eventCallBack = function(done, kind) print('finished', done == e, kind == CS.Effect.EffectEventType.FINISHED) end
              print('made', e.name, e.isOneShot, e.configSortingOrder, e.transform.parent == parent.transform)
            end)
            CS.EffectMgr.Generate(nil, CS.Vector3(1, 2, 3), CS.Quaternion.Identity, 'puff', 2, function(e)
              fx.second = e
              print('placed', e.transform.position.Y, e.gid == fx.first.gid + 1, e.playTime)
            end)
            print('asked')
            """);
        // Both Generate calls come before the print, yet only 'asked' is here: the first load of a
        // configuration never calls back inside the call.
        Assert.Equal(["asked"], lines);

        // Twenty frames of 0.125 s make 2.5 s, longer than the 0.5 s particles of the first effect
        // and the play time of 2 given to the second.
        var later = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            int before = _bed.Log.Lines.Count;
            _bed.Host.Step(0.125f);
            later.AddRange(_bed.Log.Lines.Skip(before).Where(l => l.Type == Quorvel.Engine.LogType.Log).Select(l => l.Message));
        }
        // 'finished' shows up once because only the first effect sets an eventCallBack. The
        // callbacks run in the order of the requests, which lets the second compare its gid with
        // fx.first.
        Assert.Equal(["made\tpuff\ttrue\t2\ttrue", "placed\t2.0\ttrue\t2.0", "finished\ttrue\ttrue"], later);

        var again = _bed.Run("""
            local id = fx.first.gid
            CS.EffectMgr.Instance:Generate(nil, 'puff', function(e) print('reused', e == fx.first, id, e.gid > fx.second.gid) end)
            print('after the call')
            CS.EffectMgr.Destroy(fx.second.gid)
            print('retired', CS.EffectMgr.GetEffect(fx.second.gid) == nil, fx.second.gameObject.activeSelf)
            """);
        // 'reused' precedes 'after the call', so a parked effect is handed over before Generate
        // returns. The id was read before the call and is 0; the same object then carries a new
        // gid, above the second effect's 1. An old gid therefore no longer identifies the object.
        // Destroy makes the gid unknown to GetEffect but leaves the game object reachable and
        // inactive.
        Assert.Equal(["reused\ttrue\t0\ttrue", "after the call", "retired\ttrue\tfalse"], again);
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("Effect") || e.Contains("test:"));
    }

    [Fact]
    public void A_script_fires_a_bullet_at_a_hittable_target_and_plays_registered_sounds_by_id()
    {
        // The bullet flies with the same puff prefab that the constructor wrote, so only its
        // configuration is new here.
        File.WriteAllText(Path.Combine(_bed.Root, "shot.asset"),
            """{ "type": "BulletConfig", "fields": { "flyEffectPrefab": { "asset": "fx/puff.prefab" } } }""");
        XManifest.Instance.Add(new XManifest.File { name = "shot", location = XManifest.Location.Resource });
        var lines = _bed.Run("""
            local target = CS.GameObject('target')
            target.layer = CS.LayerMask.NameToLayer('Character')
            target.transform.position = CS.Vector3(0, 0, 5)
            target:AddComponent(CS.BoxCollider)
            local d = target:AddComponent(CS.BulletDestructible)
            d.eid = 12
            d.onHit = function(bullet, point)
              print('hit', bullet.bulletId, string.format('%.1f', point.Z))
              return CS.BulletHitResult(true, false, false)
            end
            local track = CS.BulletTrackCache.Instance:Get(CS.BulletTrackCache.CacheID.BulletTrackAimToPoint)
            track:InitWith(CS.Vector3(0, 0, 5), 3, 10, 0)
            CS.EffectMgr.GenerateBullet('shot', nil, CS.Vector3(0, 0, 0), track, 1, 77, 0, function(b) print('fired', b.gid > 0) end, false)
            print('asked')
            """);
        Assert.Equal(["asked"], lines);
        var later = new List<string>();
        // Twelve frames of 0.125 s give the bullet 1.5 s to load, fly and hit.
        for (int i = 0; i < 12; i++)
        {
            int before = _bed.Log.Lines.Count;
            _bed.Host.Step(0.125f);
            later.AddRange(_bed.Log.Lines.Skip(before).Where(l => l.Type == Quorvel.Engine.LogType.Log).Select(l => l.Message));
        }
        // 77 is the id passed to GenerateBullet, handed back through bullet.bulletId. The target's
        // centre is at z = 5 and its box is one unit deep, so the hit point lies on the near face
        // at 4.5.
        Assert.Equal(["fired\ttrue", "hit\t77\t4.5"], later);
        // After the hit the manager must not keep the bullet in its map.
        Assert.Empty(EffectMgr.Instance._bulletMap);
    }

    [Fact]
    public void A_missing_configuration_calls_back_once_with_nil_and_a_raising_callback_is_reported_with_its_traceback()
    {
        // calls is a Lua global on purpose: a local would be gone when the later Run prints it.
        _bed.Run("""
            calls = 0
            CS.EffectMgr.Instance:Generate(nil, 'missing', function(e) calls = calls + 1; print('got', e) end)
            CS.EffectMgr.Instance:Generate(nil, 'puff', function(e) error('boom in callback') end)
            """);
        _bed.Host.Step(5, 0.125f);
        Assert.Equal(["got\tnil"], _bed.Printed.Where(l => l.StartsWith("got")));
        Assert.Equal("1", _bed.Run("print(calls)").Single());
        // Single demands that the error is logged exactly once, and the traceback has to be in
        // that same message.
        var raised = Assert.Single(_bed.Log.Lines, l => l.Message.Contains("boom in callback"));
        Assert.Contains("stack traceback", raised.Message);
    }
}
