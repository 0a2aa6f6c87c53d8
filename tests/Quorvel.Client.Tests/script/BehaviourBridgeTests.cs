/*
 * Checks that script bridges, components which forward engine events to Lua functions, call the
 * right slot with the entity table and the event's arguments. Most tests run a script that binds a
 * bridge to a named object, fetch that bridge from C#, and then call its event methods directly or
 * step the host so that the engine raises them. The slots print what they receive, and Step and
 * During return the plain log lines added meanwhile, so the expected lists also prove order and
 * absence. The last tests cover failing slots, bad bindings and a script environment that is
 * disposed while its objects live on.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client.Tests.script;

/// <summary>Bridges bound from scripts with an entity table and slot functions, driven by engine events.</summary>
public sealed class BehaviourBridgeTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public BehaviourBridgeTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose()
    {
        // The delegate is static and outlives the test: left returning true, it would suppress
        // clicks in tests that run later.
        LuaBridgeClick3D.CameraDragging = static () => false;
        _bed.Dispose();
    }

    /// <summary>
    /// Returns only ordinary log lines, which is where print arrives; warnings and errors are
    /// filtered out and must be checked separately. A frame lasts 0.125 s, which a float holds
    /// exactly, so a printed delta time compares as text.
    /// </summary>
    List<string> Step(int frames = 1)
    {
        int before = _bed.Log.Lines.Count;
        _bed.Host.Step(frames, 0.125f);
        return _bed.Log.Lines.Skip(before).Where(l => l.Type == LogType.Log).Select(l => l.Message).ToList();
    }

    /// <summary>
    /// Collects lines like Step but advances no frame itself, so what it returns was caused
    /// directly by the action.
    /// </summary>
    List<string> During(Action act)
    {
        int before = _bed.Log.Lines.Count;
        act();
        return _bed.Log.Lines.Skip(before).Where(l => l.Type == LogType.Log).Select(l => l.Message).ToList();
    }

    static PointerEventData At(float x, float y) => new(EventSystem.current) { position = new Vector2(x, y) };

    /// <summary>
    /// The object must already have been created under this name; if it is missing, the lookup ends
    /// in a null reference exception.
    /// </summary>
    T Bound<T>(string objectName) where T : LuaBridgeBase => GameObject.Find(objectName)!.GetComponent<T>()!;

    [Fact]
    public void A_click3d_bridge_with_only_start_and_click_slots_calls_them_and_ignores_every_other_event()
    {
        _bed.Run("""
            local entity = { name = 'stall' }
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Click3D, CS.GameObject('stall'), entity, {
              [CS.BehaviourFunc.Start] = function(e) print('start', e.name) end,
              [CS.BehaviourFunc.OnPointerClick] = function(e, evt) print('click', e.name, evt.position.X) end,
            })
            """);
        // Binding alone does not run the Start slot; it takes the first frame.
        Assert.Equal(["start\tstall"], Step());

        var bridge = Bound<LuaBridgeClick3D>("stall");
        // Down, up, the attribute write and the track change have no slot here and must pass
        // without a line or an error. The pointer moves only from (100, 200) to (103, 201), near
        // enough to count as a click.
        var lines = During(() =>
        {
            bridge.OnPointerDown(At(100, 200));
            bridge.OnPointerUp(At(103, 201));
            bridge.OnPointerClick(At(103, 201));
            bridge.SetEntityAttr("HP", 0, 5);
            bridge.MoveTrackChange("left", 1);
        });
        Assert.Equal(["click\tstall\t103.0"], lines);
        // The 5 written above is not kept by the bridge: with no slot to answer, the read gives 0.
        Assert.Equal(0f, bridge.GetEntityAttr("HP", 0));
        // The press position is recorded even without a down slot, and it is where the pointer
        // went down, not where it was released.
        Assert.Equal(new Vector3(100, 200, 0), bridge.pressPos);
    }

    [Theory]
    [InlineData(150f, false)]   // moved past the drag threshold
    [InlineData(101f, true)]    // within it, but the camera is being dragged
    public void A_click_after_moving_too_far_or_during_a_camera_drag_reaches_down_and_up_but_not_click(float upX, bool cameraDrag)
    {
        _bed.Run("""
            local function say(what) return function(e, evt) print(what, e.id) end end
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.AnimatorEvent, CS.GameObject('hero'), { id = 4 }, {
              [CS.BehaviourFunc.OnPointerDown] = say('down'), [CS.BehaviourFunc.OnPointerUp] = say('up'),
              [CS.BehaviourFunc.OnPointerClick] = say('click'),
            })
            """);
        LuaBridgeClick3D.CameraDragging = () => cameraDrag;
        var bridge = Bound<LuaBridgeAnimatorEvent>("hero");
        // The first case moves 50 pixels with no camera drag, the second only 1 pixel during one,
        // so each condition is shown to block the click by itself.
        var lines = During(() =>
        {
            bridge.OnPointerDown(At(100, 100));
            bridge.OnPointerUp(At(upX, 100));
            bridge.OnPointerClick(At(upX, 100));
        });
        Assert.Equal(["down\t4", "up\t4"], lines);
    }

    [Fact]
    public void Every_slot_of_the_frame_application_drag_and_press_bridges_gets_its_arguments()
    {
        // The update slot runs every frame, so the global flag lets it print only once; otherwise
        // its lines would mix with those of the later step.
        _bed.Run("""
            local F = CS.BehaviourFunc
            local function say(what) return function(e, a) print(what, e.tag, tostring(a)) end end
            local app = CS.GameObject('app')
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Application, app, { tag = 'app' }, {
              [F.Update] = function(e, dt) if not printed then printed = true print('update', e.tag, dt) end end,
              [F.OnApplicationFocus] = say('focus'), [F.OnApplicationPause] = say('pause'), [F.OnApplicationQuit] = say('quit'),
              [F.OnDestroy] = say('destroy'),
            })
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.DragableUI, CS.GameObject('panel'), { tag = 'ui' }, {
              [F.OnBeginDrag] = say('begin'), [F.OnDrag] = say('drag'), [F.OnEndDrag] = say('end'),
            })
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.PressUI, CS.GameObject('button'), { tag = 'press' }, {
              [F.OnPointerDown] = say('down'), [F.OnPointerUp] = say('up'),
              [F.OnGetEntityAttr] = function(e, code, offset) return code == 'HP' and 42.5 or offset end,
            })
            """);
        Assert.Equal(["update\tapp\t0.125"], Step());

        var app = GameObject.Find("app")!;
        var ui = Bound<LuaBridgeDragableUI>("panel");
        var press = Bound<LuaBridgePressUI>("button");
        var evt = At(1, 2);
        var lines = During(() =>
        {
            // Focus and pause reach the slots inside the call, with no frame stepped in between.
            _bed.Host.SetFocus(false);
            _bed.Host.SetPause(true);
            ui.OnBeginDrag(evt);
            ui.OnDrag(evt);
            ui.OnEndDrag(evt);
            press.OnPointerDown(evt);
            press.OnPointerUp(evt);
        });
        // Lua's tostring of the event gives the same text as C# string concatenation, so a match
        // shows that the event itself was passed on.
        Assert.Equal(["focus\tapp\tfalse", "pause\tapp\ttrue", "begin\tui\t" + evt, "drag\tui\t" + evt, "end\tui\t" + evt,
            "down\tpress\t" + evt, "up\tpress\t" + evt], lines);
        // The slot's return value becomes the result: HP is answered with 42.5, while ATK gets
        // back the offset of 3 that was passed in.
        Assert.Equal(42.5f, press.GetEntityAttr("HP", 0));
        Assert.Equal(3f, press.GetEntityAttr("ATK", 3));

        EngineObject.Destroy(app);
        // Destruction takes effect in the next frame, not in the Destroy call. The slot gets no
        // argument beyond the entity, hence nil.
        Assert.Equal(["destroy\tapp\tnil"], Step());
    }

    [Fact]
    public void A_collision_bridge_forwards_a_trigger_entered_and_a_collision_begun_from_the_physics_step()
    {
        // The gate is a trigger at the origin and the wall a solid box at x = 10, both with a
        // rigidbody; the ball has only a collider and starts 5 units above the gate, clear of
        // both.
        _bed.Run("""
            local F = CS.BehaviourFunc
            local gate = CS.GameObject('gate')
            local trigger = gate:AddComponent(CS.SphereCollider)
            trigger.isTrigger = true
            gate:AddComponent(CS.Rigidbody).isKinematic = true
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Collision, gate, { id = 1 }, {
              [F.OnTriggerEnter] = function(e, other) print('trigger', e.id, other.name) end,
            })
            local wall = CS.GameObject('wall')
            wall:AddComponent(CS.BoxCollider)
            local body = wall:AddComponent(CS.Rigidbody)
            body.useGravity = false
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Collision, wall, { id = 2 }, {
              [F.OnCollisionEnter] = function(e, c) print('collision', e.id, c.gameObject.name) end,
            })
            wall.transform.position = CS.Vector3(10, 0, 0)
            local ball = CS.GameObject('ball')
            ball:AddComponent(CS.SphereCollider)
            ball.transform.position = CS.Vector3(0, 5, 0)
            """);
        // These frames run with the ball apart from both objects, so that each later overlap
        // counts as newly entered.
        Step(2);
        var ball = GameObject.Find("ball")!;
        ball.transform.position = Vector3.Zero;
        var lines = Step(2);
        ball.transform.position = new Vector3(10, 0, 0);
        lines.AddRange(Step(2));
        // Only the presence of each line is checked, so further contact lines in the same frames
        // would not fail the test.
        Assert.Contains("trigger\t1\tball", lines);
        Assert.Contains("collision\t2\tball", lines);
    }

    [Fact]
    public void Animation_events_make_the_effect_under_the_named_reference_play_the_sound_and_report_both()
    {
        File.WriteAllText(Path.Combine(_bed.Root, "swing.prefab"), """
            { "version": 1, "objects": [ { "name": "swing", "components": [ { "type": "ParticleSystem", "fields": {
              "_main": { "duration": 0.2, "loop": false, "startLifetime": { "constant": 0.3 } } } } ] } ] }
            """);
        var config = ConfigAsset.CreateInstance<EffectConfig>();
        config.name = "swing";
        config.prefab = Resources.Load<GameObject>("swing");
        var sound = ConfigAsset.CreateInstance<AudioConfig>();
        sound.name = "whoosh";
        _bed.Run("""
            local F = CS.BehaviourFunc
            local hero = CS.GameObject('hero')
            local hand = CS.GameObject('hand')
            hand.transform:SetParent(hero.transform, false)
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.AnimatorEvent, hero, { id = 8 }, {
              [F.OnAnimationEvent] = function(e, evt) print('event', e.id, evt.stringParameter) end,
              [F.OnAnimationEffect] = function(e, fx) print('effect', e.id, fx.transform.parent.name, fx.gid > 0) end,
              [F.OnAnimationSound] = function(e, id) print('sound', e.id, id >= 0) end,
            })
            """);
        var hero = GameObject.Find("hero")!;
        // The two arrays are parallel: the name at an index stands for the object at the same
        // index, so "hand" leads to the child transform.
        var refs = hero.AddComponent<ReferObjects>();
        refs.names = ["hand"];
        refs.monos = [GameObject.Find("hero/hand")!.transform];
        var bridge = hero.GetComponent<LuaBridgeAnimatorEvent>()!;
        var lines = During(() =>
        {
            bridge.OnAnimationEvent(new AnimationEvent { stringParameter = "step" });
            bridge.OnAnimationEffect(new AnimationEvent { objectReferenceParameter = config, stringParameter = "hand" });
            bridge.OnAnimationSound(new AnimationEvent { objectReferenceParameter = sound });
            // A sound in place of an effect configuration must not reach the slot; it leaves only
            // the error checked at the end.
            bridge.OnAnimationEffect(new AnimationEvent { objectReferenceParameter = sound });
        });
        Assert.Equal(["event\t8\tstep", "effect\t8\thand\ttrue", "sound\t8\ttrue"], lines);
        Assert.Contains("LuaBridgeAnimatorEvent.OnAnimationEffect on hero: the event carries no effect configuration", _bed.Errors);
    }

    [Theory]
    [InlineData(1, 0f, false)]   // vibrates instead
    [InlineData(0, 0f, true)]    // shakes for 0.2 s
    public void A_camera_shake_event_shakes_the_main_camera_and_puts_it_back_or_vibrates_instead(int intParameter, float seconds, bool shakes)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var home = new Vector3(1, 2, -10);
        cam.transform.position = home;
        // The slot table is empty because the shake is done by the bridge itself and needs no
        // script function.
        _bed.Run("CS.LuaBridgeBase.Bind(CS.LuaBridgeType.AnimatorEvent, CS.GameObject('boss'), {}, {})");
        var bridge = GameObject.Find("boss")!.GetComponent<LuaBridgeAnimatorEvent>()!;
        bridge.OnPlayCameraShake(new AnimationEvent { intParameter = intParameter, floatParameter = seconds });
        bool moved = false;
        // Twelve frames of 1/60 s cover the 0.2 s that a shake lasts when the event gives 0
        // seconds. Any single frame away from home counts, since the camera may pass through it
        // while shaking.
        for (int i = 0; i < 12; i++)
        {
            _bed.Host.Step(1f / 60f);
            moved |= cam.transform.position != home;
        }
        Assert.Equal(shakes, moved);
        // Another 0.1 s lets the shake finish; the camera must then be back at exactly its old
        // position, not merely near it.
        _bed.Host.Step(6, 1f / 60f);
        Assert.Equal(home, cam.transform.position);
    }

    [Fact]
    public void Relays_pass_clicks_to_a_receiver_and_a_listener_turns_ui_events_into_callbacks()
    {
        // Asking for the listener a second time must return the existing component, or callbacks
        // set on the first one would be lost.
        var setup = _bed.Run("""
            local panel = CS.GameObject('panel')
            local listener = CS.EventTriggerListener.Get(panel)
            listener.onClick = function(evt, go) print('clicked', go.name, evt.position.X) end
            listener.onEnter = function(evt, go) print('entered', go.name) end
            print('same', CS.EventTriggerListener.Get(panel) == listener)
            local stall = CS.GameObject('stall')
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.PressUI, stall, {}, {
              [CS.BehaviourFunc.OnPointerDown] = function(e, evt) print('relayed down', evt.position.Y) end,
            })
            CS.GameObject('sign'):AddComponent(CS.PointerClickSender).receiver = stall
            """);
        Assert.Equal(["same\ttrue"], setup);
        var listener = GameObject.Find("panel")!.GetComponent<EventTriggerListener>()!;
        var sender = GameObject.Find("sign")!.GetComponent<PointerClickSender>()!;
        // The exit event has no callback and must stay silent. The sender has no slots of its own:
        // its down event is printed by the bridge on the receiver, stall.
        var lines = During(() =>
        {
            listener.OnPointerEnter(At(1, 1));
            listener.OnPointerClick(At(7, 1));
            listener.OnPointerExit(At(1, 1));
            sender.OnPointerDown(At(0, 9));
        });
        Assert.Equal(["entered\tpanel", "clicked\tpanel\t7.0", "relayed down\t9.0"], lines);
    }

    [Fact]
    public void A_3d_drag_reports_the_first_touch_every_frame_between_down_and_up_and_a_long_press_times_out()
    {
        _bed.Run("""
            local F = CS.BehaviourFunc
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Dragable3D, CS.GameObject('crate'), {}, {
              [F.OnBeginDrag] = function(e) print('begin') end,
              [F.OnDrag] = function(e, at) print('drag', at.X, at.Y) end,
              [F.OnEndDrag] = function(e) print('end') end,
            })
            """);
        var drag = Bound<LuaBridgeDragable3D>("crate");
        var lines = During(() =>
        {
            drag.OnPointerDown(At(0, 0));
            // The drag position comes from the first touch and not from the pointer event, so (30,
            // 40) is expected although the pointer went down at (0, 0).
            _bed.Host.Input.SetTouches(new Touch { position = new Vector2(30, 40), phase = TouchPhase.Moved });
            _bed.Host.Step(2, 0.125f);
            drag.OnPointerUp(At(0, 0));
            // One more frame after the release, with the touch still present, shows that dragging
            // has stopped: the list has two drag lines, one for each earlier frame.
            _bed.Host.Step(0.125f);
            _bed.Host.Input.SetTouches();
        });
        Assert.Equal(["begin", "drag\t30.0\t40.0", "drag\t30.0\t40.0", "end"], lines);
        Assert.False(drag.isDraging);

        var press = new GameObject("hold").AddComponent<LuaBridgePressUI>();
        press.LongPress(true);
        // After 3 frames, or 0.375 s, the press is still running; after 5, or 0.625 s, it has
        // timed out, so the limit lies between the two.
        _bed.Host.Step(3, 0.125f);
        Assert.True(press.bStart);
        _bed.Host.Step(2, 0.125f);
        Assert.False(press.bStart);
    }

    [Fact]
    public void The_world_point_under_the_screen_point_lies_at_the_depth_of_the_given_position()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var drag = new GameObject("crate").AddComponent<LuaBridgeDragable3D>();
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // The centre of the screen lies on the camera's axis, x = 0 and y = 0. Only the depth is
        // taken from the given position, so (3, 4, 5) yields (0, 0, 5); the small tolerance allows
        // for rounding in the projection.
        var p = drag.ScreenPointToWorldPoint(centre, new Vector3(3, 4, 5));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), p) < 1e-3f, p.ToString());
    }

    [Fact]
    public void A_raising_slot_is_logged_with_its_traceback_and_the_other_slots_keep_working()
    {
        _bed.Run("""
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.PressUI, CS.GameObject('button'), {}, {
              [CS.BehaviourFunc.OnPointerDown] = function(e) error('down failed') end,
              [CS.BehaviourFunc.OnPointerUp] = function(e) print('up still works') end,
            })
            """);
        var press = Bound<LuaBridgePressUI>("button");
        // The failing slot is called again after the working one, to show that an error neither
        // unbinds it nor disturbs its neighbour: two failures must be logged.
        var lines = During(() =>
        {
            press.OnPointerDown(At(0, 0));
            press.OnPointerUp(At(0, 0));
            press.OnPointerDown(At(0, 0));
        });
        Assert.Equal(["up still works"], lines);
        Assert.Equal(2, _bed.Errors.Count(e => e.Contains("down failed") && e.Contains("stack traceback")));
    }

    [Fact]
    public void Binding_without_a_table_leaves_the_bridge_inert_an_unknown_type_is_a_script_error_and_a_dead_environment_quiets_it()
    {
        // A nil entity still yields a bridge, but its slot is not called and an error is logged.
        // An unknown type raises instead, which pcall turns into false and a message. The third
        // bridge is bound properly and is the one that outlives the environment below.
        var lines = _bed.Run("""
            local b = CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Application, CS.GameObject('inert'), nil, { [2] = function() print('never') end })
            print('inert', b ~= nil)
            local ok, err = pcall(CS.LuaBridgeBase.Bind, 42, CS.GameObject('x'), {}, {})
            print(ok, err)
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Application, CS.GameObject('ticking'), {}, { [2] = function() end })
            """);
        Assert.Equal("inert\ttrue", lines[0]);
        Assert.StartsWith("false\t", lines[1]);
        Assert.Contains("unknown bridge type 42", lines[1]);
        Assert.Contains("LuaComponent.Initilize: initilize with nil lua table", _bed.Errors);
        Assert.Empty(Step());

        // The environment goes away (a restart) while the objects live on.
        Game.DisposeLuaEnv();
        int before = _bed.Log.Lines.Count;
        // Several frames are run so that a bridge which complained in each one would be caught:
        // exactly one message about the lost table is allowed.
        _bed.Host.Step(5, 0.125f);
        // Lines of every log type are taken here, unlike in Step, because the message about the
        // lost table need not be an ordinary log line.
        var after = _bed.Log.Lines.Skip(before).Select(l => l.Message).ToList();
        Assert.Single(after, m => m.Contains("LuaBridge ticking: its script table is gone"));
        Assert.DoesNotContain(after, m => m.Contains("after disposal", StringComparison.OrdinalIgnoreCase));
    }
}
