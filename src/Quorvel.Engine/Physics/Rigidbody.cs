using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Makes its object's colliders a moving body. A kinematic body moves only where it is put (<see cref="MovePosition"/>
/// or its transform); a dynamic one is moved every fixed step by its <see cref="velocity"/>, gravity and forces.
/// Bodies are not pushed apart: this layer reports contacts, it does not resolve them.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [Serialized] float _mass = 1f;
    [Serialized] float _drag;
    [Serialized] float _angularDrag = 0.05f;
    [Serialized] bool _useGravity = true;
    [Serialized] bool _isKinematic;

    Vector3 _force;
    Vector3? _targetPosition;
    Quaternion? _targetRotation;

    public float mass { get => _mass; set => _mass = MathF.Max(value, 1e-7f); }

    public float drag { get => _drag; set => _drag = MathF.Max(value, 0f); }

    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(value, 0f); }

    public bool useGravity { get => _useGravity; set => _useGravity = value; }

    public bool isKinematic { get => _isKinematic; set => _isKinematic = value; }

    /// <summary>World units per second. Kinematic bodies report how fast their last move took them.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity { get; set; }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body there in the next fixed step.</summary>
    public void MovePosition(Vector3 position) => _targetPosition = position;

    public void MoveRotation(Quaternion rotation) => _targetRotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>One fixed step of motion.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var t = transform;
        if (_isKinematic)
        {
            _force = Vector3.Zero;
            if (_targetPosition is { } target)
            {
                velocity = dt > 0f ? (target - t.position) / dt : Vector3.Zero;
                t.position = target;
                _targetPosition = null;
            }
            else
                velocity = Vector3.Zero;
            if (_targetRotation is { } turn)
            {
                t.rotation = turn;
                _targetRotation = null;
            }
            return;
        }
        var v = velocity;
        if (_useGravity)
            v += gravity * dt;
        v += _force / _mass * dt;
        _force = Vector3.Zero;
        if (_drag > 0f)
            v /= 1f + _drag * dt;
        velocity = v;
        if (_targetPosition is { } moveTo)
        {
            t.position = moveTo;
            _targetPosition = null;
        }
        else if (v != Vector3.Zero)
            t.position += v * dt;

        var w = angularVelocity;
        if (_angularDrag > 0f)
            w /= 1f + _angularDrag * dt;
        angularVelocity = w;
        if (_targetRotation is { } rot)
        {
            t.rotation = rot;
            _targetRotation = null;
        }
        else if (w != Vector3.Zero)
        {
            float angle = w.Length() * dt;
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.rotation);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.Add(this);

    protected internal override void OnDisable() => PhysicsWorld.Current.Remove(this);
}
