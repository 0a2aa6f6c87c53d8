/*
 * Checks conveyor belts and their points, cooking and delivery points, scene reference markers and
 * food stages inside a headless world. The belt movement tests place points, link them with Chain,
 * put an item on the first one through Item and then advance time with _w.Step, whose frames last
 * 1/8 s, so an item covers its speed divided by eight in one frame. Positions are compared through
 * Near, with a small tolerance, while logged errors are read back from _w.Errors. The world is
 * created with the test class instance and released in Dispose.
 */
using System.Numerics;
using Quorvel.Engine;
using static Quorvel.Client.Tests.world.WorldTestWorld;

namespace Quorvel.Client.Tests.world;

/// <summary>Items riding belts of straight, curved and sink-and-rise points, and the points' collections.</summary>
public sealed class ProductionLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so objects, logged errors and
    /// the clock do not carry over from one case to the next.
    /// </summary>
    readonly WorldTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Puts a new item on a point and sets it going. The object is created at the origin, so it is
    /// moved to the start point before Move; otherwise the first frame's distance would be measured
    /// from the wrong place.
    /// </summary>
    static ConveyorItem Item(ConveyorBeltPoint start, float speed)
    {
        var item = At("item", 0, 0, 0).AddComponent<ConveyorItem>();
        item.transform.position = start.transform.position;
        item.Speed = speed;
        item.Move(start);
        return item;
    }

    [Fact]
    public void A_fast_item_passes_several_short_stretches_in_one_frame_and_faces_its_way()
    {
        var a = Point<ConveyorBeltPoint>(1, 0, 0, 0);
        var b = Point<ConveyorBeltPoint>(2, 1, 0, 0);
        var c = Point<ConveyorBeltPoint>(3, 2, 0, 0);
        var d = Point<ConveyorBeltPoint>(4, 2, 0, 10);
        Chain(a, b, c, d);
        var item = Item(a, 25f); // 3.125 a frame: 1 to b, 1 to c, then 1.125 of the way towards d

        _w.Step();

        Near(new Vector3(2, 0, 1.125f), item.transform.position);
        // The current point is the one last passed, c, and not d, which the item is heading for.
        Assert.Same(c, item.currentPoint);
        // On a straight stretch the position alone records the progress, so moveStep stays 0 even
        // part of the way to d.
        Assert.Equal(0f, item.moveStep);
        // Its local x axis points along the way it went this frame.
        var way = Vector3.Normalize(new Vector3(2, 0, 1.125f));
        // This is the direction from the frame's start to its end, (0, 0, 0) to (2, 0, 1.125), and
        // not that of the last stretch, which would be +z.
        Near(way, item.transform.right);
        Near(Vector3.UnitY, item.transform.up);
    }

    [Fact]
    public void A_transport_point_sinks_the_item_then_raises_it_under_the_next_point_never_crossing_between()
    {
        var sink = Point<ConveyorBeltTransportPoint>(1, 0, 0, 0);
        sink.yOffset = 1f;
        var rise = Point<ConveyorBeltPoint>(2, 4, 0, 0);
        var end = Point<ConveyorBeltPoint>(3, 8, 0, 0);
        Chain(sink, rise, end);
        var item = Item(sink, 4f); // 0.5 a frame

        var seen = new List<(Vector3 pos, float t)>();
        for (int i = 0; i < 6; i++)
        {
            // Sampling after every frame is what shows the jump: an item sliding across below the
            // belt would give an x between 0 and 4 in one of the samples.
            _w.Step();
            seen.Add((item.transform.position, item.moveStep));
        }

        // Two frames sink the item by 0.5 each with moveStep at 0, the third puts it under the
        // next point at 0.5, and the rise fills the other half: 0.25 for each 0.5 of height. The
        // sixth frame is an ordinary straight step. The values are exact binary fractions, so they
        // can be compared without a tolerance.
        Assert.Equal(
            [(new Vector3(0, -0.5f, 0), 0f), (new Vector3(0, -1, 0), 0f), (new Vector3(4, -1, 0), 0.5f),
             (new Vector3(4, -0.5f, 0), 0.75f), (new Vector3(4, 0, 0), 1f), (new Vector3(4.5f, 0, 0), 0f)],
            seen);
        Assert.Same(rise, item.currentPoint);
    }

    [Fact]
    public void A_curve_advances_its_parameter_by_distance_over_its_length_then_hands_the_rest_on()
    {
        var curve = Point<ConveyorBeltCurve>(1, 0, 0, 0);
        curve.ctrlPoints = [At("c", 0, 0, 4)];
        // The parameter follows this field and not the measured curve: the two legs through the
        // control point add up to only 8, yet a step of 2.5 advances it by 2.5 / 10 = 0.25.
        curve.length = 10f;
        var next = Point<ConveyorBeltPoint>(2, 4, 0, 4);
        var end = Point<ConveyorBeltPoint>(3, 4, 0, 20);
        Chain(curve, next, end);
        var item = Item(curve, 20f); // 2.5 a frame

        _w.Step();
        Assert.Equal(0.25f, item.moveStep);
        Near(curve.GetPointAtTime(0.25f), item.transform.position);

        _w.Step(3); // t 0.5, 0.75, 1.0
        Near(new Vector3(4, 0, 4), item.transform.position);
        _w.Step(); // nothing of the curve left: the whole step goes to the next stretch
        Near(new Vector3(4, 0, 6.5f), item.transform.position);
        Assert.Same(next, item.currentPoint);
    }

    public static TheoryData<int> ControlPointCounts => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(ControlPointCounts))]
    public void Curves_are_the_bezier_curve_for_one_or_two_control_points_and_weigh_inner_points_evenly_beyond(int count)
    {
        var start = new Vector3(0, 0, 0);
        // Taking a prefix of one list gives a quadratic, a cubic and then a case with three inner
        // points, all between the same two ends.
        var ctrl = new[] { new Vector3(1, 2, 0), new Vector3(3, -1, 1), new Vector3(4, 3, 2) }.Take(count).ToArray();
        var endPos = new Vector3(6, 0, 0);
        var curve = Point<ConveyorBeltCurve>(1, start.X, start.Y, start.Z);
        curve.ctrlPoints = ctrl.Select(p => At("c", p.X, p.Y, p.Z)).ToArray();
        curve.nextPoint = Point<ConveyorBeltPoint>(2, endPos.X, endPos.Y, endPos.Z);
        // The path ends at its own position and starts at born, whereas the belt curve starts at
        // its own position and ends at nextPoint. The path object therefore sits at endPos.
        var path = At("path", endPos.X, endPos.Y, endPos.Z).AddComponent<VehiclePath>();
        path.born = At("born", 0, 0, 0);
        path.ctrlPoints = curve.ctrlPoints;

        const float t = 0.3f;
        var all = new[] { start }.Concat(ctrl).Append(endPos).ToArray();
        var bezier = Bernstein(all, t);
        // For one or two control points the result must match the Bernstein sum. For three it must
        // lie more than 0.1 away from the degree-four Bezier curve.
        if (count <= 2)
            Near(bezier, curve.GetPointAtTime(t));
        else
            Assert.True(Vector3.Distance(bezier, curve.GetPointAtTime(t)) > 0.1f);
        // Vehicle paths draw the same curve from their start to themselves.
        Near(curve.GetPointAtTime(t), path.GetPointAtTime(t));
    }

    /// <summary>
    /// Reference value worked out apart from the components under test. Each point is weighted by
    /// C(n, k) * t^k * (1 - t)^(n - k), so the array must run from start through the controls to
    /// the end. With t = 0.3 and three points the weights are 0.49, 0.42 and 0.09, which add up to
    /// 1.
    /// </summary>
    static Vector3 Bernstein(Vector3[] p, float t)
    {
        int n = p.Length - 1;
        var sum = Vector3.Zero;
        for (int k = 0; k <= n; k++)
            sum += Binomial(n, k) * MathF.Pow(t, k) * MathF.Pow(1 - t, n - k) * p[k];
        return sum;
    }

    /// <summary>
    /// Pascal's rule, for example C(4, 2) = C(3, 1) + C(3, 2) = 3 + 3 = 6. It needs 0 &lt;= k &lt;=
    /// n, which the loop in Bernstein keeps; outside that range the recursion would not end.
    /// </summary>
    static float Binomial(int n, int k) => k == 0 || k == n ? 1 : Binomial(n - 1, k - 1) + Binomial(n - 1, k);

    [Fact]
    public void A_belt_collects_its_points_by_id_keeps_the_first_of_a_repeated_id_and_refuses_unknown_ids()
    {
        var belt = new GameObject("belt").AddComponent<ConveyorBelt>();
        var first = Point<ConveyorBeltPoint>(3, 0, 0, 0, belt.transform);
        // The repeated id belongs to a point of a derived type, which shows that ids are shared by
        // all kinds of point on a belt.
        Point<ConveyorBeltCurve>(3, 1, 0, 0, belt.transform);
        var other = Point<ConveyorBeltTransportPoint>(4, 2, 0, 0, belt.transform);
        var hidden = Point<ConveyorBeltPoint>(5, 3, 0, 0, belt.transform);
        // Deactivated before collecting, so id 5 stays out of the collection and asking for it
        // later throws.
        hidden.gameObject.SetActive(false);

        belt.CollectPoints();

        Assert.Equal([3, 4], belt.points.Keys.Order());
        Assert.Same(first, belt.GetPoint(3));
        Assert.Same(other, belt.GetPoint(4));
        Assert.Contains("ConveyorBeltPoint id(3) repetitive!", _w.Errors);
        Assert.Throws<KeyNotFoundException>(() => belt.GetPoint(5));
    }

    [Fact]
    public void An_item_on_a_belt_of_one_point_rests_on_it_with_one_log_line()
    {
        var only = Point<ConveyorBeltPoint>(7, 2, 0, 0);
        var item = Item(only, 1f);
        // Moved off the point on purpose, so that ending at (2, 0, 0) proves the stepping put the
        // item back there.
        item.transform.position = Vector3.Zero;

        // Forty frames give a message repeated on each frame ample chance to appear more than
        // once.
        _w.Step(40);

        Near(new Vector3(2, 0, 0), item.transform.position);
        Assert.False(item.canMove);
        Assert.Single(_w.Errors, e => e.Contains("id(7) has no next point"));
    }

    [Fact]
    public void A_loop_of_points_in_one_place_stops_the_item_instead_of_overflowing()
    {
        var a = Point<ConveyorBeltPoint>(1, 1, 0, 0);
        var b = Point<ConveyorBeltPoint>(2, 1, 0, 0);
        // Listing a at both ends closes the ring: a leads to b and b back to a. Both lie at (1, 0,
        // 0), so walking from one to the other uses up none of the frame's distance.
        Chain(a, b, a);
        var item = Item(a, 8f);

        _w.Step();

        Near(new Vector3(1, 0, 0), item.transform.position);
        Assert.Contains(_w.Errors, e => e.Contains("loops without length"));
    }

    [Fact]
    public void Stopping_and_restarting_an_item()
    {
        var a = Point<ConveyorBeltPoint>(1, 0, 0, 0);
        Chain(a, Point<ConveyorBeltPoint>(2, 10, 0, 0));
        var item = Item(a, 8f);
        _w.Step();
        item.StopMoving();
        _w.Step();
        Assert.Equal((null, false, 0f), (item.currentPoint, item.canMove, item.moveStep));
        Near(new Vector3(1, 0, 0), item.transform.position);
        item.ChangeSpeed(16f);
        // Move does not carry the item back to a. It goes on from x = 1, and 16 / 8 = 2 more
        // brings it to 3.
        item.Move(a);
        _w.Step();
        Near(new Vector3(3, 0, 0), item.transform.position);
    }

    [Fact]
    public void Cook_and_deliver_points_are_numbered_from_their_children_and_their_order()
    {
        var cooks = new GameObject("cooks").AddComponent<CookFoodPoints>();
        for (int i = 0; i < 2; i++)
        {
            var station = At("station" + i, i, 0, 0, cooks.transform);
            At("cook_point", 0, 0, 0, station.transform);
            At("food", 0, 0, 0, station.transform);
            At("server_point", 0, 0, 0, station.transform);
        }
        // The slots start out null; CollectPoints fills them in child order, with ids counted from
        // 1.
        cooks.points = new CookFoodPoint?[2];
        cooks.CollectPoints();
        Assert.Equal([1, 2], cooks.points.Select(p => p!.id));
        Assert.Equal("station1", cooks.points[1]!.serverPoint!.transform.parent!.name);
        Assert.Equal("food", cooks.points[0]!.food!.name);

        var deliver = new GameObject("deliver").AddComponent<DeliverPoints>();
        // The ids already set are overwritten by the position in the list plus one, so the
        // repeated 9 disappears.
        deliver.points = [new DeliverPoint { id = 9 }, new DeliverPoint { id = 9 }, new DeliverPoint()];
        deliver.CollectPoints();
        Assert.Equal([1, 2, 3], deliver.points.Select(p => p!.id));
    }

    [Fact]
    public void Scene_references_find_the_first_entry_of_a_tag_and_refuse_an_index_outside_it()
    {
        var holder = new GameObject("holder");
        holder.tag = "Player";
        var refs = holder.AddComponent<SceneRef>();
        GameObject o1 = new("o1"), o2 = new("o2"), o3 = new("o3");
        refs.objs = [new ObjInfo { refTag = "a", objs = [o1, o2] }, new ObjInfo { refTag = "a", objs = [o3] }];

        Assert.Same(o2, refs.GetObj("a", 1));
        Assert.Same(refs.objs[0], refs.GetObjInfo("a"));
        Assert.Null(refs.GetObj("b", 0));
        Assert.Null(refs.GetObjInfo("b"));
        // Index 2 would reach o3 if the two entries tagged "a" were joined. Only the first entry
        // counts and it holds two objects, so the call throws, while an unknown tag gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => refs.GetObj("a", 2));
    }

    public static TheoryData<Type, string> FixedTags => new()
    {
        { typeof(ConveyorBelt), "conveyorBelt" }, { typeof(CookFoodPoints), "CookFoodPoints" },
        { typeof(DeliverPoints), "DeliverPoints" }, { typeof(EmployeeObj), "employee" }, { typeof(WaiterObj), "waiter" },
        { typeof(GuardObj), "guard" }, { typeof(MapPointsObj), "map_points" }, { typeof(PathObj), "path" },
    };

    [Theory]
    [MemberData(nameof(FixedTags))]
    public void Markers_answer_their_fixed_tag_whatever_is_written(Type marker, string tag)
    {
        // Adding the component by its runtime type lets one test body serve every row; the cast
        // reaches the tag through the shared base.
        var m = (SceneRefTag)new GameObject("m").AddComponent(marker);
        m.refTag = "other";
        Assert.Equal(tag, m.refTag);
    }

    [Fact]
    public void Scene_set_tags_are_read_and_written_through_the_base()
    {
        // Held as the base type, so that refTag is reached through the base while _refTag is
        // checked on the derived type. A write on either side must show on the other.
        SceneRefTag m = new GameObject("m").AddComponent<BuildingGroupObj>();
        ((SceneObj)m)._refTag = "shop";
        Assert.Equal("shop", m.refTag);
        m.refTag = "bakery";
        Assert.Equal("bakery", ((SceneObj)m)._refTag);
    }

    [Fact]
    public void A_bezier_line_is_the_quadratic_curve_of_its_three_objects()
    {
        var line = new GameObject("line").AddComponent<BezierLine>();
        line.p0 = At("p0", 0, 0, 0);
        line.p1 = At("p1", 2, 4, 0);
        line.p2 = At("p2", 4, 0, 0);
        // At 0.5 the weights are 0.25, 0.5 and 0.25, giving (1 + 1, 2, 0). At 0.25 the middle
        // weight is 0.375 and the last 0.0625, giving (0.75 + 0.25, 1.5, 0).
        Near(new Vector3(2, 2, 0), line.GetPointAtTime(0.5f));
        Near(new Vector3(1, 1.5f, 0), line.GetPointAtTime(0.25f));
    }
}

/// <summary>Food that shows its stage as its hp falls and resets below zero.</summary>
public sealed class FoodInfoTests : IDisposable
{
    readonly WorldTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    (FoodInfo food, Animator animator) Food(int hp)
    {
        var go = new GameObject("food");
        var animator = _w.Animator(go, "idle", "work0", "work1", "work2", "work3", "reset");
        var food = go.AddComponent<FoodInfo>();
        // Set before the first frame runs, so that MaxHp and Hp both report this value once the
        // food is returned.
        food.FoodHP = hp;
        _w.Step();
        return (food, animator);
    }

    [Fact]
    public void Each_third_of_hp_lost_shows_the_next_work_stage_and_below_zero_it_resets_after_a_second_and_a_half()
    {
        var (food, animator) = Food(3);
        Assert.Equal((3, 3), (food.MaxHp(), food.Hp()));
        var shown = new List<string>();
        foreach (var damage in new[] { 1, 1, 1 })
        {
            food.ReduceHp(damage);
            food.UpdateShow();
            // Single throws unless exactly one of the three states is playing, so a skipped stage
            // fails here. The last hit leaves hp at 0, which still shows work3; the reset needs a
            // value below zero.
            shown.Add(new[] { "work1", "work2", "work3" }.Single(s => Playing(animator, s)));
        }
        Assert.Equal(["work1", "work2", "work3"], shown);

        food.ReduceHp(1);
        food.UpdateShow();
        Assert.True(Playing(animator, "reset"));
        food.ReduceHp(5); // already below zero: nothing more is taken
        Assert.Equal(-1, food.Hp());
        food.UpdateShow(); // ignored while resetting
        // Eleven frames are 1.375 s, just short of the reset; two more make 1.625 s, just past it.
        _w.Step(11);
        Assert.Equal(-1, food.Hp());
        _w.Step(2);
        Assert.Equal(3, food.Hp());
        Assert.Equal(3, food.oldStep); // kept: the next stage change is measured from the last one shown
    }

    [Fact]
    public void With_less_than_three_hp_the_stage_stays_zero_and_the_animator_is_left_alone()
    {
        var (food, animator) = Food(2);
        // Hp drops to 0, the value that shows work3 for a food of three hp, yet here the idle
        // state must go on playing.
        food.ReduceHp(2);
        food.UpdateShow();
        Assert.True(Playing(animator, "idle"));
        Assert.Equal(0, food.oldStep);
    }
}
