using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Walks its object over the navigation mesh to a destination: plans a path at once (so <see cref="pathPending"/> is
/// never true), steers along its corners with its speed, acceleration and turning rate, brakes before the end when
/// <see cref="autoBraking"/> is on, stays on the mesh by sliding along its borders, and, with avoidance on, keeps
/// clear of other agents. It re-plans when the mesh or a blocked area changes.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [Serialized] float _speed = 3.5f;
    [Serialized] float _angularSpeed = 120f;
    [Serialized] float _acceleration = 8f;
    [Serialized] float _stoppingDistance;
    [Serialized] bool _autoBraking = true;
    [Serialized] float _radius = 0.5f;
    [Serialized] float _height = 2f;
    [Serialized] float _baseOffset;
    [Serialized] bool _updatePosition = true;
    [Serialized] bool _updateRotation = true;
    [Serialized] ObstacleAvoidanceType _obstacleAvoidanceType = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    [Serialized] int _avoidancePriority = 50;
    [Serialized] int _areaMask = NavMesh.AllAreas;

    const float Arrived = 0.01f;
    const float PlaceReach = 2f;

    readonly NavMeshPath _path = new();
    int _corner;
    Vector3 _destination;
    bool _hasDestination;
    bool _isStopped;
    Vector3 _position;
    Vector3 _written;
    Vector3 _velocity;
    Vector3 _desired;
    float _remaining;
    int _poly = -1;
    NavPolyMesh? _mesh;
    int _version = -1;

    public float speed { get => _speed; set => _speed = MathF.Max(value, 0f); }

    /// <summary>Degrees per second.</summary>
    public float angularSpeed { get => _angularSpeed; set => _angularSpeed = MathF.Max(value, 0f); }

    public float acceleration { get => _acceleration; set => _acceleration = MathF.Max(value, 0f); }

    public float stoppingDistance { get => _stoppingDistance; set => _stoppingDistance = MathF.Max(value, 0f); }

    public bool autoBraking { get => _autoBraking; set => _autoBraking = value; }

    public float radius { get => _radius; set => _radius = MathF.Max(value, 0f); }

    public float height { get => _height; set => _height = MathF.Max(value, 0f); }

    /// <summary>How far above the mesh the object's pivot is.</summary>
    public float baseOffset { get => _baseOffset; set => _baseOffset = value; }

    public bool updatePosition { get => _updatePosition; set => _updatePosition = value; }

    public bool updateRotation { get => _updateRotation; set => _updateRotation = value; }

    public ObstacleAvoidanceType obstacleAvoidanceType { get => _obstacleAvoidanceType; set => _obstacleAvoidanceType = value; }

    /// <summary>0 to 99; of two agents in each other's way, the one with the larger number gives way more.</summary>
    public int avoidancePriority { get => _avoidancePriority; set => _avoidancePriority = Math.Clamp(value, 0, 99); }

    /// <summary>The areas this agent may walk on.</summary>
    public int areaMask { get => _areaMask; set { _areaMask = value; _version = -1; } }

    public Vector3 destination
    {
        get => _hasDestination ? _destination : _position;
        set => SetDestination(value);
    }

    public bool pathPending => false;

    public bool hasPath => _hasDestination && _path.Corners.Count > 0;

    public NavMeshPathStatus pathStatus => _path.status;

    /// <summary>A copy of the current path; setting one makes the agent follow it.</summary>
    public NavMeshPath path
    {
        get
        {
            var copy = new NavMeshPath();
            copy.CopyFrom(_path);
            return copy;
        }
        set => SetPath(value);
    }

    /// <summary>The distance left along the path (0 without one).</summary>
    public float remainingDistance => hasPath ? _remaining : 0f;

    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
                _velocity = Vector3.Zero;
        }
    }

    public Vector3 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>The velocity the agent wants this frame, avoidance included.</summary>
    public Vector3 desiredVelocity => _desired;

    /// <summary>The corner the agent is walking towards.</summary>
    public Vector3 steeringTarget => hasPath ? _path.Corners[Math.Min(_corner, _path.Corners.Count - 1)] : _position;

    /// <summary>Where the agent stands on the mesh.</summary>
    public Vector3 nextPosition => _position;

    public bool isOnNavMesh
    {
        get
        {
            Refresh();
            return _poly >= 0;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        Refresh();
        if (_poly < 0)
        {
            Log.Error("NavMeshAgent '{0}': SetDestination needs the agent on a navigation mesh; it is not on one.", HasOwner ? name : "?");
            return false;
        }
        _destination = target;
        _hasDestination = true;
        return Replan();
    }

    public bool SetPath(NavMeshPath newPath)
    {
        if (newPath is null || newPath.Corners.Count == 0)
        {
            ResetPath();
            return false;
        }
        _path.CopyFrom(newPath);
        _destination = newPath.Corners[^1];
        _hasDestination = true;
        _corner = 1;
        _remaining = RemainingFrom(_position);
        return true;
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _path.ClearCorners();
        _corner = 0;
        _remaining = 0f;
    }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        Refresh();
        if (result is null)
            return false;
        return NavMesh.Plan(_mesh, _poly, _position, targetPosition, _areaMask, result);
    }

    /// <summary>Moves the agent to a point on the mesh without walking there; the path is dropped.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var world = NavMeshWorld.Current;
        _mesh = world.Mesh;
        _version = world.Version;
        var asked = newPosition;
        int p = _mesh?.FindNearest(asked, PlaceReach, _areaMask, world.BlockedAreas, out newPosition) ?? -1;
        if (p < 0)
        {
            Log.Warning("NavMeshAgent '{0}': Warp to {1} is not near the navigation mesh.", name, asked);
            return false;
        }
        _poly = p;
        ResetPath();
        _velocity = Vector3.Zero;
        Place(newPosition);
        return true;
    }

    /// <summary>Moves by an offset over the mesh (sliding along its border), keeping the path.</summary>
    public void Move(Vector3 offset)
    {
        Refresh();
        if (_poly < 0 || _mesh is null)
            return;
        (_poly, var p) = NavWalker.MoveAlongSurface(_mesh, _poly, _position, _position + offset, _areaMask, NavMeshWorld.Current.BlockedAreas);
        Place(p);
    }

    // ---- per frame ----

    protected internal override void OnEnable()
    {
        NavMeshWorld.Current.Agents.Add(this);
        // The mesh is looked up on first use, not here: the rest of a scene being loaded (its floors, its
        // surfaces) may not be enabled yet.
        _version = -1;
        _position = _written = transform.position - new Vector3(0f, _baseOffset, 0f);
    }

    protected internal override void OnDisable()
    {
        NavMeshWorld.Current.Agents.Remove(this);
        _velocity = Vector3.Zero;
    }

    protected internal override void Update() => Step(Time.deltaTime);

    /// <summary>Re-reads the mesh after a change and finds the agent's polygon again; re-plans a path it had.</summary>
    void Refresh()
    {
        if (!HasOwner)
            return;
        var world = NavMeshWorld.Current;
        if (_updatePosition)
        {
            var now = transform.position - new Vector3(0f, _baseOffset, 0f);
            if (Vector3.DistanceSquared(now, _written) > 1e-8f)
            {
                // Moved from outside: stand where the transform is.
                _position = _written = now;
                _version = -1;
            }
        }
        if (_version == world.Version && ReferenceEquals(_mesh, world.Mesh))
            return;
        _mesh = world.Mesh;
        _version = world.Version;
        var onMesh = _position;
        _poly = _mesh?.FindNearest(_position, PlaceReach, _areaMask, world.BlockedAreas, out onMesh) ?? -1;
        if (_poly < 0)
            return;
        Place(onMesh);
        if (_hasDestination)
            Replan();
    }

    bool Replan()
    {
        bool found = NavMesh.Plan(_mesh, _poly, _position, _destination, _areaMask, _path);
        _corner = 1;
        _remaining = found ? RemainingFrom(_position) : 0f;
        if (!found)
            _hasDestination = false;
        return found;
    }

    float RemainingFrom(Vector3 position)
    {
        var corners = _path.Corners;
        if (_corner >= corners.Count)
            return 0f;
        float sum = Vector3.Distance(position, corners[_corner]);
        for (int i = _corner + 1; i < corners.Count; i++)
            sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    void Place(Vector3 onMesh)
    {
        _position = onMesh;
        if (_updatePosition && HasOwner)
        {
            _written = onMesh;
            transform.position = onMesh + new Vector3(0f, _baseOffset, 0f);
        }
    }

    internal void Step(float dt)
    {
        Refresh();
        if (_poly < 0 || _mesh is null || dt <= 0f)
            return;
        var start = _position;
        _desired = Vector3.Zero;
        bool walking = hasPath && !_isStopped;
        if (walking)
            _desired = Steer();
        var world = NavMeshWorld.Current;
        bool avoids = _obstacleAvoidanceType != ObstacleAvoidanceType.NoObstacleAvoidance;
        if (avoids && walking && _desired != Vector3.Zero)
            _desired = NavWalker.Avoid(this, world.Agents, _desired, _speed);

        if (_isStopped)
            _velocity = Vector3.Zero;
        else if (!_autoBraking && _desired == Vector3.Zero)
            _velocity = Vector3.Zero;
        else
            _velocity = MoveTowards(_velocity, _desired, _acceleration * dt);

        var target = _position + _velocity * dt;
        if (walking && _corner == _path.Corners.Count - 1)
        {
            // Never step past the end.
            var end = _path.Corners[^1];
            float left = NavGeometry.DistanceXZ(_position, end);
            if (_velocity.Length() * dt >= left)
                target = end;
        }
        var blocked = world.BlockedAreas;
        (_poly, var moved) = NavWalker.MoveAlongSurface(_mesh, _poly, _position, target, _areaMask, blocked);
        if (avoids)
            moved = NavWalker.Separate(this, world.Agents, _mesh, ref _poly, moved, _areaMask, blocked);
        _velocity = (moved - start) / dt;
        _velocity.Y = 0f;
        Place(moved);
        if (_updateRotation && HasOwner)
            Turn(dt);
        if (hasPath)
            AdvanceCorners();
    }

    Vector3 Steer()
    {
        AdvanceCorners();
        if (!hasPath)
            return Vector3.Zero;
        var corners = _path.Corners;
        var next = corners[_corner];
        _remaining = RemainingFrom(_position);
        if (_remaining <= MathF.Max(_stoppingDistance, Arrived))
            return Vector3.Zero;
        var to = next - _position;
        to.Y = 0f;
        float len = to.Length();
        if (len < 1e-6f)
            return Vector3.Zero;
        float wanted = _speed;
        if (_autoBraking && _acceleration > 0f)
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * _acceleration * MathF.Max(_remaining - _stoppingDistance, 0f)));
        return to / len * wanted;
    }

    /// <summary>Moves on to the next corner once this one is reached or passed (the agent is beyond the line through the
    /// corner across the way it came), so an agent carried wide by its speed or by avoidance does not circle a corner.</summary>
    void AdvanceCorners()
    {
        var corners = _path.Corners;
        while (_corner < corners.Count - 1 && _corner > 0)
        {
            var c = corners[_corner];
            var incoming = c - corners[_corner - 1];
            var beyond = _position - c;
            bool passed = incoming.X * beyond.X + incoming.Z * beyond.Z > 0f;
            if (!passed && NavGeometry.DistanceSqXZ(_position, c) >= 0.0025f)
                break;
            _corner++;
        }
        _remaining = RemainingFrom(_position);
        if (_corner >= corners.Count - 1 && _remaining <= Arrived)
        {
            // Arrived: the path is done.
            _hasDestination = false;
            _remaining = 0f;
            _velocity = Vector3.Zero;
        }
    }

    void Turn(float dt)
    {
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (flat.LengthSquared() < 1e-6f)
            return;
        var t = transform;
        var want = MathUtil.LookRotation(flat, Vector3.UnitY);
        var have = t.rotation;
        float angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(have, want)), 0f, 1f)) * 2f * MathUtil.Rad2Deg;
        float step = _angularSpeed * dt;
        t.rotation = angle <= step || angle < 1e-3f ? want : Quaternion.Slerp(have, want, step / angle);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-9f ? to : from + d / len * maxStep;
    }

    internal Vector3 Position => _position;
    internal int Poly => _poly;
    internal bool Avoids => _obstacleAvoidanceType != ObstacleAvoidanceType.NoObstacleAvoidance;
}
