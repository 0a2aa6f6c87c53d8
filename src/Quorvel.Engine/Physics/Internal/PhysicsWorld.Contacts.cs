using System.Runtime.InteropServices;

namespace Quorvel.Engine.Internal;

/// <summary>Contacts: found in each fixed step, then delivered as messages to every component of both objects.</summary>
internal sealed partial class PhysicsWorld
{
    struct Pair
    {
        public Collider A, B;
        public bool Trigger;
        public int Stamp;
        public int EnteredAt;
        public Collision? ForA, ForB;
    }

    readonly struct ContactEvent(ContactKind kind, Collider a, Collider b, Collision? forA, Collision? forB)
    {
        public readonly ContactKind Kind = kind;
        public readonly Collider A = a, B = b;
        public readonly Collision? ForA = forA, ForB = forB;
    }

    readonly Dictionary<long, Pair> _pairs = new(256);
    readonly List<ContactEvent> _events = new(256);
    readonly List<ContactEvent> _pendingExits = new();
    readonly List<ContactEvent> _delivering = new(256);
    int _stamp;

    public int PairCount => _pairs.Count;

    /// <summary>Moves the bodies, finds which colliders touch and delivers enter, stay and exit messages.</summary>
    public void FixedStep(float dt)
    {
        if (_bodies.Count > 0)
            IntegrateBodies(dt);
        Sync();
        _stamp++;
        FindPairs();
        CollectEvents();
        Deliver();
    }

    struct PairFinder : ITreeBoxVisitor
    {
        public PhysicsWorld World;
        public Collider Self;

        public void Visit(Collider other)
        {
            var self = Self;
            if (ReferenceEquals(other, self) || ReferenceEquals(other.Body, self.Body))
                return;
            // Two moving colliders find each other; the one with the smaller id speaks for the pair.
            if (other.Body is not null && other.Id < self.Id)
                return;
            if (!World.LayersCollide(self.gameObject.layer, other.gameObject.layer))
                return;
            if (!ShapeQueries.Overlap(self.Shape, other.Shape))
                return;
            World.Touch(self, other);
        }
    }

    void FindPairs()
    {
        var finder = new PairFinder { World = this };
        var list = _colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Body is null)
                continue;
            finder.Self = c;
            Tree.Query(c.Shape.Aabb(), ref finder);
        }
    }

    static long KeyOf(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    void Touch(Collider x, Collider y)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, KeyOf(x, y), out bool exists);
        if (!exists)
        {
            var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
            pair.A = a;
            pair.B = b;
            pair.Trigger = a.isTrigger || b.isTrigger;
            pair.EnteredAt = _stamp;
            if (!pair.Trigger)
            {
                pair.ForA = new Collision(a, b);
                pair.ForB = new Collision(b, a);
            }
        }
        pair.Stamp = _stamp;
        if (pair.ForA is not null)
        {
            ShapeQueries.ContactPoint(pair.A.Shape, pair.B.Shape, out var point, out var normal);
            pair.ForA.Update(point, normal);
            pair.ForB!.Update(point, -normal);
        }
    }

    void CollectEvents()
    {
        foreach (var (key, pair) in _pairs)
        {
            bool trigger = pair.Trigger;
            if (pair.Stamp != _stamp || trigger != (pair.A.isTrigger || pair.B.isTrigger))
            {
                // Apart, or a trigger switched on or off: the old contact ends (a new one starts next step).
                _events.Add(new ContactEvent(trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, pair.A, pair.B, pair.ForA, pair.ForB));
                _pairs.Remove(key);
            }
            else if (pair.EnteredAt == _stamp)
                _events.Add(new ContactEvent(trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, pair.A, pair.B, pair.ForA, pair.ForB));
            else
                _events.Add(new ContactEvent(trigger ? ContactKind.TriggerStay : ContactKind.CollisionStay, pair.A, pair.B, pair.ForA, pair.ForB));
        }
    }

    /// <summary>A collider that is switched off or destroyed ends its contacts; the exits go out in the next fixed step.</summary>
    void EndContactsOf(Collider c)
    {
        if (_pairs.Count == 0)
            return;
        foreach (var (key, pair) in _pairs)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c))
                continue;
            _pendingExits.Add(new ContactEvent(pair.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, pair.A, pair.B, pair.ForA, pair.ForB));
            _pairs.Remove(key);
        }
    }

    void Deliver()
    {
        // Handlers may switch colliders off (adding exits) or start new contacts: deliver from a copy.
        _delivering.AddRange(_pendingExits);
        _pendingExits.Clear();
        _delivering.AddRange(_events);
        _events.Clear();
        foreach (var e in _delivering)
        {
            Tell(e.A, e.Kind, e.B, e.ForA);
            Tell(e.B, e.Kind, e.A, e.ForB);
        }
        _delivering.Clear();
    }

    /// <summary>Sends one contact to every component of the collider's object, and of its body's object when that is another.</summary>
    static void Tell(Collider self, ContactKind kind, Collider other, Collision? collision)
    {
        if (!self.HasOwner)
            return;
        var go = self.gameObject;
        TellObject(go, kind, other, collision);
        var body = self.Body;
        if (body is not null && body.HasOwner && !ReferenceEquals(body.gameObject, go))
            TellObject(body.gameObject, kind, other, collision);
    }

    static void TellObject(GameObject go, ContactKind kind, Collider other, Collision? collision)
    {
        if (go.IsDestroyed || !go.activeInHierarchy)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed)
                continue;
            var handlers = ContactHandlers.For(b.GetType());
            if (!handlers.Any)
                continue;
            try { handlers.Invoke(b, kind, other, collision); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
