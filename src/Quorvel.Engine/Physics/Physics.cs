/*
 * Turns each public query into a shape and a filter and runs it over the collider tree of the
 * current PhysicsWorld. Cast overloads build a CastShape, then go through Nearest for one hit,
 * Into for a caller's buffer or All for an array cut to the hit count; the last two share Collect.
 * Overlap queries build a WorldShape and meet in Overlap. Each search calls Sync before it reads
 * the tree, then passes a visitor by reference and takes the result from it afterwards. The
 * settings are held by the world, not by this class.
 */
using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Queries against the enabled colliders of the world (rays, sphere and box casts, overlaps), each with a layer
/// mask and a trigger rule, and the world's settings (gravity, the layer collision matrix). Casts report hits
/// nearest first; a cast that starts inside a collider does not report that collider; a zero direction or a
/// negative distance hits nothing. The <c>NonAlloc</c> forms fill the caller's buffer and allocate nothing.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask value, not a layer number: 1 &lt;&lt; 2 is 4, the bit of layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// The complement of 4 is -5, which has each bit set except bit 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// In two's complement -1 has all 32 bits set.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up at each access, so nothing here holds on to an old world. The search methods keep
    /// it in a local, so that the world they sync is the one whose tree they read.
    /// </summary>
    static PhysicsWorld World => PhysicsWorld.Current;

    public static Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (true at start).</summary>
    public static bool queriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.LayersCollide(layer1, layer2);

    /// <summary>Brings colliders up to date with their transforms now (queries do it by themselves).</summary>
    public static void SyncTransforms() => World.Sync();

    // ---- rays ----

    // The forms with hit information come first: scripts, which get out values back as extra results, take them on a tie.
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(RayCast(origin, direction), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// An int in third place converts to float and is taken as maxDistance, so a layer mask must
    /// follow a distance or be passed by name. The search is the same as with hit information; only
    /// the hit is dropped.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(RayCast(origin, direction), maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// The ray's direction is brought to unit length on the way, so maxDistance is measured in
    /// world units whatever length the direction had.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(RayCast(ray.origin, ray.direction), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(RayCast(ray.origin, ray.direction), maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// A query that finds nothing, or is refused for its input, returns an empty array and not
    /// null.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => All(RayCast(ray.origin, ray.direction), maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => All(RayCast(origin, direction), maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The return value says how many entries at the start of results belong to this query; read no
    /// further than that. A null buffer is logged and gives 0.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Into(RayCast(ray.origin, ray.direction), results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Into(RayCast(origin, direction), results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- sphere casts ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(SphereShape(origin, radius, direction), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(SphereShape(ray.origin, radius, ray.direction), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => All(SphereShape(origin, radius, direction), maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Into(SphereShape(origin, radius, direction), results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- box casts ----

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(BoxShape(center, halfExtents, direction, orientation), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// Quaternion.Identity is not a compile-time constant and cannot be a parameter default, hence
    /// this overload. It also fixes the distance to infinity and the mask to DefaultRaycastLayers.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo)
        => BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => All(BoxShape(center, halfExtents, direction, orientation), maxDistance, layerMask, queryTriggerInteraction);

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Into(BoxShape(center, halfExtents, direction, orientation), results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapAll(WorldShape.Sphere(position, MathF.Abs(radius)), layerMask, queryTriggerInteraction);

    /// <summary>
    /// The buffer is passed with growing turned off, so the caller's array is the one filled. The
    /// sign of the radius is dropped: -2 searches like 2.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Overlap(WorldShape.Sphere(position, MathF.Abs(radius)), results, false, layerMask, queryTriggerInteraction, out _);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapAll(WorldShape.Box(center, Normalized(orientation), halfExtents), layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Overlap(WorldShape.Box(center, Normalized(orientation), halfExtents), results, false, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// The default mask here leaves out bit 2, while the OverlapSphere forms default to AllLayers,
    /// so the two can differ for the same sphere unless a mask is given.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphereNonAlloc(position, radius, OneCollider, layerMask, queryTriggerInteraction) > 0;

    /// <summary>
    /// Scratch space that spares CheckSphere an allocation per call. One slot is enough because
    /// only the count is looked at, never the collider stored.
    /// </summary>
    static readonly Collider[] OneCollider = new Collider[1];

    // ---- shared ----

    static CastShape RayCast(Vector3 origin, Vector3 direction) => new() { Kind = CastKind.Ray, Origin = origin, Direction = Unit(direction) };

    static CastShape SphereShape(Vector3 origin, float radius, Vector3 direction)
        => new() { Kind = CastKind.Sphere, Origin = origin, Direction = Unit(direction), Radius = MathF.Abs(radius) };

    /// <summary>
    /// The box is built at the starting position, with the same centre as Origin. Its half-sizes
    /// may be negative, since WorldShape.Box takes their absolute values.
    /// </summary>
    static CastShape BoxShape(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation)
        => new() { Kind = CastKind.Box, Origin = center, Direction = Unit(direction), Box = WorldShape.Box(center, Normalized(orientation), halfExtents) };

    /// <summary>
    /// Gives a unit vector, or zero as the sign of an unusable direction, which Usable then
    /// refuses. (0, 3, 4) has squared length 25 and becomes (0, 0.6, 0.8).
    /// </summary>
    static Vector3 Unit(Vector3 v)
    {
        float len2 = v.LengthSquared();
        // Lengths up to 1e-10 count as zero. A NaN component fails the comparison, and one of 1e20
        // overflows when squared and fails IsFinite; both end as zero instead of spreading through
        // the search.
        return len2 > 1e-20f && float.IsFinite(len2) ? v / MathF.Sqrt(len2) : Vector3.Zero;
    }

    /// <summary>
    /// A default Quaternion is all zeros, and normalising it would divide by zero and give NaN
    /// axes; it is read as no rotation instead.
    /// </summary>
    static Quaternion Normalized(Quaternion q) => q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;

    /// <summary>
    /// Collide reports triggers whatever the world says, UseGlobal follows the world's setting at
    /// the time of the query, and any other value leaves them out.
    /// </summary>
    static QueryFilter Filter(int mask, QueryTriggerInteraction rule)
        => new(mask, rule == QueryTriggerInteraction.Collide || (rule == QueryTriggerInteraction.UseGlobal && World.QueriesHitTriggers));

    /// <summary>
    /// A NaN distance fails the &gt;= test, while zero and infinity pass. Adding the origin's
    /// components checks all three at once, because a NaN or infinite one makes the sum non-finite.
    /// </summary>
    static bool Usable(in CastShape cast, float maxDistance) => cast.Direction != Vector3.Zero && maxDistance >= 0f && float.IsFinite(cast.Origin.X + cast.Origin.Y + cast.Origin.Z);

    static bool Nearest(CastShape cast, float maxDistance, int mask, QueryTriggerInteraction rule, out RaycastHit hit)
    {
        // Set before the early return, so a refused query hands back a default hit.
        hit = default;
        if (!Usable(cast, maxDistance) || mask == 0)
            return false;
        var world = World;
        // Must come before the tree is searched, or colliders moved since the last sync would be
        // looked for at their old places.
        world.Sync();
        var visitor = new NearestHit { Cast = cast, Filter = Filter(mask, rule) };
        world.Tree.RayCast(cast.Origin, cast.Direction, maxDistance, cast.Grow, ref visitor);
        hit = visitor.Hit;
        return visitor.Found;
    }

    static int Into(CastShape cast, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction rule)
    {
        // The check belongs to this path only, since All supplies its own array. It runs before
        // the mask and the direction are looked at, so a null buffer is logged even when the query
        // could hit nothing.
        if (results is null)
        {
            Log.Error("Physics: the results buffer is null.");
            return 0;
        }
        return Collect(cast, results, false, maxDistance, mask, rule, out _);
    }

    static RaycastHit[] All(CastShape cast, float maxDistance, int mask, QueryTriggerInteraction rule)
    {
        // Starts from an empty array and lets the visitor replace it as hits arrive, so the filled
        // array has to come back through the out parameter.
        int n = Collect(cast, [], true, maxDistance, mask, rule, out var buffer);
        // A grown buffer may have spare room at its end: 3 hits in an array of 4 are copied to an
        // array of 3. When the count fits exactly, zero included, the copy is skipped.
        return n == buffer.Length ? buffer : buffer[..n];
    }

    static int Collect(CastShape cast, RaycastHit[] buffer, bool grow, float maxDistance, int mask, QueryTriggerInteraction rule, out RaycastHit[] filled)
    {
        // Assigned first so that a refused query still returns the array it was given, with a
        // count of 0.
        filled = buffer;
        if (!Usable(cast, maxDistance) || mask == 0)
            return 0;
        var world = World;
        world.Sync();
        // The grow argument tells the visitor whether it may replace the buffer; cast.Grow, handed
        // to the tree below, is a separate value belonging to the shape.
        var visitor = new AllHits { Cast = cast, Filter = Filter(mask, rule), Buffer = buffer, Grow = grow };
        world.Tree.RayCast(cast.Origin, cast.Direction, maxDistance, cast.Grow, ref visitor);
        filled = visitor.Buffer;
        return visitor.Count;
    }

    static Collider[] OverlapAll(WorldShape shape, int mask, QueryTriggerInteraction rule)
    {
        int n = Overlap(shape, [], true, mask, rule, out var found);
        return n == found.Length ? found : found[..n];
    }

    static int Overlap(WorldShape shape, Collider[] buffer, bool grow, int mask, QueryTriggerInteraction rule, out Collider[] filled)
    {
        filled = buffer;
        // Overlaps check for null here because the NonAlloc forms call this method directly,
        // without a step like Into between.
        if (buffer is null)
        {
            Log.Error("Physics: the results buffer is null.");
            // Keeps the out array non-null on this path too.
            filled = [];
            return 0;
        }
        if (mask == 0)
            return 0;
        var world = World;
        world.Sync();
        var visitor = new OverlapCollector { Shape = shape, Filter = Filter(mask, rule), Buffer = buffer, Grow = grow };
        // The tree is asked with the axis-aligned box around the shape, which can be larger than
        // the shape: a cube of half-size 1 turned 45 degrees about Y reaches about 1.41 along X
        // and Z. The exact shape travels in the visitor.
        world.Tree.Query(shape.Aabb(), ref visitor);
        // Read from the visitor, not from the buffer argument, which still refers to the starting
        // array after a growing search.
        filled = visitor.Buffer;
        return visitor.Count;
    }
}
