/*
 * Pins down the order in which the engine calls component callbacks. Make attaches a Recorder to a
 * new object, the callbacks end up in the static Recorder.Log, and a test compares Log.Take(),
 * which also empties the log, with an exact list. One Step is one frame, in which Start comes
 * before Update and LateUpdate. Because the log is static, the constructor replaces it before each
 * test.
 */
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Core;

public class LifecycleOrderTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public LifecycleOrderTests() => Recorder.Log = new CallLog();

    public void Dispose() => _host.Dispose();

    static Recorder Make(string name, bool active = true)
    {
        var go = new GameObject(name);
        // Switched off before the component is added, as adding one to an active object calls
        // Awake and OnEnable at once.
        if (!active)
            go.SetActive(false);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Created_active_object_wakes_and_enables_at_once_then_starts_before_its_first_update()
    {
        Make("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Log.Take());
        _host.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Recorder.Log.Take());
        _host.Step();
        Assert.Equal(["a.Update", "a.LateUpdate"], Recorder.Log.Take());
    }

    /// <summary>
    /// The object a updates before b, so a b switched off by a loses its Update in that same frame,
    /// while a b created or activated there wakes at once but waits for frame 3 to start and
    /// update.
    /// </summary>
    public static TheoryData<string, string[], string[]> MidFrameCases => new()
    {
        // what "a" does during its Update in frame 2, the trace of frame 2, the trace of frame 3
        { "create", ["a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"], ["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"] },
        { "activate", ["a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"], ["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"] },
        { "deactivate", ["a.Update", "b.OnDisable", "a.LateUpdate"], ["a.Update", "a.LateUpdate"] },
        // a destroyed object lives to the end of its frame, then is disabled and destroyed
        { "destroy", ["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy"], ["a.Update", "a.LateUpdate"] },
        { "disable", ["a.Update", "b.OnDisable", "a.LateUpdate"], ["a.Update", "a.LateUpdate"] },
    };

    [Theory]
    [MemberData(nameof(MidFrameCases))]
    public void Changes_made_in_the_middle_of_a_frame_take_effect_in_a_fixed_order(string action, string[] frame2, string[] frame3)
    {
        var a = Make("a");
        // Stays null for create, where the hook makes b itself. In the other cases b is made after
        // a, which fixes its place in the order.
        Recorder? b = action switch
        {
            "activate" => Make("b", active: false),
            "deactivate" or "destroy" or "disable" => Make("b"),
            _ => null,
        };
        _host.Step();
        Recorder.Log.Take();

        a.OnHook = (self, hook) =>
        {
            // Lets the action run once. Without the frame test, create would add another b in
            // frame 3; without the hook test, also in LateUpdate.
            if (hook != "Update" || Time.frameCount != 2)
                return;
            switch (action)
            {
                case "create": Make("b"); break;
                case "activate": b!.gameObject.SetActive(true); break;
                case "deactivate": b!.gameObject.SetActive(false); break;
                case "destroy": EngineObject.Destroy(b!.gameObject); break;
                case "disable": b!.enabled = false; break;
            }
        };
        _host.Step();
        Assert.Equal(frame2, Recorder.Log.Take());
        _host.Step();
        Assert.Equal(frame3, Recorder.Log.Take());
    }

    [Fact]
    public void Inactive_object_wakes_only_when_first_activated_and_children_follow_their_parent()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        parent.AddComponent<Recorder>();
        var child = new GameObject("c");
        // Parented before its component is added, so the child is already inactive through its
        // parent and does not wake.
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Log.Take());
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], Recorder.Log.Take());
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Recorder.Log.Take());
        // Awake ran at the first activation and is not repeated; only OnEnable follows each later
        // one.
        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], Recorder.Log.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var a = Make("a");
        // OnEnable has already run inside Make, so this logs OnDisable, and Start stays pending
        // until the step after the component is enabled again.
        a.enabled = false;
        _host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], Recorder.Log.Take());
        a.enabled = true;
        _host.Step();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Recorder.Log.Take());
    }

    [Fact]
    public void Focus_pause_and_quit_reach_every_live_component()
    {
        Make("a");
        Make("b");
        Recorder.Log.Take();
        _host.SetFocus(false);
        _host.SetPause(true);
        _host.Shutdown();
        // The second call must add nothing: the trace holds one Quit for each component. No frame
        // has run, so these callbacks do not wait for Start.
        _host.Shutdown();
        Assert.Equal(["a.Focus(False)", "b.Focus(False)", "a.Pause(True)", "b.Pause(True)", "a.Quit", "b.Quit"], Recorder.Log.Take());
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        // Made before a, so its exception comes ahead of a.Update and would prevent that call if
        // it ended the frame.
        new GameObject("t").AddComponent<Thrower>();
        Make("a");
        _host.Step();
        Assert.Contains("a.Update", Recorder.Log.Take());
        Assert.True(log.Has("boom", LogType.Exception));
    }
}
