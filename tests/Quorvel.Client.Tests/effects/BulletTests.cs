/*
 * Tests bullets from launch to recycling. A test typically registers a bullet configuration,
 * places colliders, takes a track from the track cache and calls Fire, which requests the bullet
 * from EffectMgr and steps the world until it arrives; further steps then fly it into its target.
 * BulletTrackCache is a singleton shared between tests, so it is reset before and after each one.
 * A step lasts 1/8 s, so the default speed of 8 covers 1 unit a step, and the distances and step
 * counts below rest on that.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.effects;

/// <summary>Bullets made by the manager, flown along their tracks into hittable objects and walls, and handed back.</summary>
public sealed class BulletTests : IDisposable
{
    readonly EffectTestWorld _w = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with a track cache that has not
    /// been asked for any kind yet; the refused-kind test depends on it.
    /// </summary>
    public BulletTests() => BulletTrackCache.Instance.ResetForTests();

    public void Dispose()
    {
        BulletTrackCache.Instance.ResetForTests();
        _w.Dispose();
    }

    static EffectMgr Mgr => EffectTestWorld.Mgr;

    /// <summary>
    /// Without a size the box is a unit cube centred on the position, so its near face lies 0.5
    /// before it. The returned component answers hits through onHit, which the test sets.
    /// </summary>
    static BulletDestructible Target(Vector3 at, int eid, string layer = "Character", Vector3? size = null)
    {
        var go = new GameObject("target" + eid) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var d = go.AddComponent<BulletDestructible>();
        d.eid = eid;
        return d;
    }

    /// <summary>
    /// The cache may hand back a track that has flown before, so InitWith has to set its
    /// destination, time and speed again before each use.
    /// </summary>
    static BulletTrackAimToPoint Straight(Vector3 to, float liveTime = 3f, float speed = 8f)
    {
        var track = (BulletTrackAimToPoint)BulletTrackCache.Instance.Get(BulletTrackCache.CacheID.BulletTrackAimToPoint)!;
        track.InitWith(to, liveTime, speed, 0f);
        return track;
    }

    /// <summary>
    /// The first request for a path has to load its configuration, so the callback may come some
    /// steps later. After five steps without a bullet the helper throws with the logged errors,
    /// which shows the cause instead of a null reference further on.
    /// </summary>
    Bullet Fire(string path, IBulletTrack track, Vector3 from = default, int ownerEid = 1, Transform? owner = null)
    {
        Bullet? made = null;
        EffectMgr.GenerateBullet(path, owner, from, track, ownerEid, 11, 5, b => made = b, false);
        for (int i = 0; i < 5 && made is null; i++)
            _w.Step();
        return made ?? throw new InvalidOperationException("no bullet: " + string.Join(" / ", _w.Log.Errors));
    }

    [Fact]
    public void A_straight_bullet_hits_its_target_shows_the_hit_effect_and_is_handed_back_with_its_track()
    {
        _w.BulletConfig("shot");
        _w.Effect("spark", EffectTestWorld.Burst());
        var target = Target(new Vector3(0, 0, 6), 21);
        var seen = new List<Vector3>();
        target.onHit = (b, point) => { seen.Add(point); return new BulletHitResult(true, false, false); };
        var effect = _w.Generate("spark").Single()!;
        var track = Straight(target.transform.position);
        var bullet = Fire("shot", track);

        // Bullets and effects draw ids from one sequence, so the bullet made right after the
        // effect gets the next number.
        Assert.Equal(effect.gid + 1, bullet.gid);
        Assert.Same(bullet, EffectMgr.GetBullet(bullet.gid));
        Assert.Equal(LayerMask.NameToLayer("Bullet"), bullet.gameObject.layer);
        // The target is 6 units away, about 6 steps of flight; 12 is only the bound that stops a
        // bullet that misses from looping on.
        for (int i = 0; i < 12 && !bullet.IsFlyOver(); i++)
            _w.Step();
        Assert.Single(seen);
        Assert.Equal(1, bullet.hitNum);
        Assert.True(bullet.IsFlyOver());
        Assert.True(bullet.GetHiEffect()!.gameObject.activeSelf);

        _w.Step(10);
        Assert.Equal(0, bullet.gid);
        Assert.False(bullet.gameObject.activeSelf);
        // Get hands out the very instance that flew, which shows that retiring the bullet put its
        // track back.
        Assert.Same(track, BulletTrackCache.Instance.Get(BulletTrackCache.CacheID.BulletTrackAimToPoint));
        Assert.Empty(Mgr._bulletMap);
    }

    [Theory]
    [InlineData(true, false, 1, 2)]    // chained: bombed, counted, flies on; the same entity is skipped after
    [InlineData(true, true, 1, 0)]     // through: bombed, flies on
    [InlineData(false, false, 0, 0)]   // not hit: ignored
    public void A_target_that_chains_lets_through_or_is_not_hit_lets_the_bullet_fly_on(bool hit, bool through, int hits, int chain)
    {
        _w.BulletConfig("shot");
        // The box is 3 deep and spans Z 2.5 to 5.5, so a bullet moving 1 unit a step meets it on
        // several steps and a repeated hit on the same entity would show in the call count.
        var target = Target(new Vector3(0, 0, 4), 21, size: new Vector3(1, 1, 3));
        int calls = 0;
        target.onHit = (b, p) => { calls++; return new BulletHitResult(hit, chain > 0, through); };
        var bullet = Fire("shot", Straight(new Vector3(0, 0, 20), liveTime: 2f));
        _w.Step(12);

        Assert.False(bullet.isHited);
        Assert.True(bullet.transform.position.Z > 8f);
        Assert.Equal(hits, bullet.hitNum);
        Assert.Equal(chain > 0 ? 1 : 0, bullet.chainCount);
        Assert.True(calls >= 1);
        // Only chaining promises a single call; in the other two cases the target may be asked
        // again while the bullet is still inside it.
        if (chain > 0)
            Assert.Equal(1, calls);
    }

    [Fact]
    public void A_hit_on_an_object_that_is_not_hittable_ends_the_flight_and_running_out_of_time_shows_no_hit_effect()
    {
        _w.BulletConfig("shot");
        var wall = new GameObject("crate") { layer = LayerMask.NameToLayer("Character") };
        wall.transform.position = new Vector3(0, 0, 4);
        wall.AddComponent<BoxCollider>();
        // The crate has a collider but no BulletDestructible to answer the hit. Unstopped, the
        // bullet would be near Z 10 after ten steps, so a position below 7 shows that it halted.
        var stopped = Fire("shot", Straight(new Vector3(0, 0, 10)));
        _w.Step(10);
        Assert.True(stopped.isHited);
        Assert.True(stopped.transform.position.Z < 7f);

        // This one flies away from the crate and lives 0.5 s, or 4 steps, so it is retired within
        // the 6 steps without having hit anything.
        var lost = Fire("shot", Straight(new Vector3(0, 0, -10), liveTime: 0.5f), new Vector3(3, 0, 0));
        _w.Step(6);
        Assert.Equal(0, lost.gid);
        Assert.False(lost.GetHiEffect()!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0f, true)]      // a floor facing straight up: explodes
    [InlineData(30f, false)]    // a slanted wall: bounces
    public void An_arc_bullet_explodes_on_a_floor_and_bounces_off_a_slanted_wall(float tilt, bool explodes)
    {
        _w.BulletConfig("shell");
        var floor = new GameObject("floor") { layer = LayerMask.NameToLayer("Wall") };
        floor.transform.position = new Vector3(0, -1, 0);
        floor.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 0.2f, 40);
        var track = (BulletTrackParabola)BulletTrackCache.Instance.Get(BulletTrackCache.CacheID.BulletTrackParabola)!;
        // The launch speed has no X part, so an X speed can only come from bouncing off the tilted
        // surface. The loop below uses that as its sign of a bounce and stops at whichever outcome
        // comes first.
        track.InitWith(9.8f, new Vector3(0, 2, 0), 5f);
        var bullet = Fire("shell", track, new Vector3(0, 1, 0));
        bullet.SetHitCastLayerMask(LayerMask.GetMask("Wall"));
        bool bounced = false;
        for (int i = 0; i < 20 && !bullet.isHited && !bounced; i++)
        {
            _w.Step();
            bounced = track._nowSpeed.X != 0f;
        }
        Assert.Equal(explodes, bullet.isHited);
        Assert.Equal(!explodes, bounced);
    }

    [Fact]
    public void Someone_elses_bullet_flying_at_a_target_in_range_is_seen_and_a_limit_beyond_the_range_sees_none()
    {
        _w.BulletConfig("shot");
        var target = Target(new Vector3(0, 0, 8), 21);
        var shooter = new GameObject("shooter");
        // At speed 1 the bullet moves 1/8 unit a step and is still almost 8 units from the target
        // during the checks: inside a range of 20, outside one of 3. The shooter's own bullets do
        // not count for the shooter.
        Fire("shot", Straight(target.transform.position, speed: 1f), owner: shooter.transform);
        var other = new GameObject("other");

        Assert.True(EffectMgr.HasHittedBulletInRange(other, target.transform, 20f, 0f));
        Assert.False(EffectMgr.HasHittedBulletInRange(shooter, target.transform, 20f, 0f));
        Assert.False(EffectMgr.HasHittedBulletInRange(other, target.transform, 5f, 6f));
        Assert.False(EffectMgr.HasHittedBulletInRange(other, target.transform, 3f, 0f));
    }

    [Fact]
    public void A_target_destroyed_in_flight_leaves_the_bullet_to_fly_out_its_time_quietly()
    {
        _w.BulletConfig("shot");
        var target = Target(new Vector3(0, 0, 8), 21);
        var bullet = Fire("shot", Straight(target.transform.position, liveTime: 1f));
        // Taken before the destruction, so that the range query below can be given the transform
        // of a destroyed object.
        var transform = target.transform;
        EngineObject.Destroy(target.gameObject);
        _w.Step(12);

        Assert.Equal(0, bullet.gid);
        Assert.False(EffectMgr.HasHittedBulletInRange(null, transform, 20f, 0f));
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void Retiring_bullets_by_owner_keeps_the_listed_owners_and_an_empty_list_retires_all()
    {
        _w.BulletConfig("shot");
        var a = Fire("shot", Straight(new Vector3(0, 0, 50)), ownerEid: 1);
        var b = Fire("shot", Straight(new Vector3(0, 0, 50)), ownerEid: 2);
        // The list names the owners to keep: owner 1 is missing from it, so its bullet is retired
        // within the call, while owner 2's stays registered.
        EffectMgr.DestroyBulletsBeyondEids([2]);
        Assert.Equal(0, a.gid);
        Assert.Same(b, EffectMgr.GetBullet(b.gid));

        EffectMgr.DestroyBulletsBeyondEids([]);
        Assert.Empty(Mgr._bulletMap);
        Assert.Equal(2, Mgr._bulletCacheList.Single().queue!.Count);
        var again = Fire("shot", Straight(new Vector3(0, 0, 50)));
        Assert.True(again == a || again == b);
    }

    [Fact]
    public void The_track_cache_refuses_a_kind_never_asked_for_and_an_unknown_kind()
    {
        BulletTrackCache.Instance.Put(new BulletTrackParabola(), BulletTrackCache.CacheID.BulletTrackParabola);
        Assert.Contains("bullet track cache miss:BulletTrackParabola", _w.Log.Errors);
        Assert.Null(BulletTrackCache.Instance.Get((BulletTrackCache.CacheID)7));
    }

    [Fact]
    public void A_missing_bullet_configuration_calls_nothing_and_logs_on_the_next_request()
    {
        EffectTestWorld.Catalogue("nobullet");
        int calls = 0;
        EffectMgr.GenerateBullet("nobullet", null, Vector3.Zero, Straight(Vector3.UnitZ), 1, 1, 0, _ => calls++, false);
        _w.Step(3);
        // The first request has failed to load by now, and this one finds its record without a
        // configuration. Neither calls back, unlike effect requests, which answer null.
        EffectMgr.GenerateBullet("nobullet", null, Vector3.Zero, Straight(Vector3.UnitZ), 1, 1, 0, _ => calls++, false);
        _w.Step(3);
        Assert.Equal(0, calls);
        Assert.Contains("The cache path : nobullet  prefab is missing!!!!", _w.Log.Errors);
    }
}
