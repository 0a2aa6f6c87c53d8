/*
 * Integrates a bullet's velocity under gravity and takes over its contact handling. Start installs
 * OnHitCollider on the bullet, so HitCast reports contacts here; walls are treated in this class
 * and other contacts go back to Bullet.HitCollider. Destroy removes the handler and returns the
 * track to the cache.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>A ballistic arc under gravity that bounces off walls and explodes on a floor facing straight up.</summary>
[Quorvel.Lua.ScriptVisible]
public class BulletTrackParabola : IBulletTrack
{
    public float _gravity;
    public Vector3 _nowSpeed;
    public Vector3 _lastSpeed;
    public float _liveTime;
    public Bullet? _bullet;
    public Transform? _transform;
    public Vector3 _tmpPos;

    readonly Func<RaycastHit, bool> _wallHandler;

    public BulletTrackParabola() => _wallHandler = OnHitCollider;

    public void InitWith(float gravity, Vector3 initSpeed, float liveTime)
    {
        _gravity = gravity;
        _nowSpeed = initSpeed;
        _liveTime = liveTime;
    }

    public void Start(Bullet b, Effect? e)
    {
        _bullet = b;
        _transform = b.transform;
        b.onHitCollider = _wallHandler;
    }

    public void Update(float dt)
    {
        if (_bullet is not { } b || _transform is not { } t)
            return;
        // Cast before the integration, so a bounce already steers this frame's step.
        b.HitCast();
        _lastSpeed = _nowSpeed;
        _nowSpeed.Y -= _gravity * dt;
        // Uses the mean of old and new velocity: rising at 10 with gravity 10 and dt 0.1, the
        // speed drops to 9 and the step is 0.95.
        var step = (_lastSpeed + _nowSpeed) * 0.5f * dt;
        _tmpPos = t.position + step;
        if (step.LengthSquared() > 1e-12f)
            t.LookAt(_tmpPos);
        t.position = _tmpPos;
        b.HandleFlyEffectOffset();
        _liveTime -= dt;
        if (_liveTime <= 0f)
            b._hitOver = true;
    }

    bool OnHitCollider(RaycastHit hit)
    {
        var b = _bullet!;
        var collider = hit.collider;
        if (collider is null || collider.gameObject.layer != LayerMask.NameToLayer("Wall"))
            return b.HitCollider(hit);
        collider.GetComponent<BulletDestructible>()?.BulletHit(b, hit.point);
        var n = hit.normal;
        // The normal must match straight up to within about 0.00001, so even a slight slope
        // bounces.
        if ((n - Vector3.UnitY).LengthSquared() < 1e-10f)
        {
            b.Bomb(hit.point, 0);
            return true;
        }
        // Mirrors the velocity at the surface: (3, -1, 0) against normal (-1, 0, 0) becomes (-3,
        // -1, 0).
        _nowSpeed -= 2f * Vector3.Dot(_nowSpeed, n) * n;
        return false;
    }

    public void Destroy()
    {
        if (_bullet is { } b && b.onHitCollider == _wallHandler)
            b.onHitCollider = null;
        _bullet = null;
        _transform = null;
        BulletTrackCache.Instance.Put(this, BulletTrackCache.CacheID.BulletTrackParabola);
    }
}
