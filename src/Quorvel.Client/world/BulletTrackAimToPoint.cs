/*
 * Moves a bullet along its forward axis, which Start points at the target. InitWith must come
 * before Bullet.Launch, because Launch calls Start; Bullet.Update then drives Update, and
 * Bullet.Finish calls Destroy, which returns the track to its cache.
 */
using System.Numerics;

namespace Quorvel.Client;

/// <summary>Flies straight at a point, speeding up by <see cref="_speedAcc"/> a second, until its time runs out.</summary>
[Quorvel.Lua.ScriptVisible]
public class BulletTrackAimToPoint : IBulletTrack
{
    public Vector3 _targetPos;
    public float _speed;
    public float _speedAcc;
    public float _liveTime;
    public Bullet? _bullet;

    public void InitWith(Vector3 targetPos, float liveTime, float speed, float speedAcc)
    {
        _targetPos = targetPos;
        _liveTime = liveTime;
        _speed = speed;
        _speedAcc = speedAcc;
    }

    public virtual void Start(Bullet b, Effect? e)
    {
        _bullet = b;
        if ((_targetPos - b.transform.position).LengthSquared() > 1e-12f)
            b.transform.LookAt(_targetPos);
    }

    public virtual void Update(float dt)
    {
        if (_bullet is not { } b)
            return;
        b.HitCast();
        var t = b.transform;
        // The bullet has already added dt to elapseTime. With speed 10, acceleration 4 and 0.5
        // seconds elapsed it moves at 12 units a second.
        t.position += t.forward * ((_speed + b.elapseTime * _speedAcc) * dt);
        b.HandleFlyEffectOffset();
        _liveTime -= dt;
        if (_liveTime <= 0f)
        {
            // Both flags are needed for Bullet.Update to finish the bullet this frame without a
            // hit effect.
            b.isHited = true;
            b._hitOver = true;
        }
    }

    public virtual void Destroy()
    {
        _bullet = null;
        BulletTrackCache.Instance.Put(this, BulletTrackCache.CacheID.BulletTrackAimToPoint);
    }
}
