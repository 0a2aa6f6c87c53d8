/*
 * Carries a projectile object through repeated flights. InitWithCfg must run first to build the
 * effects; ownerEid and bombSkill are set from outside before Launch, which resets the per-flight
 * state and starts a track. Each frame Update advances the track, whose call to HitCast leads
 * through onHitCollider or HitCollider to Bomb. A flight has two halves, the flying part
 * (_flyOver, raised by Update once isHited is set) and the hit part (_hitOver), and Finish waits
 * for both unless DestroyBullet cuts the flight short. Finish hands the bullet to EffectMgr and
 * releases the track.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// A projectile: a fire effect at the muzzle, a fly effect that travels along a track, and a hit effect where it
/// lands. Each frame the track moves it and casts from where the fly effect was to where it is; hittable
/// objects answer whether the bullet stops, chains on or passes through. Made and taken back by the effect manager.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class Bullet : Behaviour
{
    /// <summary>
    /// Length of the buffer given to the physics calls, so one cast yields at most five contacts.
    /// </summary>
    const int HitBufferSize = 5;

    public int gid;
    public string? resPath;
    public int chainCount;
    public bool hasThrough;
    public int ownerEid;
    public int bulletId;
    public int bombSkill;
    public bool isDivide;
    public Vector3 lastPos;
    public List<int> hitedEids = new();
    /// <summary>
    /// Half extents for the box cast, computed by Launch with the collider's world scale.
    /// </summary>
    public Vector3 bSize;
    public Func<RaycastHit, bool>? onHitCollider;
    public bool isHited;
    public float elapseTime;
    public int hitNum;
    /// <summary>
    /// The latest contact that did not stop the bullet. HitCast skips a further contact on the same
    /// entity, so a target being passed through is not struck again on the next frame.
    /// </summary>
    public RaycastHit lastHit;

    internal bool _flyOver;
    internal bool _hitOver;
    BulletConfig? _config;
    Effect? _fireEffect;
    Effect? _flyEffect;
    Effect? _hitEffect;
    Transform? _owner;
    BoxCollider? _box;
    int _mask;
    RaycastHit[] _hits = [];
    /// <summary>
    /// Set by Launch and cleared by Finish; while it is null Update does nothing, so the object can
    /// sit idle between flights.
    /// </summary>
    IBulletTrack? _track;
    bool offsetFlip;

    public int mask => _mask;

    /// <summary>Once per bullet object: makes its three effects and puts it on the bullet layer, hitting characters.</summary>
    public void InitWithCfg(BulletConfig config)
    {
        _hits = new RaycastHit[HitBufferSize];
        _config = config;
        _fireEffect = MakeEffect(config.fireEffectPrefab, config.fireAudio, config);
        _flyEffect = MakeEffect(config.flyEffectPrefab, config.flyAudio, config);
        _hitEffect = MakeEffect(config.hitEffectPrefab, config.hitAudio, config);
        if (_fireEffect is not null)
        {
            _fireEffect.destroyKeepEventCallback = true;
            _fireEffect.eventCallBack = OnFireFinished;
        }
        if (_flyEffect is not null)
            _flyEffect.receiver = gameObject;
        if (_hitEffect is not null)
        {
            _hitEffect.destroyKeepEventCallback = true;
            _hitEffect.eventCallBack = OnHitFinished;
        }
        int bulletLayer = LayerMask.NameToLayer("Bullet");
        if (bulletLayer >= 0)
            SetLayer(transform, bulletLayer);
        int character = LayerMask.NameToLayer("Character");
        // Turns a layer index into a mask bit, so layer 8 gives 256. The check matters because C#
        // wraps shift counts: 1 << -1 would select bit 31 instead of nothing.
        SetHitCastLayerMask(character >= 0 ? 1 << character : 0);
    }

    /// <summary>
    /// Returns null for a missing template, which is why every use of an effect is null-checked.
    /// The instance hangs under the bullet and stays inactive until Launch or Bomb switches it on.
    /// </summary>
    Effect? MakeEffect(GameObject? template, AudioConfig? audio, BulletConfig config)
    {
        if (template is null || !template)
            return null;
        var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        go.transform.SetParent(transform, false);
        var effect = go.GetComponent<Effect>() ?? go.AddComponent<Effect>();
        effect.audioConfig = audio;
        effect.unscaleTime = config.unscaleTime;
        effect.unscaleTimeExceptPause = config.unscaleTimeExceptPause;
        go.SetActive(false);
        return effect;
    }

    /// <summary>
    /// An inactive object is left out together with its whole subtree. The effects are already
    /// inactive when InitWithCfg calls this, so they keep their own layers.
    /// </summary>
    static void SetLayer(Transform t, int layer)
    {
        if (!t.gameObject.activeSelf)
            return;
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Puts the finished fire effect back under the bullet for the next flight; if the bullet is
    /// gone by then, the effect is marked for destruction, as nothing is left to own it.
    /// </summary>
    void OnFireFinished(Effect e, Effect.EffectEventType kind)
    {
        if (kind != Effect.EffectEventType.FINISHED)
            return;
        if (this)
            e.transform.SetParent(transform, false);
        else
            e.forceDestroyWhenStop = true;
    }

    /// <summary>
    /// Closes the hit half of the flight. The effect is put back under the bullet before Finish, so
    /// the bullet is handed back with its parts attached; if the fly half is still running, Update
    /// calls Finish later.
    /// </summary>
    void OnHitFinished(Effect e, Effect.EffectEventType kind)
    {
        if (kind != Effect.EffectEventType.FINISHED)
            return;
        _hitOver = true;
        if (!this)
        {
            e.forceDestroyWhenStop = true;
            return;
        }
        e.transform.SetParent(transform, false);
        if (_flyOver)
            Finish();
    }

    /// <summary>Starts a flight from where the bullet is, along <paramref name="track"/>.</summary>
    public void Launch(Transform? owner, IBulletTrack? track)
    {
        _track = track;
        _owner = owner;
        transform.SetParent(null, true);
        var self = transform;
        if (_fireEffect is not null)
        {
            bool hasOwner = owner is not null && owner;
            _fireEffect.gameObject.SetActive(true);
            _fireEffect.Initialize(hasOwner ? owner!.gameObject : gameObject, self.position, hasOwner ? owner!.rotation : self.rotation,
                _config?.fireEffectPrefab, 0f);
        }
        if (_flyEffect is not null)
        {
            _flyEffect.gameObject.SetActive(true);
            _flyEffect.Initialize(gameObject, _config?.flyEffectPrefab, Effect.LOOP_TIME);
            // Starts the sweep at the new position; otherwise the first HitCast would reach back
            // to where the previous flight ended.
            lastPos = _flyEffect.transform.position;
        }
        _box = GetComponentInChildren<BoxCollider>(true);
        if (_box is not null)
        {
            var scale = _box.transform.lossyScale;
            // A collider 2 wide at scale 1.5 gives a half extent of 2 * 1.5 * 0.5 = 1.5. The depth
            // is zero, so the cast sweeps a flat rectangle.
            bSize = new Vector3(_box.size.X * scale.X * 0.5f, _box.size.Y * scale.Y * 0.5f, 0f);
        }
        if (_hitEffect is not null)
        {
            _hitEffect.gameObject.SetActive(false);
            _hitEffect.ownerEid = ownerEid;
            _hitEffect.skillId = bombSkill;
        }
        // Everything from here to the track's start clears leftovers of the previous flight. It
        // has to come before track.Start, since a track may install its own onHitCollider there.
        onHitCollider = null;
        chainCount = 0;
        hitNum = 0;
        elapseTime = 0f;
        hasThrough = false;
        _flyOver = false;
        _hitOver = false;
        isHited = false;
        lastHit = default;
        hitedEids.Clear();
        offsetFlip = Random.Shared.Next(2) == 0;
        track?.Start(this, _flyEffect);
    }

    public void SetHitCastLayerMask(int mask)
    {
        _mask = mask;
        _fireEffect?.UpdateMask(mask);
        _flyEffect?.UpdateMask(mask);
        _hitEffect?.UpdateMask(mask);
    }

    /// <summary>Casts over the fly effect's last movement and as much again behind it; handles what it hits in order.</summary>
    public void HitCast()
    {
        if (_flyEffect is null)
            return;
        var p = _flyEffect.transform.position;
        var d = p - lastPos;
        float length = d.Length();
        if (length > 1e-5f)
        {
            var direction = d / length;
            // Starts one step behind the last position and sweeps two steps. Moving from x = 4 to
            // x = 5 gives d = 1, a start at 3 and a length of 2, so 3 to 5 is covered.
            var from = lastPos - d;
            int count = _box is not null
                ? Physics.BoxCastNonAlloc(from, bSize, direction, _hits, Quaternion.Identity, 2f * length, _mask)
                : Physics.RaycastNonAlloc(from, direction, _hits, 2f * length, _mask);
            for (int i = 0; i < count; i++)
            {
                var hit = _hits[i];
                if (BulletDestructible.isCollidSameObj(lastHit, hit))
                    continue;
                bool stop = onHitCollider is not null ? onHitCollider(hit) : HitCollider(hit);
                if (stop)
                {
                    isHited = true;
                    break;
                }
                lastHit = hit;
            }
        }
        lastPos = _flyEffect.transform.position;
    }

    /// <summary>The default handling of one hit; true ends the flight.</summary>
    public bool HitCollider(RaycastHit hit)
    {
        // Anything without a BulletDestructible counts as a solid obstacle: the bullet bombs with
        // entity id 0 and stops.
        var target = hit.collider is { } c ? c.GetComponent<BulletDestructible>() : null;
        if (target is null)
        {
            Bomb(hit.point, 0);
            return true;
        }
        var r = target.BulletHit(this, hit.point);
        if (!r.isHited)
            return false;
        Bomb(hit.point, target.eid);
        hitNum++;
        // Chaining is tested before passing through, so a result with both flags raises chainCount
        // and leaves hasThrough alone. Either flag keeps the bullet flying; a plain hit ends it.
        if (r.isChained)
        {
            chainCount++;
            return false;
        }
        if (r.isThrough)
            hasThrough = true;
        return !r.isThrough;
    }

    /// <summary>Shows the hit effect at the bullet; without one the hit part is over at once.</summary>
    public void Bomb(Vector3 pos, int eid)
    {
        if (_hitEffect is null)
        {
            _hitOver = true;
            return;
        }
        _hitEffect.gameObject.SetActive(true);
        var self = transform;
        if (_config is { hitIgnoreRot: true })
        {
            _hitEffect.Initialize(null, _config.hitEffectPrefab, 0f);
            // Detached so that later turns of the bullet do not rotate the effect; OnHitFinished
            // or DestroyBullet attaches it again.
            _hitEffect.transform.SetParent(null, true);
            _hitEffect.transform.rotation = Quaternion.Identity;
        }
        else
        {
            _hitEffect.Initialize(null, self.position, self.rotation, _config?.hitEffectPrefab, 0f);
        }
        _hitEffect.transform.position = self.position;
        _hitEffect.ignoreHitEid = eid;
    }

    /// <summary>
    /// Closes only the hit half; Update looks at the flag once isHited is set.
    /// </summary>
    public void Die() => _hitOver = true;

    /// <summary>Ends the bullet now and hands it back.</summary>
    public void DestroyBullet()
    {
        // Both effects are hidden and the hit effect reattached first, because Finish is called
        // here without waiting for either half.
        if (_flyEffect is not null)
            _flyEffect.gameObject.SetActive(false);
        if (_hitEffect is not null)
        {
            _hitEffect.gameObject.SetActive(false);
            _hitEffect.transform.SetParent(transform, false);
        }
        Finish();
    }

    void Finish()
    {
        EffectMgr.Instance.DestroyBulletById(gid, false);
        // The field is cleared before Destroy, since Destroy puts the track into the cache, where
        // another bullet may pick it up.
        var track = _track;
        _track = null;
        track?.Destroy();
    }

    public void HandleFlyEffectOffset()
    {
        if (_config?.offsets is not { } curve || _flyEffect is null)
            return;
        float a = curve.Evaluate(elapseTime);
        float s = offsetFlip ? a : -a;
        var forward = transform.forward;
        // Rounding can push the dot product slightly past 1, for which Acos would return NaN.
        float cos = Math.Clamp(Vector3.Dot(Vector3.UnitY, Vector3.Normalize(forward)), -1f, 1f);
        float theta = MathF.Acos(cos);
        // Measured from the bullet and not from the effect's own position, so offsets do not add
        // up over frames. With s = 0.5, flying straight up gives theta 0 and the offset (0.5, 0,
        // 0); flying along X gives 90 degrees and about (0, 0.5, 0).
        _flyEffect.transform.position = transform.position + new Vector3(s * MathF.Cos(theta), s * MathF.Sin(theta), 0f);
    }

    public bool IsFlyOver() => _flyOver;

    public Transform? GetOwner() => _owner;

    public IBulletTrack? GetBulletTrack() => _track;

    public Effect? GetFireEffect() => _fireEffect;

    public Effect? GetFlyEffect() => _flyEffect;

    public Effect? GetHiEffect() => _hitEffect;

    /// <summary>
    /// Duplicates are kept; Launch empties the list for each flight.
    /// </summary>
    public void addHitedEid(int eid) => hitedEids.Add(eid);

    public bool hasHitedEid(int eid) => hitedEids.Contains(eid);

    protected override void Update()
    {
        if (_track is null)
            return;
        if (!isHited)
        {
            float dt = Time.deltaTime;
            elapseTime += dt;
            _track.Update(dt);
            // Tested again because the track's update may just have hit something or run out of
            // time; the flight then closes in this same frame.
            if (!isHited)
                return;
        }
        if (!_flyOver && _flyEffect is not null)
            _flyEffect.gameObject.SetActive(false);
        _flyOver = true;
        if (_hitOver)
            Finish();
    }

    /// <summary>
    /// Reports a bullet whose object the engine destroys, passing true where Finish passes false.
    /// Without a positive gid there is nothing to report.
    /// </summary>
    protected override void OnDestroy()
    {
        if (gid > 0)
            EffectMgr.Instance.DestroyBulletById(gid, true);
    }
}
