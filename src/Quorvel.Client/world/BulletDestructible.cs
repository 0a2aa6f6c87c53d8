using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>A hittable object: it carries the entity id the scripts know it by and forwards contacts to them.</summary>
[Quorvel.Lua.ScriptVisible]
public class BulletDestructible : Behaviour
{
    public int eid;

    /// <summary>(eid) → whether a bullet colliding with the entity stops there; none = always.</summary>
    public Func<int, bool>? onCollide;

    /// <summary>(eid, skillId, isEnter): an effect's trigger volume started or stopped touching this object.</summary>
    public Action<int, int, bool>? onEffectHit;

    public bool CollideEntity(int eid) => onCollide is null || onCollide(eid);

    public void EffectHit(int eid, int skillId, bool isEnter) => onEffectHit?.Invoke(eid, skillId, isEnter);
}
