/*
 * Checks which contact messages colliders and bodies send, to whom and in what order. Listener
 * components append each message to the static Trace, and the Step helper clears it, runs frames
 * of one fixed step each and returns what was written, so a test compares whole steps with exact
 * lists. The constructor spends the first frame, which has no time step, before a test adds
 * objects. Bodies are not pushed apart in these tests: contacts are reported while objects pass
 * through each other.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.Physics;

using Physics = Quorvel.Engine.Physics;

public sealed class ContactTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    /// <summary>
    /// Static so that the nested listener classes can reach it. Entries stand in the order of
    /// delivery, which the tests compare as well.
    /// </summary>
    static readonly List<string> Trace = new();

    public ContactTests()
    {
        // The first frame has no time step, so it runs no fixed step.
        _host.Step(0.02f);
        Trace.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Writes every contact message it gets as "receiver.Message(other)".</summary>
    sealed class Listener : Behaviour
    {
        public string label = "";
        /// <summary>
        /// These handlers are private and override nothing, so the engine has to find them by name;
        /// renaming one would silence it without a compile error.
        /// </summary>
        void OnTriggerEnter(Collider other) => Trace.Add($"{label}.TriggerEnter({other.name})");
        void OnTriggerStay(Collider other) => Trace.Add($"{label}.TriggerStay({other.name})");
        void OnTriggerExit(Collider other) => Trace.Add($"{label}.TriggerExit({other.name})");
        void OnCollisionEnter(Collision c) => Trace.Add($"{label}.CollisionEnter({c.collider.name})");
        void OnCollisionExit(Collision c) => Trace.Add($"{label}.CollisionExit({c.gameObject.name})");
    }

    sealed class Recorder : Behaviour
    {
        public Collision? last;
        void OnCollisionEnter(Collision c) => last = c;
    }

    /// <summary>A second kind of component on the same object, with the argument-less form.</summary>
    sealed class Counter : Behaviour
    {
        public int enters;
        void OnTriggerEnter() => enters++;
    }

    /// <summary>
    /// Each label adds one Listener, so two labels make two receivers on the same object, and with
    /// none the object leaves nothing in the trace.
    /// </summary>
    static GameObject Object(string name, Vector3 at, params string[] labels)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        foreach (var label in labels)
            go.AddComponent<Listener>().label = label;
        return go;
    }

    static Rigidbody Kinematic(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        return body;
    }

    List<string> Step(int frames = 1)
    {
        Trace.Clear();
        // One frame of 1/50 s runs exactly one fixed step.
        for (int i = 0; i < frames; i++)
            _host.Step(0.02f);
        // Returns a copy, because the next call clears the shared list.
        return [.. Trace];
    }

    [Fact]
    public void A_moving_body_enters_stays_in_and_leaves_a_trigger_and_both_objects_hear_every_step()
    {
        var zone = Object("zone", Vector3.Zero, "zone1", "zone2");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var counter = zone.AddComponent<Counter>();
        var mover = Object("mover", new Vector3(5, 0, 0), "mover");
        mover.AddComponent<SphereCollider>();
        var body = Kinematic(mover);

        Assert.Empty(Step());
        // The unit box reaches 0.5 and the sphere 0.5, so they touch below a distance of 1: 0.8 is
        // inside, and 1.01 further down is just outside.
        body.MovePosition(new Vector3(0.8f, 0, 0));
        // The zone's listeners hear first, in the order they were added, and then the mover's.
        Assert.Equal(["zone1.TriggerEnter(mover)", "zone2.TriggerEnter(mover)", "mover.TriggerEnter(zone)"], Step());
        Assert.Equal(1, counter.enters);
        Assert.Equal(["zone1.TriggerStay(mover)", "zone2.TriggerStay(mover)", "mover.TriggerStay(zone)"], Step());
        mover.transform.position = new Vector3(1.01f, 0, 0);
        Assert.Equal(["zone1.TriggerExit(mover)", "zone2.TriggerExit(mover)", "mover.TriggerExit(zone)"], Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void A_dynamic_body_falls_through_a_floor_with_collision_enter_and_exit_and_the_collision_record()
    {
        var floor = Object("floor", Vector3.Zero, "floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 0.2f, 10);
        var ball = Object("ball", new Vector3(0, 0.9f, 0), "ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Recorder>();
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(0, -10f, 0);

        // At 10 m/s the ball drops 0.2 m a step. It is now at 0.7, still above the 0.6 m (radius
        // 0.5 plus half the floor's 0.2) where it would touch.
        Assert.Empty(Step());
        Assert.Equal(0.7f, ball.transform.position.Y, 3);
        Assert.Equal(["floor.CollisionEnter(ball)", "ball.CollisionEnter(floor)"], Step());
        var record = ball.GetComponent<Recorder>()!.last!;
        Assert.Same(floor.GetComponent<BoxCollider>(), record.collider);
        // Seen from the ball, this is the other side's velocity minus its own: 0 - (-10) = 10.
        Assert.Equal(new Vector3(0, 10f, 0), record.relativeVelocity);
        // The contact point lies on the floor's top face, at half its thickness of 0.2.
        Assert.Equal(0.1f, record.GetContact(0).point.Y, 3);
        // Down through the floor: touching while the centre is within 0.6 m of it.
        Step(5);
        // The centre went from 0.5 to -0.5 in the five steps before and reaches -0.7 in this one,
        // which ends the contact. Listener has no handler for a continuing collision, so those
        // steps leave nothing in the trace.
        Assert.Equal(["floor.CollisionExit(ball)", "ball.CollisionExit(floor)"], Step());
    }

    [Fact]
    public void Gravity_accelerates_only_bodies_that_use_it()
    {
        var falling = new GameObject("falling").AddComponent<Rigidbody>();
        var floating = new GameObject("floating").AddComponent<Rigidbody>();
        floating.useGravity = false;
        var kinematic = Kinematic(new GameObject("kinematic"));

        // 50 steps of 0.02 s make one second, so the speed is 9.81 and the fall about 4.9 m, with
        // some room for the error of integrating in steps.
        Step(50);
        Assert.Equal(-9.81f, falling.velocity.Y, 2);
        Assert.InRange(falling.transform.position.Y, -5.1f, -4.8f);
        Assert.Equal(Vector3.Zero, floating.transform.position);
        Assert.Equal(Vector3.Zero, kinematic.transform.position);
    }

    [Fact]
    public void There_are_no_contacts_without_a_body_or_between_ignored_layers()
    {
        Object("a", Vector3.Zero, "a").AddComponent<BoxCollider>();
        Object("b", new Vector3(0.5f, 0, 0), "b").AddComponent<BoxCollider>().isTrigger = true;
        // The two boxes overlap, but neither has a body, so no contact is reported.
        Assert.Empty(Step());

        var c = Object("c", new Vector3(0, 0.5f, 0), "c");
        c.layer = LayerMask.NameToLayer("Bullet");
        c.AddComponent<SphereCollider>();
        Kinematic(c);
        // Physics means the engine's class only through the alias at the top, as the enclosing
        // namespace ends in the same name. Layer 0 is the one that a and b are on.
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Bullet"), 0);
        // Asked with the layers swapped, because the setting applies to the pair and not to a
        // direction.
        Assert.True(Physics.GetIgnoreLayerCollision(0, LayerMask.NameToLayer("Bullet")));
        Assert.Empty(Step());
        Physics.IgnoreLayerCollision(0, LayerMask.NameToLayer("Bullet"), false);
        // The body c collides with a and enters the trigger b, and both sides hear of each
        // contact, so 2 x 2 = 4.
        Assert.Equal(4, Step().Count(l => l.Contains("Enter")));
    }

    [Theory]
    // A destroyed object lives to the end of its frame, so it ends its contacts in the step after.
    [InlineData("destroy the trigger", new[] { "zone.TriggerStay(mover)", "mover.TriggerStay(zone)", "mover.TriggerExit(zone)" })]
    [InlineData("disable the trigger", new[] { "zone.TriggerExit(mover)", "mover.TriggerExit(zone)" })]
    [InlineData("deactivate the mover", new[] { "zone.TriggerExit(mover)" })]
    public void A_collider_that_goes_away_while_inside_ends_its_contacts_with_an_exit(string what, string[] expected)
    {
        var zone = Object("zone", Vector3.Zero, "zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        var mover = Object("mover", Vector3.Zero, "mover");
        mover.AddComponent<BoxCollider>();
        Kinematic(mover);
        Assert.Equal(2, Step().Count);
        // Takes the contact past its entering step, so the lists below hold no enter messages.
        Step();

        switch (what)
        {
            case "destroy the trigger": EngineObject.Destroy(zone); break;
            case "disable the trigger": trigger.enabled = false; break;
            default: mover.SetActive(false); break;
        }
        // Two steps are needed for the destroyed zone: it still takes part in the first and is
        // gone in the second, where only the mover is left to hear the exit. A disabled trigger
        // leaves both objects listening, while a deactivated mover hears nothing itself.
        Assert.Equal(expected, Step(2));
        Assert.Empty(Step());
    }

    [Fact]
    public void Contacts_reach_the_bodys_object_when_the_collider_is_on_a_child()
    {
        var zone = Object("zone", Vector3.Zero, "zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var car = Object("car", new Vector3(0, 0, 0), "car");
        Kinematic(car);
        var wheel = Object("wheel", Vector3.Zero, "wheel");
        wheel.transform.SetParent(car.transform, false);
        var wheelCollider = wheel.AddComponent<SphereCollider>();

        Assert.Same(car.GetComponent<Rigidbody>(), wheelCollider.attachedRigidbody);
        // The zone is told once and is given the collider's object, the wheel. On the other side
        // the wheel hears first and then the car that carries the body.
        Assert.Equal(["zone.TriggerEnter(wheel)", "wheel.TriggerEnter(zone)", "car.TriggerEnter(zone)"], Step());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var zone = Object("zone", Vector3.Zero);
        // Added before the listener so that its handler throws first; the listener's message then
        // shows that delivery went on.
        zone.AddComponent<Thrower>();
        zone.AddComponent<Listener>().label = "zone";
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var mover = Object("mover", Vector3.Zero, "mover");
        mover.AddComponent<SphereCollider>();
        Kinematic(mover);
        var errors = new List<string>();
        void OnLog(string message, string stack, LogType type) { if (type == LogType.Exception) errors.Add(message); }
        // The event is static, so the handler is removed in the finally block even when the
        // assertion fails.
        Log.MessageReceived += OnLog;
        try
        {
            Assert.Equal(["zone.TriggerEnter(mover)", "mover.TriggerEnter(zone)"], Step());
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        Assert.Contains(errors, e => e.Contains("handler broke"));
    }

    sealed class Thrower : Behaviour
    {
        void OnTriggerEnter(Collider other) => throw new InvalidOperationException("handler broke");
    }
}
