/*
 * Sends simulated pointer input at box colliders in front of a camera and checks which objects
 * hear which events. World sets up the UI scene, a camera and its raycaster, and Box puts logging
 * colliders on the camera's axis, so a tap on the screen's centre meets them. The tests vary one
 * thing at a time, such as UI in front, distance, camera depth, masks or trigger rules, and then
 * read the logs. Input goes through the UiTestScene, the same path that the UI tests use.
 */
using System.Numerics;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>Pointer events on objects with colliders, through a camera's physics raycaster, after the UI.</summary>
public class PhysicsRaycasterTests
{
    const int Size = 400;
    /// <summary>
    /// Only the ray through this point runs along the z axis, where Box places its colliders. A tap
    /// elsewhere meets them at another spot or misses.
    /// </summary>
    static readonly Vector2 Centre = new(Size / 2f, Size / 2f);

    sealed class World : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the scene exists before the
        /// camera's object is created.
        /// </summary>
        public readonly UiTestScene Ui = new(Size, Size);
        public readonly Camera Camera;
        public readonly PhysicsRaycaster Raycaster;

        public World()
        {
            // At the origin looking along +z: the screen centre's ray runs straight down the z axis.
            Camera = new GameObject("Camera").AddComponent<Camera>();
            Raycaster = Camera.gameObject.AddComponent<PhysicsRaycaster>();
        }

        /// <summary>A unit box collider on the z axis at <paramref name="z"/>, logging its pointer events.</summary>
        public PointerLog Box(string name, float z, int layer = 0, List<string>? shared = null)
        {
            // The box is one unit deep, so its front face is at z - 0.5. Without a shared list,
            // the log keeps its own events. With one, several objects write to the same list under
            // their names, as in "far.click", which shows their order.
            var go = new GameObject(name) { layer = layer };
            go.transform.position = new Vector3(0f, 0f, z);
            go.AddComponent<BoxCollider>();
            var log = go.AddComponent<PointerLog>();
            return shared is null ? log : log.Into(shared);
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_tap_on_a_collider_raises_its_pointer_events_with_the_world_hit()
    {
        using var world = new World();
        var log = world.Box("crate", 10f);

        world.Ui.Tap(Centre);

        Assert.Equal(["enter", "down", "init", "up", "click", "exit"], log.Events);
        // The event data still holds the raycast of the press after the tap has ended.
        var press = log.LastData!.pointerPressRaycast;
        Assert.Same(log.gameObject, press.gameObject);
        Assert.Same(world.Raycaster, press.module);
        // The hit is on the front face, 10 - 0.5 = 9.5, and the normal points back at the camera.
        Assert.Equal(9.5f, press.worldPosition.Z, 3);
        Assert.Equal(new Vector3(0f, 0f, -1f), press.worldNormal);
        // Measured from the near plane, where the ray starts.
        Assert.Equal(9.5f - world.Camera.nearClipPlane, press.distance, 3);
    }

    [Fact]
    public void The_hover_pointer_enters_scrolls_and_leaves_a_collider()
    {
        using var world = new World();
        var log = world.Box("crate", 10f);

        world.Ui.MoveTo(Centre);
        // The second move to the same place must not raise another enter.
        world.Ui.MoveTo(Centre);
        Assert.Equal(["enter"], log.Events);
        Assert.True(world.Ui.EventSystem!.IsPointerOverGameObject());

        world.Ui.Host.Input.ScrollWheel(2f);
        world.Ui.Host.Step();
        Assert.Equal(["enter", "scroll"], log.Events);
        Assert.Equal(new Vector2(0f, 2f), log.ScrollDelta);

        // The ray near the screen's corner passes beside the box, so the pointer leaves it.
        world.Ui.MoveTo(new Vector2(5, 5));
        Assert.Equal(["enter", "scroll", "exit"], log.Events);
    }

    [Fact]
    public void Ui_in_front_of_an_object_takes_the_press()
    {
        using var world = new World();
        var box = world.Box("crate", 10f);
        // The image spans 100 to 300 on both axes and so covers the centre at 200, directly over
        // the box on screen.
        var button = world.Ui.Add<Image>("button", 100, 100, 200, 200).gameObject.AddComponent<PointerLog>();

        world.Ui.Tap(Centre);

        Assert.Equal(1, button.Count("click"));
        // The covered box must not even hear an enter, so the whole log is checked and not just
        // its clicks.
        Assert.Empty(box.Events);
    }

    [Fact]
    public void The_nearest_collider_wins_and_a_collider_passes_events_up_to_its_parents()
    {
        using var world = new World();
        var shared = new List<string>();
        world.Box("far", 10f, shared: shared);
        // The nearest collider is a child without a handler: its parent's handler takes the press.
        var cart = new GameObject("cart");
        cart.AddComponent<PointerLog>().Into(shared);
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(cart.transform, false);
        // Sets the world position after parenting. The wheel's front face is then at 4.5, ahead of
        // the far box at 9.5.
        wheel.transform.position = new Vector3(0f, 0f, 5f);
        wheel.AddComponent<BoxCollider>();

        world.Ui.Tap(Centre);

        // The far box writes to the same list, so an exact match also proves that it heard
        // nothing.
        Assert.Equal(["cart.enter", "cart.down", "cart.init", "cart.up", "cart.click", "cart.exit"], shared);
    }

    [Fact]
    public void The_camera_drawn_last_is_asked_first_whatever_the_distance()
    {
        using var world = new World();
        var shared = new List<string>();
        world.Box("near", 5f, layer: 8, shared: shared);
        world.Box("far", 10f, layer: 9, shared: shared);
        // Each camera sees just one of the boxes, so they never compete within a single raycast.
        // The order of the cameras has to decide, and the higher depth of the front camera must
        // beat the shorter distance.
        world.Camera.cullingMask = 1 << 8;
        var front = new GameObject("Front Camera").AddComponent<Camera>();
        front.depth = 1f;
        front.cullingMask = 1 << 9;
        front.gameObject.AddComponent<PhysicsRaycaster>();

        world.Ui.Tap(Centre);

        Assert.Contains("far.click", shared);
        Assert.DoesNotContain("near.click", shared);
    }

    /// <summary>
    /// Each value names one condition that is enough by itself to hide the box from the pointer. A
    /// new value needs a case in the switch, or the tap would hit the box.
    /// </summary>
    public enum Miss { CulledLayer, MaskedLayer, OutsideTheCameraRect, BeyondTheFarPlane, IgnoredTrigger, GlobalTriggerRuleOff, DisabledRaycaster }

    [Theory]
    [InlineData(Miss.CulledLayer)]
    [InlineData(Miss.MaskedLayer)]
    [InlineData(Miss.OutsideTheCameraRect)]
    [InlineData(Miss.BeyondTheFarPlane)]
    [InlineData(Miss.IgnoredTrigger)]
    [InlineData(Miss.GlobalTriggerRuleOff)]
    [InlineData(Miss.DisabledRaycaster)]
    public void A_collider_the_raycaster_must_not_see_takes_no_events(Miss miss)
    {
        using var world = new World();
        // Layer 8 gives the box a bit of its own, so a mask of ~(1 << 8) shuts out this layer and
        // lets the others through.
        var log = world.Box("crate", 10f, layer: 8);
        var collider = log.GetComponent<BoxCollider>()!;
        var tap = Centre;
        switch (miss)
        {
            case Miss.CulledLayer: world.Camera.cullingMask = ~(1 << 8); break;
            case Miss.MaskedLayer: world.Raycaster.eventMask = ~(1 << 8); break;
            case Miss.OutsideTheCameraRect:
                // The box stands where the ray through the tap would meet it, were the rectangle not checked.
                world.Camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
                // The camera's rectangle starts at 0.5 × 400 = 200, so a tap at x = 180 is 20
                // pixels outside it.
                tap = new Vector2(180f, 200f);
                log.transform.position = world.Camera.ScreenToWorldPoint(new Vector3(tap, 10f));
                break;
            // The box's front face is at 9.5, just past the new far plane at 9.
            case Miss.BeyondTheFarPlane: world.Camera.farClipPlane = 9f; break;
            case Miss.IgnoredTrigger:
                collider.isTrigger = true;
                world.Raycaster.queryTriggerInteraction = QueryTriggerInteraction.Ignore;
                break;
            case Miss.GlobalTriggerRuleOff:
                collider.isTrigger = true;
                // The raycaster's own trigger setting is left alone here, so the global rule
                // decides.
                Quorvel.Engine.Physics.queriesHitTriggers = false;
                break;
            case Miss.DisabledRaycaster: world.Raycaster.enabled = false; break;
        }

        world.Ui.Tap(tap);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_trigger_takes_events_when_the_raycaster_collides_with_triggers()
    {
        using var world = new World();
        var log = world.Box("zone", 10f);
        log.GetComponent<BoxCollider>()!.isTrigger = true;
        Quorvel.Engine.Physics.queriesHitTriggers = false;
        // The raycaster's own setting must override the global rule, which has just been turned
        // off.
        world.Raycaster.queryTriggerInteraction = QueryTriggerInteraction.Collide;

        world.Ui.Tap(Centre);

        Assert.Equal(1, log.Count("click"));
    }

    sealed class DropLog : Behaviour, IDropHandler
    {
        public GameObject? Dropped;
        /// <summary>
        /// Keeps the object being dragged, not the one under the pointer, so the test can tell
        /// where the drop came from.
        /// </summary>
        public void OnDrop(PointerEventData eventData) => Dropped = eventData.pointerDrag;
    }

    [Fact]
    public void A_drag_from_one_collider_drops_on_another()
    {
        using var world = new World();
        var dragged = world.Box("crate", 10f);
        var bin = new GameObject("bin");
        // Three units to the side, the bin spans x from 2.5 to 3.5 and is clear of the crate,
        // which ends at 0.5.
        bin.transform.position = new Vector3(3f, 0f, 10f);
        bin.AddComponent<BoxCollider>();
        var drop = bin.AddComponent<DropLog>();
        // Asks the camera for the bin's screen position, so the drag ends on it whatever the field
        // of view.
        var over = world.Camera.WorldToScreenPoint(bin.transform.position);

        world.Ui.Drag(Centre, new Vector2(over.X, over.Y), steps: 4);

        // Enter and exit depend on what the pointer crosses on its way, so they are left out. The
        // four drag events match the four steps.
        Assert.Equal(["down", "init", "begin", "drag", "drag", "drag", "drag", "up", "end"], dragged.Events.Where(e => e is not ("enter" or "exit")));
        Assert.Equal(0, dragged.Count("click"));
        Assert.Same(dragged.gameObject, drop.Dropped);
        // After the drop, the current raycast points at the bin, while the press raycast still
        // names the crate where the drag began.
        Assert.Same(bin, dragged.LastData!.pointerCurrentRaycast.gameObject);
        Assert.Same(dragged.gameObject, dragged.LastData.pointerPressRaycast.gameObject);
    }

    [Fact]
    public void An_object_destroyed_during_a_press_ends_the_press_quietly()
    {
        using var world = new World();
        var log = world.Box("rat", 10f);

        world.Ui.Press(Centre);
        EngineObject.Destroy(log.gameObject);
        // Lets a frame pass with the button still down, so the destruction takes effect in the
        // middle of the press.
        world.Ui.Host.Step();
        // Copies the list, because comparing the live list with itself later would pass whatever
        // was added.
        var heard = log.Events.ToList();
        world.Ui.MoveTo(Centre + new Vector2(30, 0));
        world.Ui.MoveTo(Centre + new Vector2(60, 0));
        world.Ui.Release();

        // Only the first three events are fixed. What the destruction itself may add isn't
        // prescribed, but nothing may follow it.
        Assert.Equal(["enter", "down", "init"], heard.Take(3));
        Assert.Equal(heard, log.Events);
        // The pointer goes on working for what is still there.
        var next = world.Box("next rat", 10f);
        world.Ui.Tap(Centre);
        Assert.Equal(1, next.Count("click"));
    }
}
