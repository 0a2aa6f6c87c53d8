using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The colliders and bodies of the running world, its broad phase, layer matrix and contacts. A new world (a new
/// host) starts with an empty one. Collider volumes are brought up to date lazily: before a query or a fixed step,
/// only when some transform or setting changed since the last time.
/// </summary>
internal sealed partial class PhysicsWorld
{
    static PhysicsWorld? _current;
    static EngineWorld? _owner;
    static readonly ConditionalWeakTable<EngineWorld, PhysicsWorld> ByWorld = new();

    /// <summary>Margin added around moving colliders' boxes so that small moves do not touch the tree.</summary>
    const float MovingMargin = 0.1f;

    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly uint[] _ignoredLayers = new uint[32];
    int _seenChange = int.MinValue;
    bool _dirty;
    int _bodiesVersion;

    public static PhysicsWorld Current
    {
        get
        {
            var world = EngineWorld.Current;
            if (!ReferenceEquals(_owner, world) || _current is null)
            {
                // Kept per world, so a world made current again (several hosts in one process) finds its own.
                _current = ByWorld.GetValue(world, static _ => new PhysicsWorld());
                _owner = world;
            }
            return _current;
        }
    }

    public AabbTree Tree { get; } = new();

    public Vector3 Gravity = new(0f, -9.81f, 0f);

    public bool QueriesHitTriggers = true;

    public int ColliderCount => _colliders.Count;

    /// <summary>The enabled colliders, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public void Add(Collider c)
    {
        if (c.Index >= 0)
            return;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.Body = c.FindBody();
        c.BodiesVersion = _bodiesVersion;
        c.Shape = c.ComputeShape(c.transform);
        c.SyncedVersion = c.transform.Version;
        c.ShapeDirty = false;
        c.Leaf = Tree.Insert(c, c.Shape.Aabb(), MarginOf(c));
    }

    public void Remove(Collider c)
    {
        if (c.Index < 0)
            return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        c.Index = -1;
        Tree.Remove(c.Leaf);
        c.Leaf = -1;
        EndContactsOf(c);
    }

    public void Add(Rigidbody body)
    {
        if (!_bodies.Contains(body))
            _bodies.Add(body);
        _bodiesVersion++;
        _dirty = true;
    }

    public void Remove(Rigidbody body)
    {
        _bodies.Remove(body);
        _bodiesVersion++;
        _dirty = true;
    }

    public void MarkDirty() => _dirty = true;

    static float MarginOf(Collider c) => c.Body is not null ? MovingMargin : 0f;

    /// <summary>Brings every collider whose transform, settings or body changed up to date in the tree.</summary>
    public void Sync()
    {
        if (!_dirty && _seenChange == Transform.AnyChange)
            return;
        _seenChange = Transform.AnyChange;
        _dirty = false;
        var list = _colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.transform;
            bool bodies = c.BodiesVersion != _bodiesVersion;
            if (c.SyncedVersion == t.Version && !c.ShapeDirty && !bodies)
                continue;
            if (bodies || c.SyncedVersion != t.Version)
            {
                // A new parent may bring or take away a body.
                c.Body = c.FindBody();
                c.BodiesVersion = _bodiesVersion;
            }
            c.Shape = c.ComputeShape(t);
            c.SyncedVersion = t.Version;
            c.ShapeDirty = false;
            Tree.Move(c.Leaf, c.Shape.Aabb(), MarginOf(c));
        }
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            Log.Error("Physics.IgnoreLayerCollision: layers are 0 to 31, not {0} and {1}.", a, b);
            return;
        }
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (_ignoredLayers[a] & (1u << b)) == 0;

    // ---- motion ----

    void IntegrateBodies(float dt)
    {
        var bodies = CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
            bodies[i].Integrate(dt, Gravity);
    }
}
