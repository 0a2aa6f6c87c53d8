/*
 * Tests EffectMgr as its callers use it: register assets in the test world, request effects, step
 * the clock, retire them, then look into the manager's own state. Live effects sit in _map under
 * their gid, while _cacheList holds one record per path with the loaded configuration and a queue
 * of parked instances. The first request for a path has to load and is answered on a later step;
 * once the record is loaded, the answer comes within the call. Several tests set the manager's
 * limits directly to reach a bound with few effects.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.effects;

/// <summary>Generation, pooling, the cache records and their bounds, limits and ids of the effect manager.</summary>
public sealed class EffectMgrTests : IDisposable
{
    readonly EffectTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    static EffectMgr Mgr => EffectTestWorld.Mgr;

    [Fact]
    public void Two_requests_in_one_frame_share_one_load_and_each_gets_its_own_instance_with_consecutive_ids()
    {
        _w.Effect("burst", EffectTestWorld.Burst());
        var answers = _w.Generate("burst", requests: 2);

        Assert.Equal(2, answers.Count);
        Assert.NotNull(answers[0]);
        Assert.NotSame(answers[0], answers[1]);
        Assert.Equal(answers[0]!.gid + 1, answers[1]!.gid);
        // One record for two answers shows that the second request joined the load already
        // running.
        Assert.Single(Mgr._cacheList);
        Assert.Same(answers[0], EffectMgr.GetEffect(answers[0]!.gid));
        Assert.Equal("burst", answers[0]!.name);
        Assert.Equal("burst", answers[0]!.resPath);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void A_one_shot_effect_is_parked_when_its_particles_die_and_handed_out_again_within_the_call()
    {
        _w.Effect("burst", EffectTestWorld.Burst(lifetime: 0.5f));
        var first = _w.Generate("burst").Single()!;
        // Retiring sets gid back to 0, so the id has to be saved now for the later checks that it
        // no longer resolves and that the next one is higher.
        int firstId = first.gid;
        Assert.True(first.isOneShot);
        bool told = false;
        first.eventCallBack = (e, kind) => told = kind == Effect.EffectEventType.FINISHED && e == first;

        // 1.25 s, well past the particles' 0.5 s lifetime.
        _w.Step(10);

        Assert.True(told);
        Assert.Equal(0, first.gid);
        Assert.False(first.gameObject.activeSelf);
        Assert.Same(_w.Container, first.transform.parent);
        Assert.Null(EffectMgr.GetEffect(firstId));

        Effect? again = null;
        // No step follows: the record is loaded and an instance is parked, so the callback has
        // already run when Generate returns. The instance comes back with a new, higher id and
        // without the previous user's callback.
        EffectMgr.Generate(null, "burst", 0f, e => again = e);
        Assert.Same(first, again);
        Assert.True(again!.gid > firstId);
        Assert.True(again.gameObject.activeSelf);
        Assert.Null(again.eventCallBack);
    }

    /// <summary>
    /// After 16 frames exactly 2 s have passed, which is not yet past the time; frame 17 brings
    /// 2.125 s and ends the effect. An end frame of -1 stands for an effect still alive after the
    /// 40 frames, or 5 s, that the loop allows.
    /// </summary>
    [Theory]
    [InlineData(2f, 17)]      // more than 2 s after 17 frames of 1/8 s
    [InlineData(-1f, -1)]     // loops until retired
    public void A_timed_effect_ends_in_the_first_frame_past_its_time_and_a_looping_one_never(float time, int endFrame)
    {
        _w.Effect("burst", EffectTestWorld.Burst());
        var e = _w.Generate("burst", time).Single()!;
        // Generation took one frame of the clock already (the load); count from a fresh play clock.
        e.Initialize(null, null, time);
        int ended = -1;
        for (int frame = 1; frame <= 40 && ended < 0; frame++)
        {
            _w.Step();
            if (e.gid == 0)
                ended = frame;
        }
        Assert.Equal(endFrame, ended);
    }

    [Fact]
    public void The_least_recently_used_record_is_released_with_its_parked_instances_and_loads_again_later()
    {
        // With room for two records, adding "c" as the third forces one out, and "a" has gone
        // unused the longest.
        Mgr._maxEffectCacheCount = 2;
        foreach (var name in new[] { "a", "b", "c" })
            _w.Effect(name, EffectTestWorld.Burst());
        var a = _w.Generate("a").Single()!;
        EffectMgr.Destroy(a.gid);
        _w.Wait(2f);               // "a" is now used longest ago, by whole seconds
        _w.Generate("b");
        _w.Generate("c");

        Assert.Equal(["b", "c"], Mgr._cacheList.Select(r => r.effectPath).OrderBy(p => p));
        // The engine carries out destruction at a step, so the parked instance of "a" converts to
        // false only after this one.
        _w.Step();
        Assert.False(a);

        var again = _w.Generate("a").Single();
        Assert.NotNull(again);
        Assert.NotSame(a, again);
    }

    [Fact]
    public void An_idle_record_keeps_only_the_queue_bound_when_the_next_record_is_added_and_a_fresh_one_keeps_all()
    {
        _w.Effect("idle", EffectTestWorld.Burst());
        _w.Effect("fresh", EffectTestWorld.Burst());
        _w.Effect("next", EffectTestWorld.Burst());
        var idle = _w.Generate("idle", requests: 10);
        foreach (var e in idle)
            EffectMgr.Destroy(e!.gid);
        // 41 s is beyond both idle thresholds in the device memory test, 20 and 8 s, so the "idle"
        // record counts as unused whichever applies.
        _w.Wait(41f);
        var fresh = _w.Generate("fresh", requests: 6);
        foreach (var e in fresh)
            EffectMgr.Destroy(e!.gid);

        // Adding a record is what triggers the trimming. "idle" drops from 10 parked instances to
        // 4; "fresh" holds 6, also over the bound, but was used just now and keeps them.
        _w.Generate("next");

        Assert.Equal(4, Mgr._cacheList.Single(r => r.effectPath == "idle").queue!.Count);
        Assert.Equal(6, Mgr._cacheList.Single(r => r.effectPath == "fresh").queue!.Count);
    }

    [Fact]
    public void A_live_limit_refuses_new_instances_silently_but_hands_out_parked_ones_and_clearing_queues_resets_counts()
    {
        _w.Effect("limited", EffectTestWorld.Burst());
        Mgr.SetMaxEffectCount("limited", 2);
        // A time of -1 keeps both effects alive, so the limit of 2 stays reached until one is
        // retired by hand.
        var two = _w.Generate("limited", -1f, requests: 2);
        int errors = _w.Log.Errors.Count();

        Effect? third = null;
        // The flag tells a callback that received null from one that never ran; third would be
        // null either way.
        bool called = false;
        EffectMgr.Generate(null, "limited", -1f, e => { called = true; third = e; });
        Assert.True(called);
        Assert.Null(third);
        Assert.Equal(errors, _w.Log.Errors.Count());

        EffectMgr.Destroy(two[0]!.gid);
        Assert.Same(two[0], _w.Generate("limited", -1f).Single());   // parked: handed out at the limit
        Assert.Null(_w.Generate("limited", -1f).Single());

        // Clearing the queues also resets the live counts, so a new instance is allowed although
        // the two earlier effects have not been retired.
        Mgr.ClearQueueInCache();
        Assert.NotNull(_w.Generate("limited", -1f).Single());
    }

    [Fact]
    public void A_failed_load_answers_none_silently_then_logs_the_missing_prefab_once_then_loads_again()
    {
        // Only the catalogue entry exists, with no asset behind it, so the load itself fails.
        EffectTestWorld.Catalogue("nowhere");
        var first = _w.Generate("nowhere");
        Assert.Equal([null], first);
        Assert.DoesNotContain(_w.Log.Errors, l => l.Contains("prefab is missing"));

        // This request finds the record left by the failed load, logs the missing prefab and
        // removes the record. With it gone, the next request starts a new load, which succeeds
        // once the asset has been written.
        var second = _w.Generate("nowhere");
        Assert.Equal([null], second);
        Assert.Contains("The cache path : nowhere  prefab is missing!!!!!!", _w.Log.Errors);
        Assert.Empty(Mgr._cacheList);

        _w.Effect("nowhere", EffectTestWorld.Burst());
        Assert.NotNull(_w.Generate("nowhere").Single());
    }

    [Fact]
    public void Damaged_configurations_answer_none_with_one_line_each()
    {
        // A configuration without a template, handed over directly.
        var bare = ConfigAsset.CreateInstance<EffectConfig>();
        bare.name = "bare";
        // Starts as a real effect, so the null check below passes only if the callback ran and
        // answered null.
        Effect? got = new GameObject("sentinel").AddComponent<Effect>();
        EffectMgr.Generate(null, bare, e => got = e);
        Assert.Null(got);
        Assert.Contains("EffectConfig bare effect prefab missing!", _w.Log.Errors);

        // A file that is not a configuration at all, and one that does not parse.
        File.WriteAllText(Path.Combine(_w.Root, "wrongtype.asset"), """{ "type": "TextLocalization", "fields": {} }""");
        File.WriteAllText(Path.Combine(_w.Root, "broken.asset"), "{ not json");
        EffectTestWorld.Catalogue("wrongtype");
        EffectTestWorld.Catalogue("broken");
        Assert.Equal([null], _w.Generate("wrongtype"));
        Assert.Equal([null], _w.Generate("broken"));

        // A template without particle systems still plays, with a warning naming it.
        _w.Effect("empty", "");
        Assert.NotNull(_w.Generate("empty", 1f).Single());
        Assert.Contains(_w.Log.Lines, l => l.Message == "EffectConfig empty: the template has no particle system or trail");
    }

    [Fact]
    public void A_parent_destroyed_while_the_effect_loads_gets_no_effect_and_the_instance_is_parked()
    {
        _w.Effect("burst", EffectTestWorld.Burst());
        var parent = new GameObject("stall");
        var answers = new List<Effect?>();
        EffectMgr.Generate(parent, "burst", -1f, answers.Add);
        // Destroyed at once and not at the next step, so the parent is already gone when the load
        // finishes.
        EngineObject.DestroyImmediate(parent);
        for (int i = 0; i < 5 && answers.Count == 0; i++)
            _w.Step();

        Assert.Equal([null], answers);
        Assert.Contains("EffectMgr.Generate: the parent of burst was destroyed before the effect was made", _w.Log.Errors);
        Assert.Empty(Mgr._map);
        // The instance made for the lost request is kept for reuse and not registered as live.
        Assert.Single(Mgr._cacheList[0].queue!);
    }

    [Fact]
    public void Retiring_twice_does_nothing_more_and_the_engine_destroying_a_live_effect_only_undoes_the_bookkeeping()
    {
        _w.Effect("limited", EffectTestWorld.Burst());
        Mgr.SetMaxEffectCount("limited", 5);
        var pair = _w.Generate("limited", -1f, requests: 2);
        EffectMgr.Destroy(pair[0]!.gid);
        int id = pair[0]!.gid;
        EffectMgr.Destroy(id);
        Assert.Single(Mgr._cacheList[0].queue!);
        // Two were live and one is retired, which leaves 1; the second Destroy must not lower the
        // count again or park the instance twice.
        Assert.Equal(1, Mgr._currentEffectCountDic["limited"]);

        int liveId = pair[1]!.gid;
        // This bypasses the manager. The effect leaves the map and the count falls to 0, but the
        // destroyed instance must not be queued, so the queue still holds only the one retired
        // before.
        EngineObject.Destroy(pair[1]!.gameObject);
        _w.Step();
        Assert.Null(EffectMgr.GetEffect(liveId));
        Assert.Equal(0, Mgr._currentEffectCountDic["limited"]);
        Assert.Single(Mgr._cacheList[0].queue!);
    }

    [Fact]
    public void Placement_under_a_parent_at_a_position_and_following_only_its_position()
    {
        _w.Effect("burst", EffectTestWorld.Burst());
        _w.Effect("follow", EffectTestWorld.Burst(), "\"onlyFollowPosition\": true");
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(3, 0, 0);

        Effect? placed = null;
        _w.Generate("burst");   // loaded, so the next request is answered within the call
        // The position is in world space: with the parent at X 3, a local (1, 2, 3) would end up
        // at (4, 2, 3).
        EffectMgr.Generate(parent, new Vector3(1, 2, 3), Quaternion.Identity, "burst", -1f, e => placed = e);
        Assert.Same(parent.transform, placed!.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), placed.transform.position);

        var follower = _w.Generate("follow", -1f, parent).Single()!;
        // A follower is not attached to its parent; it copies the parent's position as the world
        // steps, so the parent's rotation and scale do not reach it through the hierarchy.
        Assert.Null(follower.transform.parent);
        parent.transform.position = new Vector3(-2, 5, 0);
        _w.Step();
        Assert.Equal(new Vector3(-2, 5, 0), follower.transform.position);

        // The owner deactivated: the looping follower ends in the same frame's late phase.
        parent.SetActive(false);
        _w.Step();
        Assert.Equal(0, follower.gid);
    }

    [Fact]
    public void With_the_time_scale_at_zero_an_effect_stepped_by_hand_stands_still()
    {
        _w.Effect("burst", EffectTestWorld.Burst(lifetime: 5f));
        var e = _w.Generate("burst", 3f).Single()!;
        // Such an effect advances its own particles, so the test checks both its clock and the
        // particle system's time. Eight steps at scale 0 must move neither, and the first step at
        // scale 1 adds one fixed step.
        e.unscaleTimeExceptPause = true;
        _w.Step();
        float passed = e._passedTime;
        var ps = e._shurikens[0];
        float psTime = ps.time;
        try
        {
            Time.timeScale = 0f;
            _w.Step(8);
            Assert.Equal(passed, e._passedTime);
            Assert.Equal(psTime, ps.time);
            Time.timeScale = 1f;
            _w.Step();
            Assert.Equal(passed + Time.fixedDeltaTime, e._passedTime, 5);
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion fails; otherwise
            // later tests would run with stopped time.
            Time.timeScale = 1f;
        }
    }

    [Theory]
    [InlineData(3000, 64, 8, 20f, 15, 4)]
    [InlineData(1000, 15, 4, 8f, 6, 2)]
    public void The_cache_bounds_follow_the_device_memory(long megabytes, int records, int queue, float threshold, int bulletRecords, int bulletQueue)
    {
        var previous = AssetsEnvironment.SystemMemoryMegabytes;
        // The memory source is a static delegate, so it is replaced only around the call that
        // reads it and put back in the finally block. The threshold is expected twice, since
        // effects and bullets share the same value.
        AssetsEnvironment.SystemMemoryMegabytes = () => megabytes;
        try
        {
            Mgr.InitialCacheStrategy();
        }
        finally
        {
            AssetsEnvironment.SystemMemoryMegabytes = previous;
        }
        Assert.Equal((records, queue, threshold, bulletRecords, bulletQueue, threshold),
            (Mgr._maxEffectCacheCount, Mgr._maxEffectQueueCount, Mgr._effectQueueTimeThreshold,
             Mgr._maxBulletCacheCount, Mgr._maxBulletQueueCount, Mgr._bulletQueueTimeThreshold));
    }

    [Fact]
    public void Preloaded_paths_are_generated_within_the_call_and_a_preload_of_bullets_loads_their_records()
    {
        _w.Effect("a", EffectTestWorld.Burst());
        _w.Effect("b", EffectTestWorld.Burst());
        _w.BulletConfig("shot");
        var told = new List<bool>();
        // The callback runs once per preload and not per path, hence two answers for the two
        // calls. The empty path does not make the first one fail.
        Mgr.PreloadEffectPrefabs(["a", "b", ""], told.Add);
        Mgr.PreloadBulletPrefabs(["shot"], told.Add);
        _w.Step(3);
        Assert.Equal([true, true], told);

        Effect? now = null;
        EffectMgr.Generate(null, "b", 0f, e => now = e);
        Assert.NotNull(now);
        Assert.NotNull(Mgr._bulletCacheList.Single().config);
        Assert.False(Mgr._bulletCacheList.Single().loading);
    }

    [Fact]
    public void Clearing_the_cache_retires_every_live_effect_and_destroys_what_was_parked()
    {
        _w.Effect("burst", EffectTestWorld.Burst());
        var effects = _w.Generate("burst", -1f, requests: 3);
        EffectMgr.Destroy(effects[0]!.gid);

        // One effect is parked and two are live at this point. The step after it lets the
        // destruction take place, and then all three references convert to false.
        Mgr.ClearCache();
        _w.Step();

        Assert.Empty(Mgr._map);
        Assert.Empty(Mgr._cacheList);
        Assert.All(effects, e => Assert.False(e));
    }
}
