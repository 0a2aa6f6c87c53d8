/*
 * Launches bullets by path, tracks the live ones by id and recycles them through per-path queues.
 * A launch runs as a coroutine: find or load the path's record, dequeue a parked bullet or build
 * one from the configuration, register it under a new id, then place and launch it. Retiring
 * reverses this: the bullet leaves the map and goes back to its record's queue, or is destroyed
 * when that record is gone. Record lookup, eviction, preloading and the id counter are shared with
 * the effects.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

public sealed partial class EffectMgr
{
    /// <summary>Rays of <see cref="HasHittedBulletInRange"/> see every layer but 13.</summary>
    const int BulletRayMask = unchecked((int)0xFFFFDFFF);

    public List<BulletCache> _bulletCacheList = new();
    public Dictionary<int, Bullet> _bulletMap = new();

    // Scratch for retiring bullets while walking the map.
    readonly List<Bullet> _bullets = new();

    /// <summary>Makes or reuses a bullet of the path, places it and launches it along <paramref name="track"/>; <paramref name="loadDone"/> is told only when one was made.</summary>
    public static void GenerateBullet(string path, Transform? owner, Vector3 position, IBulletTrack? track, int ownerEid, int bulletId,
        int bombSkill, Action<Bullet>? loadDone, bool isDivide)
    {
        if (string.IsNullOrEmpty(path))
        {
            GLog.LogError("EffectMgr.GenerateBullet: empty bullet path");
            return;
        }
        CoroutineHelper.Run(Instance.LoadAndLaunch(path, owner, position, track, ownerEid, bulletId, bombSkill, loadDone, isDivide));
    }

    IEnumerator LoadAndLaunch(string path, Transform? owner, Vector3 position, IBulletTrack? track, int ownerEid, int bulletId,
        int bombSkill, Action<Bullet>? loadDone, bool isDivide)
    {
        // Touching sets the record's time to now, which keeps a path in use from being the one
        // released at the bound.
        var record = FindIn(_bulletCacheList, path, touch: true);
        if (record is null)
        {
            // The record is listed with loading set before the first yield, so a second request
            // for the path finds it and waits below instead of starting another load.
            record = new BulletCache { loading = true };
            AddBulletRecord(record, path);
            var loading = record;
            yield return XLoader.LoadAsync(path, typeof(BulletConfig), asset =>
            {
                loading.queue = new Queue<Bullet>();
                loading.config = asset as BulletConfig;
                loading.loading = false;
            });
        }
        while (record.loading)
            yield return null;
        var bullet = _GenerateBullet(record, path);
        if (bullet is null)
        {
            // The track was handed over for this flight; keep it for the next one.
            track?.Destroy();
            yield break;
        }
        var t = bullet.transform;
        t.position = position;
        t.rotation = Quaternion.Identity;
        // Retiring leaves bulletId and isDivide as they were, so a reused bullet needs all four
        // fields written before it launches.
        bullet.ownerEid = ownerEid;
        bullet.bulletId = bulletId;
        bullet.bombSkill = bombSkill;
        bullet.isDivide = isDivide;
        bullet.Launch(owner, track);
        ScriptCallbacks.Invoke(loadDone, bullet);
    }

    Bullet? _GenerateBullet(BulletCache record, string path)
    {
        Bullet? bullet = null;
        if (record.queue is { Count: > 0 } queue)
        {
            var parked = queue.Dequeue();
            // The test is false for a bullet destroyed while parked; that one is dropped and a new
            // one is built below.
            if (parked)
            {
                bullet = parked;
                bullet.gameObject.SetActive(true);
            }
        }
        if (bullet is null)
        {
            // The configuration is null when the load gave nothing or an asset of another type.
            // Removing the record lets the next request for the path load again.
            if (record.config is not { } config)
            {
                GLog.LogError(string.Format("The cache path : {0}  prefab is missing!!!!", path));
                _bulletCacheList.Remove(record);
                return null;
            }
            var go = new GameObject(config.name);
            bullet = go.AddComponent<Bullet>();
            if (bullet is null)
            {
                GLog.LogError(string.Format("effect prefab must have Bullet Component. {0}", path));
                EngineObject.Destroy(go);
                return null;
            }
            bullet.InitWithCfg(config);
            bullet.resPath = path;
        }
        // Each launch takes a new id, reused bullet or not: one parked as 7 may return as 12, and
        // GetBullet(7) then finds nothing instead of the wrong flight.
        bullet.gid = NextId();
        _bulletMap[bullet.gid] = bullet;
        return bullet;
    }

    /// <summary>
    /// Trimming happens only when a record is added: with a threshold of 40, records unused for
    /// more than 40 seconds then have their queues trimmed by the _maxBulletQueueCount limit.
    /// </summary>
    void AddBulletRecord(BulletCache record, string path)
        => AddTo(_bulletCacheList, record, path, _maxBulletCacheCount, _bulletQueueTimeThreshold,
            r => BulletCache.DestroyParked(r.queue, _maxBulletQueueCount));

    public static void DestroyBullet(int id) => Instance.DestroyBulletById(id, false);

    public static Bullet? GetBullet(int id) => Instance._bulletMap.GetValueOrDefault(id);

    public void DestroyBulletById(int id, bool destroyed)
    {
        if (_bulletMap.TryGetValue(id, out var bullet))
            DestroyBullet(bullet, destroyed);
    }

    /// <summary>
    /// Pass true for destroyed when the object is already going away: parking is skipped and only
    /// the bookkeeping is done. The null test compares the reference alone, so a destroyed bullet
    /// still gets its map entry removed.
    /// </summary>
    public void DestroyBullet(Bullet? bullet, bool destroyed)
    {
        if (bullet is null)
            return;
        bullet.ownerEid = 0;
        bullet.bombSkill = 0;
        if (!destroyed)
            ParkOrDestroy(bullet);
        // Ids start at 1 and 0 marks a bullet that is not live, so the map is left alone for one
        // already retired.
        if (bullet.gid > 0)
        {
            _bulletMap.Remove(bullet.gid);
            bullet.gid = 0;
        }
    }

    void ParkOrDestroy(Bullet bullet)
    {
        if (!bullet)
            return;
        // Looked up without touching, because a returning bullet must not make an idle record look
        // recently used.
        if (FindIn(_bulletCacheList, bullet.resPath, touch: false) is { } record)
        {
            record.queue ??= new Queue<Bullet>();
            record.queue.Enqueue(bullet);
            bullet.transform.SetParent(EngineObject.IsAlive(objectContainer) ? objectContainer : null, false);
            bullet.gameObject.SetActive(false);
        }
        else
        {
            bullet.gameObject.SetActive(false);
            EngineObject.Destroy(bullet.gameObject);
        }
    }

    public static void DestroyAllBullet() => Instance.RetireBullets(null);

    /// <summary>Retires every live bullet whose owner is not one of <paramref name="eids"/>.</summary>
    public static void DestroyBulletsBeyondEids(int[] eids) => Instance.RetireBullets(eids ?? []);

    /// <summary>
    /// Null spares no owner, and neither does an empty array. With [3, 5], a bullet of owner 3
    /// stays and one of owner 8 is retired. Matches are collected first so the map is not changed
    /// while it is enumerated.
    /// </summary>
    void RetireBullets(int[]? keepOwners)
    {
        _bullets.Clear();
        foreach (var bullet in _bulletMap.Values)
        {
            if (keepOwners is null || Array.IndexOf(keepOwners, bullet.ownerEid) < 0)
                _bullets.Add(bullet);
        }
        foreach (var bullet in _bullets)
        {
            // The gid is the map key, so it has to be used here before it is zeroed below.
            _bulletMap.Remove(bullet.gid);
            ParkOrDestroy(bullet);
            bullet.gid = 0;
        }
        _bullets.Clear();
    }

    /// <summary>Whether a bullet of someone other than <paramref name="go"/> within [limit, range] of the target is flying straight at it.</summary>
    public static bool HasHittedBulletInRange(GameObject? go, Transform? target, float range, float limit)
    {
        if (target is null || !target)
            return false;
        var targetPos = target.position;
        var self = go is not null && go ? go.transform : null;
        foreach (var bullet in Instance._bulletMap.Values)
        {
            if (!bullet || bullet.IsFlyOver())
                continue;
            var owner = bullet.GetOwner();
            if (self is not null && owner == self)
                continue;
            var t = bullet.transform;
            float d = Vector3.Distance(targetPos, t.position);
            if (d < limit || d > range)
                continue;
            // The ray runs a fifth past the target's position, so a bullet 5 away casts 6. The hit
            // must be the target's own transform; another object struck first means no match.
            if (Physics.Raycast(t.position, t.forward, out var hit, d * 1.2f, BulletRayMask) && hit.transform == target)
                return true;
        }
        return false;
    }

    public void PreloadBulletPrefabs(string[] resList, Action<bool>? callback)
        => CoroutineHelper.Run(Preload(_bulletCacheList, resList ?? [], path =>
        {
            // Loading stays false here because Preload sets it itself; a record already marked as
            // loading would be left out of its batch.
            var record = new BulletCache();
            AddBulletRecord(record, path);
            return record;
        }, static (record, asset) =>
        {
            record.config = asset as BulletConfig;
            record.queue = new Queue<Bullet>();
        }, callback));
}
