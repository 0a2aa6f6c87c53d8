using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>A hittable object: it carries the entity id the scripts know it by and forwards contacts to them.</summary>
[Quorvel.Lua.ScriptVisible]
public class BulletDestructible : Behaviour
{
    public int eid;

    /// <summary>(bullet, point) → what the hit did; none = hit, not chained, not through.</summary>
    public Func<Bullet, System.Numerics.Vector3, BulletHitResult>? onHit;

    /// <summary>(eid) → whether a bullet colliding with the entity stops there; none = always.</summary>
    public Func<int, bool>? onCollide;

    /// <summary>(eid, skillId, isEnter): an effect's trigger volume started or stopped touching this object.</summary>
    public Action<int, int, bool>? onEffectHit;

    public BulletHitResult BulletHit(Bullet bullet, System.Numerics.Vector3 point)
        => onHit is null ? new BulletHitResult(true, false, false) : onHit(bullet, point);

    /// <summary>Whether two physics hits are on hittable objects of the same entity.</summary>
    public static bool isCollidSameObj(RaycastHit last, RaycastHit now)
    {
        if (last.transform is not { } a || now.transform is not { } b)
            return false;
        var da = a.GetComponent<BulletDestructible>();
        var db = b.GetComponent<BulletDestructible>();
        return da is not null && db is not null && da.eid == db.eid;
    }

    public bool CollideEntity(int eid) => onCollide is null || onCollide(eid);

    public void EffectHit(int eid, int skillId, bool isEnter) => onEffectHit?.Invoke(eid, skillId, isEnter);
}
