/*
 * Checks the static Physics queries (rays, sphere and box casts, overlaps) against colliders in a
 * headless engine. xUnit builds the class anew for each test case, so the host field starts an
 * engine before the test body and Dispose ends it afterwards. Make places a collider, the test
 * sets its shape, and the query follows at once; only the destruction check steps the host first.
 * Many targets stand at z 5 with a half depth of 0.5, so a ray from the origin along +z is
 * expected to stop at 4.5. Distances are compared to three decimals and vectors by a small
 * tolerance.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.Physics;

using Physics = Quorvel.Engine.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object gets its layer and position before the collider is added. Shape settings are left
    /// to the caller, which changes the returned component; a test that sets none relies on the
    /// default size, such as the 0.5 half extent behind the 4.5 distances.
    /// </summary>
    static T Make<T>(string name, Vector3 position, int layer = 0) where T : Collider
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// Expected distance is 5 minus the target's reach towards the ray: 0.5 for box, sphere and
    /// cube, giving 4.5, but 1 for a capsule lying along z, giving 4.
    /// </summary>
    public static TheoryData<string, float> ShapeCases => new()
    {
        { "box", 4.5f },
        { "sphere", 4.5f },
        { "capsule along z", 4f },
        { "mesh cube", 4.5f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_reports_the_point_normal_distance_collider_and_transform_of_each_kind_of_collider(string kind, float distance)
    {
        // The discard arm takes "mesh cube" and would also take a misspelt kind, so a new case
        // needs its own arm here.
        Collider c = kind switch
        {
            "box" => Make<BoxCollider>("target", new Vector3(0, 0, 5)),
            "sphere" => Make<SphereCollider>("target", new Vector3(0, 0, 5)),
            "capsule along z" => Make<CapsuleCollider>("target", new Vector3(0, 0, 5)),
            _ => Make<MeshCollider>("target", new Vector3(0, 0, 5)),
        };
        // Direction 2 lays the long axis along z. Without it the ray would not meet the rounded
        // end at z 4.
        if (c is CapsuleCollider capsule)
            capsule.direction = 2;
        // The object has no MeshFilter, so the collider has to be given its mesh here.
        if (c is MeshCollider mesh)
            mesh.sharedMesh = Mesh.CreatePrimitive(PrimitiveType.Cube);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Forward), out var hit, 100f));
        Assert.Same(c, hit.collider);
        Assert.Same(c.transform, hit.transform);
        Assert.Equal(distance, hit.distance, 3);
        AssertNear(new Vector3(0, 0, distance), hit.point);
        AssertNear(-Vector3.UnitZ, hit.normal);
        // A ray that ends 0.01 short of the surface must miss, which proves that the length limit
        // is applied.
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, distance - 0.01f));
    }

    [Fact]
    public void A_box_is_scaled_and_turned_with_its_transform()
    {
        var box = Make<BoxCollider>("wall", new Vector3(0, 0, 5));
        // Size and centre are local values, so the transform's scale multiplies both: the width
        // becomes 1 * 2 = 2 and the centre offset 0.5 * 2 = 1.
        box.size = new Vector3(1, 1, 1);
        box.center = new Vector3(0.5f, 0, 0);
        box.transform.localScale = new Vector3(2, 1, 1);
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // Local x (scaled to 2 m, centre shifted 1 m) now runs along world -z: the box spans z 3..5.
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal(3f, hit.distance, 3);
        // The quarter turn carries local +x to world -z, so the centre lies at 5 - 1 = 4. Ignoring
        // the scale would give 4.5, and ignoring the turn would leave z at 5 and move x to 1.
        Assert.Equal(new Vector3(0, 0, 4), box.bounds.center, new Vector3Comparer());
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_through_it_to_the_next()
    {
        var inside = Make<SphereCollider>("around", Vector3.Zero);
        inside.radius = 2f;
        var behind = Make<BoxCollider>("behind", new Vector3(0, 0, 6));

        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Same(behind, hit.collider);
        // The full list also has one entry, so the surrounding sphere is not reported at its far
        // side, z 2, either.
        Assert.Single(Physics.RaycastAll(new Ray(Vector3.Zero, Forward)));
    }

    [Fact]
    public void Masks_and_the_trigger_rule_choose_what_a_ray_sees()
    {
        // Trigger, layer 13 and wall stand in a row at z 2, 4 and 6. Each filter that removes the
        // front one must reveal the next, so the collider returned shows which rule was applied.
        var trigger = Make<BoxCollider>("zone", new Vector3(0, 0, 2));
        trigger.isTrigger = true;
        var layer13 = Make<BoxCollider>("hidden", new Vector3(0, 0, 4), layer: 13);
        var wall = Make<BoxCollider>("wall", new Vector3(0, 0, 6), layer: LayerMask.NameToLayer("Wall"));

        Assert.Same(trigger, First(-1, QueryTriggerInteraction.UseGlobal));
        Assert.Same(layer13, First(-1, QueryTriggerInteraction.Ignore));
        // The mask has all bits set except bit 13 (0x2000), which hides the middle box. The cast
        // needs unchecked because the constant is larger than int.MaxValue.
        Assert.Same(wall, First(unchecked((int)0xFFFFDFFF), QueryTriggerInteraction.Ignore));
        Assert.Same(wall, First(LayerMask.GetMask("Wall"), QueryTriggerInteraction.Collide));
        // A mask of 0 selects no layer, so nothing is hit even with triggers included.
        Assert.Null(First(0, QueryTriggerInteraction.Collide));
        // The global switch counts only for UseGlobal. The two lines below show the trigger
        // vanishing under that rule and still being hit under an explicit Collide.
        Physics.queriesHitTriggers = false;
        Assert.Same(layer13, First(-1, QueryTriggerInteraction.UseGlobal));
        Assert.Same(trigger, First(-1, QueryTriggerInteraction.Collide));

        // Returns the nearest collider, or null on a miss, so that a miss can be asserted in the
        // same way as a hit.
        static Collider? First(int mask, QueryTriggerInteraction rule)
            => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask, rule) ? hit.collider : null;
    }

    [Fact]
    public void Hits_come_nearest_first_and_a_short_buffer_keeps_the_nearest()
    {
        // The colliders are created out of distance order, so a result in creation order would
        // fail.
        var far = Make<BoxCollider>("far", new Vector3(0, 0, 9));
        var near = Make<BoxCollider>("near", new Vector3(0, 0, 3));
        var middle = Make<SphereCollider>("middle", new Vector3(0, 0, 6));

        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer has two slots: the count is what was
        // written, and the farthest hit is the one dropped.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Forward), buffer));
        Assert.Equal(new Collider[] { near, middle }, buffer.Select(h => h.collider));
        Assert.Equal(new Collider[] { near, middle, far }, Physics.RaycastAll(Vector3.Zero, Forward).Select(h => h.collider));
        // An empty buffer yields 0 and does not throw.
        Assert.Equal(0, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Forward), []));
    }

    /// <summary>
    /// The rows are a zero direction, a negative length and a direction with a NaN part.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(float.NaN, 0f, 1f, 100f)]
    public void A_zero_or_broken_cast_hits_nothing(float dx, float dy, float dz, float maxDistance)
    {
        // The box lies where a sound cast along +z would hit it, and the buffer has room to spare,
        // so a zero can only come from the bad input.
        Make<BoxCollider>("box", new Vector3(0, 0, 5));
        var direction = new Vector3(dx, dy, dz);
        var buffer = new RaycastHit[4];
        Assert.False(Physics.Raycast(Vector3.Zero, direction, out _, maxDistance));
        Assert.Equal(0, Physics.RaycastNonAlloc(Vector3.Zero, direction, buffer, maxDistance));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, direction, out _, maxDistance));
        Assert.Equal(0, Physics.BoxCastNonAlloc(Vector3.Zero, new Vector3(0.5f), direction, buffer, Quaternion.Identity, maxDistance));
    }

    /// <summary>
    /// A negative distance marks an expected miss. At the box edge the sphere's centre passes 0.4
    /// outside the face, so contact comes sqrt(0.25 - 0.16) = 0.3 before z 4.5, at 4.2. At offset
    /// 1.01 the gap is 0.51, more than the radius. For the sphere the radii add up to 1, and an
    /// offset of 0.6 leaves 0.8 along z, hence 5 - 0.8.
    /// </summary>
    public static TheoryData<string, float, float> SphereCastCases => new()
    {
        // target, sideways offset of the cast, expected distance
        { "box face", 0f, 4f },
        { "box edge", 0.9f, 4.2f },
        { "box missed", 1.01f, -1f },
        { "sphere", 0.6f, 5f - 0.8f },
        { "capsule", 0f, 4f },
    };

    [Theory]
    [MemberData(nameof(SphereCastCases))]
    public void A_sphere_cast_stops_where_the_sphere_first_touches(string target, float offset, float expected)
    {
        // Every target sits at z 5; the sphere has radius 0.5 (the capsule radius 0.5, lying across the path).
        if (target.StartsWith("box"))
            Make<BoxCollider>("t", new Vector3(0, 0, 5));
        else if (target == "sphere")
            Make<SphereCollider>("t", new Vector3(0, 0, 5)).radius = 0.5f;
        else
            Make<CapsuleCollider>("t", new Vector3(0, 0, 5)).direction = 0;

        // Only the start moves sideways. The direction stays +z, so the offset is also how far the
        // path passes from the target's centre.
        var origin = new Vector3(offset, 0, 0);
        bool hit = Physics.SphereCast(origin, 0.5f, Forward, out var info, 100f);
        Assert.Equal(expected >= 0f, hit);
        if (!hit)
            return;
        Assert.Equal(expected, info.distance, 3);
        // The reported point is on the target's surface, one radius from the sphere's centre at contact.
        Assert.Equal(0.5f, Vector3.Distance(info.point, origin + Forward * info.distance), 3);
    }

    /// <summary>
    /// The distance is 5 minus the target's 0.5 and the cast box's half depth: 4 for a depth of
    /// 0.5, and 4.5 for a flat box of depth 0.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f, 4f)]
    [InlineData("box", 0f, 4.5f)]
    [InlineData("sphere", 0.5f, 4f)]
    public void A_box_cast_stops_where_the_box_first_touches(string target, float halfDepth, float expected)
    {
        if (target == "box")
            Make<BoxCollider>("t", new Vector3(0, 0, 5));
        else
            Make<SphereCollider>("t", new Vector3(0, 0, 5));
        var half = new Vector3(0.5f, 0.5f, halfDepth);

        Assert.True(Physics.BoxCast(Vector3.Zero, half, Forward, out var hit, Quaternion.Identity, 100f));
        Assert.Equal(expected, hit.distance, 3);
        AssertNear(-Vector3.UnitZ, hit.normal);
        var buffer = new RaycastHit[5];
        // Ending the cast 0.01 before contact must give no hit, so the box is not treated as
        // larger than it is.
        Assert.Equal(0, Physics.BoxCastNonAlloc(Vector3.Zero, half, Forward, buffer, Quaternion.Identity, expected - 0.01f));
        // Starting on top of the target does not report it.
        Assert.Equal(0, Physics.BoxCastNonAlloc(new Vector3(0, 0, 5), half, Forward, buffer, Quaternion.Identity, 10f));
    }

    [Fact]
    public void Overlaps_find_what_touches_a_sphere_or_a_turned_box()
    {
        // Seen from the origin, the sphere begins at x 0.5, the box at x 2.5 and the capsule at z
        // 3.5. Radius 0.6 therefore reaches only the first, and 2.6 the first two.
        var a = Make<SphereCollider>("a", new Vector3(1, 0, 0));
        var b = Make<BoxCollider>("b", new Vector3(3, 0, 0));
        var c = Make<CapsuleCollider>("c", new Vector3(0, 0, 4), layer: 9);

        Assert.Equal(new Collider[] { a }, Physics.OverlapSphere(Vector3.Zero, 0.6f));
        // Both sides are sorted by name because the order of overlap results is not part of what
        // is checked.
        Assert.Equal(new Collider[] { a, b }.OrderBy(x => x.name), Physics.OverlapSphere(Vector3.Zero, 2.6f).OrderBy(x => x.name));
        // Radius 10 covers all three colliders, so the empty result comes from the mask of 0
        // alone.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 10f, 0));
        // A long thin box reaches the capsule ahead, or turned across, the sphere and the box beside.
        var half = new Vector3(0.1f, 0.1f, 3.75f);
        // The half length of 3.75 passes the capsule's near side at 3.5. The mask must include
        // layer 9, on which the capsule was made.
        Assert.Equal(new Collider[] { c }, Physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, LayerMask.GetMask("Character")));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var found = new Collider[4];
        Assert.Equal(2, Physics.OverlapBoxNonAlloc(Vector3.Zero, half, found, turned));
        Assert.Equal(new Collider[] { a, b }, found.Take(2).OrderBy(x => x.name));
        // With two matches and one slot, the count is the number stored, not the number found.
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(Vector3.Zero, half, new Collider[1], turned));
    }

    [Fact]
    public void Queries_follow_moved_disabled_and_destroyed_colliders()
    {
        var box = Make<BoxCollider>("box", new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(Vector3.Zero, Forward));
        // No step runs between the move and the query, so a changed transform must count at once.
        box.transform.position = new Vector3(3, 0, 5);
        Assert.False(Physics.Raycast(Vector3.Zero, Forward));
        var parent = new GameObject("parent");
        // Passing false keeps the local values instead of the world position. With local position
        // zero the box sits exactly on its parent, so moving only the parent to z 8 puts the near
        // face at 7.5.
        box.transform.SetParent(parent.transform, false);
        box.transform.localPosition = Vector3.Zero;
        parent.transform.position = new Vector3(0, 0, 8);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal(7.5f, hit.distance, 3);
        box.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Forward));
        box.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Forward));
        // Destroying the parent must take the child's collider out of the queries as well, once a
        // step has run.
        EngineObject.Destroy(parent);
        _host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Forward));
    }

    [Fact]
    public void A_mesh_collider_hits_its_triangles_not_its_bounds()
    {
        // One triangle filling the lower-left half of a 2 x 2 square facing -z.
        var mesh = new Mesh
        {
            vertices = [new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(-1, 1, 0)],
            triangles = [0, 2, 1],
        };
        // The collider is given no mesh of its own, so it has to take the one from the MeshFilter,
        // which is added to the object before it.
        var go = new GameObject("ramp");
        go.transform.position = new Vector3(0, 0, 5);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshCollider>();

        Assert.True(Physics.Raycast(new Vector3(-0.5f, -0.5f, 0), Forward, out var hit));
        Assert.Equal(5f, hit.distance, 3);
        AssertNear(-Vector3.UnitZ, hit.normal);
        // The long edge runs along x + y = 0. The point (0.5, 0.5) is beyond it yet inside the
        // bounding square, so a test against bounds alone would wrongly hit.
        Assert.False(Physics.Raycast(new Vector3(0.5f, 0.5f, 0), Forward));
        // Seen from behind, the same triangle is still hit, and the normal is turned to face the
        // ray: +z here, -z from the front.
        Assert.True(Physics.Raycast(new Vector3(-0.5f, -0.5f, 10), -Forward, out hit));
        AssertNear(Vector3.UnitZ, hit.normal);
    }

    [Fact]
    public void Colliders_load_from_scene_data_and_answer_queries()
    {
        const string json = """
            { "version": 1, "objects": [
              { "name": "Ground", "layer": "Wall", "transform": { "position": [0, -1, 0] },
                "components": [ { "type": "BoxCollider", "fields": { "_size": [20, 2, 20], "_isTrigger": false } } ] },
              { "name": "Zone", "transform": { "position": [0, 0, 5] },
                "components": [ { "type": "SphereCollider", "fields": { "_radius": 2, "_isTrigger": true } },
                                { "type": "Rigidbody", "fields": { "_isKinematic": true, "_useGravity": false } } ] } ] }
            """;
        // The roots come back in the order of the JSON list, so index 1 is the Zone.
        var roots = SceneData.Build(json, "physics.scene");

        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, LayerMask.GetMask("Wall")));
        Assert.Equal("Ground", hit.collider!.name);
        // The ground is 2 high and centred at y -1, so its top is at y 0, 5 below the ray's start.
        Assert.Equal(5f, hit.distance, 3);
        var zone = roots[1].GetComponent<SphereCollider>()!;
        Assert.True(zone.isTrigger);
        // The collider is listed before the Rigidbody in the data, and must still find it.
        Assert.NotNull(zone.attachedRigidbody);
        Assert.True(zone.attachedRigidbody!.isKinematic);
        Assert.Contains("_radius", SceneData.Write(roots));

        // A copy is a collider of its own, with the same settings.
        var copy = EngineObject.Instantiate(roots[1], new Vector3(0, 0, 12), Quaternion.Identity);
        // Collide is needed because both spheres are triggers. The ray starts on the ground's top
        // face and runs along it, and the expected list leaves the ground out.
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Zone", "Zone(Clone)" }, hits.Select(h => h.collider!.name));
        // The copy stands at z 12, and 12 - 2 = 10 shows that the loaded radius of 2 was copied
        // too.
        Assert.Equal(10f, hits[1].distance, 3);
        Assert.NotNull(copy.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_ray_through_the_viewport_centre_of_a_camera_finds_the_ground()
    {
        // Centre -0.5 and height 1 put the top at y 0, so the camera's line of sight to the origin
        // meets the surface exactly there.
        var ground = Make<BoxCollider>("ground", new Vector3(0, -0.5f, 0));
        ground.size = new Vector3(50, 1, 50);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.LookAt(Vector3.Zero);

        Assert.True(Physics.Raycast(cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0)), out var hit));
        AssertNear(Vector3.Zero, hit.point, 1e-2f);
        // The middle of the screen in pixels must give the same ray as viewport (0.5, 0.5),
        // whatever the screen size.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f)), out hit));
        AssertNear(Vector3.Zero, hit.point, 1e-2f);
    }

    /// <summary>
    /// The tolerance is a distance in world units, not a limit per component. A NaN in the result
    /// fails too, since the comparison is then false.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness has no cell borders
        /// that a finer hash could respect, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
