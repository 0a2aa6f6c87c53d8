using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A collision as one side sees it: the other collider, its object and body, and where they touch.</summary>
public sealed class Collision
{
    readonly ContactPoint[] _contacts = new ContactPoint[1];

    internal Collision(Collider self, Collider other)
    {
        thisCollider = self;
        collider = other;
    }

    internal Collider thisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other body's velocity relative to this one's.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount => 1;

    public ContactPoint[] contacts => _contacts;

    public ContactPoint GetContact(int index)
    {
        if (index != 0)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[0];
    }

    internal void Update(Vector3 point, Vector3 normal)
    {
        _contacts[0] = new ContactPoint(point, normal, thisCollider, collider);
        var mine = thisCollider.Body?.velocity ?? Vector3.Zero;
        var theirs = collider.Body?.velocity ?? Vector3.Zero;
        relativeVelocity = theirs - mine;
    }
}
