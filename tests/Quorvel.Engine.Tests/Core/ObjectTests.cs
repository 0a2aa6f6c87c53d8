/*
 * Checks game objects, components and transforms on a headless engine host: teardown, searches,
 * reparenting, cloning, messages and layers. xUnit builds a new instance of the class for each
 * test, so a test starts with its own host and an empty call log, and Dispose closes that host
 * afterwards. The log sits in the static Recorder.Log, where entries read as object name, dot,
 * callback. Tests of callbacks call Take to empty it just before the act they examine, then
 * compare what was added since.
 */
using System.Numerics;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Core;

public class ObjectTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    /// <summary>
    /// Recorder.Log is static and outlives a test, so it is replaced here to keep the entries of an
    /// earlier test out of this one.
    /// </summary>
    public ObjectTests() => Recorder.Log = new CallLog();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Objects_of_a_disposed_host_read_as_gone_without_their_callbacks_running()
    {
        // A second host is opened while the one in the field still runs, and the objects below
        // belong to it: they read as null once it is disposed. The using statement disposes it
        // again at the end of the test, so a repeated Dispose has to be harmless.
        using var other = EngineHost.CreateHeadless();
        var go = new GameObject("kept somewhere static");
        var recorder = go.AddComponent<Recorder>();
        var child = new GameObject("child");
        child.transform.SetParent(go.transform);
        EngineObject.DontDestroyOnLoad(go);
        // Drops what was recorded while the objects were set up, so the last assertion sees only
        // what the disposal adds.
        Recorder.Log.Take();

        other.Dispose();

        Assert.True(go == null);
        Assert.True(recorder == null);
        Assert.True(child == null);
        Assert.DoesNotContain(Recorder.Log.Take(), c => c.EndsWith("OnDestroy") || c.EndsWith("OnDisable"));
    }

    [Fact]
    public void A_destroyed_object_reads_as_null_only_after_the_end_of_its_frame_and_is_torn_down_once()
    {
        var go = new GameObject("x");
        go.AddComponent<Recorder>();
        var child = new GameObject("child");
        child.transform.SetParent(go.transform);
        var childRecorder = child.AddComponent<Recorder>();
        // Runs one whole frame first, so that start-up callbacks are recorded now and thrown away
        // by the Take below.
        _host.Step();
        Recorder.Log.Take();

        EngineObject.Destroy(go);
        // The second request in the same frame must not lead to a second teardown; if it did, the
        // trace at the end would hold repeated entries.
        EngineObject.Destroy(go);
        // Destroy only marks the object. It and its child still count as alive until the step
        // below finishes the frame.
        Assert.True(go != null);
        Assert.True((bool)childRecorder);
        _host.Step();

        Assert.True(go == null);
        Assert.False((bool)childRecorder);
        Assert.Null(GameObject.Find("x"));
        var trace = Recorder.Log.Take().Where(l => l.EndsWith("OnDisable") || l.EndsWith("OnDestroy")).ToArray();
        // The order matters as well as the count: the whole tree is disabled first, parent before
        // child, and only then does OnDestroy run in the same order.
        Assert.Equal(["x.OnDisable", "child.OnDisable", "x.OnDestroy", "child.OnDestroy"], trace);
    }

    [Fact]
    public void Find_by_path_from_the_roots_includes_inactive_objects()
    {
        var ui = new GameObject("UI");
        var canvas = new GameObject("Canvas");
        canvas.transform.SetParent(ui.transform);
        var booting = new GameObject("booting");
        booting.transform.SetParent(canvas.transform);
        booting.SetActive(false);

        // A path with slashes starts at a root and names each level on the way down, while a bare
        // name matches at any depth.
        Assert.Same(booting, GameObject.Find("UI/Canvas/booting"));
        Assert.Same(booting, GameObject.Find("booting"));
        Assert.Same(canvas, ui.transform.Find("Canvas")!.gameObject);
        // Both paths fail for a different reason: the first leaves out the Canvas level, the
        // second starts at an object that is not a root.
        Assert.Null(GameObject.Find("UI/booting"));
        Assert.Null(GameObject.Find("Canvas/booting"));
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents_with_inactive_ones_on_request()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        var deep = leaf.AddComponent<Recorder>();
        var top = root.AddComponent<Recorder>();
        // Switching off the middle object also makes leaf inactive in the tree, although leaf
        // itself was not touched, so the component on leaf counts as inactive below.
        mid.SetActive(false);

        Assert.Same(top, root.GetComponentInChildren<Recorder>());
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        // inactive objects on the way up are passed over
        Assert.Same(top, leaf.GetComponentInParent<Recorder>());
        // The search upwards begins at the object itself, so with inactive ones allowed it stops
        // at leaf's own component.
        Assert.Same(deep, leaf.GetComponentInParent<Recorder>(includeInactive: true));
        // The array runs from the object upwards, here [deep, top], so its last element is the
        // root's component.
        Assert.Same(top, leaf.GetComponentsInParent<Recorder>(includeInactive: true)[^1]);
        Assert.Same(leaf.transform, deep.GetComponent<Transform>());
    }

    [Fact]
    public void Transforms_keep_world_placement_on_reparent_only_when_asked()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);
        parent.localEulerAngles = new Vector3(0, 90, 0);

        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 2, 3);
        // Keeping the world placement means new local values are worked out from the parent: a
        // world scale of 1 under a parent scaled by 2 becomes 1 / 2 = 0.5.
        a.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), a.position);
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), a.localScale);

        var b = new GameObject("b").transform;
        b.localPosition = new Vector3(1, 0, 0);
        // The local values stay as they are and the world placement follows from the parent
        // instead.
        b.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), b.localPosition);
        // one unit along the parent's local x: rotated 90° about y (+x becomes -z), scaled 2, moved by 10
        AssertNear(new Vector3(10, 0, -2), b.position);
        AssertNear(new Vector3(0, 90, 0), b.eulerAngles);

        // The first child added has index 0, so b, added second, has index 1 until it is moved to
        // the front.
        Assert.Equal(1, b.GetSiblingIndex());
        b.SetAsFirstSibling();
        Assert.Same(b, parent.GetChild(0));
        Assert.Same(parent, b.root);
    }

    [Fact]
    public void A_parent_cannot_be_put_under_its_own_child()
    {
        using var log = new LogCapture();
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p);
        // This would close a loop in the tree. The call is refused with a logged error, not an
        // exception, and p stays a root.
        p.SetParent(c);
        Assert.Null(p.parent);
        Assert.True(log.Has("own descendant", LogType.Error));
    }

    /// <summary>
    /// Carries one case of each reference the clone test follows: to an object, to a component, in
    /// a list, inside a nested record, and to an object outside the cloned tree.
    /// </summary>
    public class Holder : Behaviour
    {
        public GameObject? target;
        public Holder? peer;
        public List<Transform> list = new();
        public Item item = new();
        public GameObject? outside;
        /// <summary>
        /// Not copied by a clone. The initial value 7 shows this: the source is set to 99, yet the
        /// clone has the 7 its own construction gave it.
        /// </summary>
        [NonSerialized] public int scratch = 7;
        /// <summary>
        /// Private but marked as serialized, so its value does travel to the clone, where the test
        /// reads it through Hidden.
        /// </summary>
        [Serialized] int _hidden;
        public int Hidden { get => _hidden; set => _hidden = value; }
    }

    /// <summary>
    /// A plain class, not an engine object, so a clone must get its own instance; sharing it would
    /// let a change in one copy show up in the other.
    /// </summary>
    [Serializable]
    public class Item
    {
        public Transform? where;
        public int count;
    }

    [Fact]
    public void A_clone_is_independent_and_its_inner_references_point_inside_the_clone()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(0, 5, 0);
        var h = root.AddComponent<Holder>();
        var ch = child.AddComponent<Holder>();
        h.target = child;
        h.peer = ch;
        h.list.Add(child.transform);
        h.item = new Item { where = child.transform, count = 3 };
        h.outside = outside;
        h.scratch = 99;
        h.Hidden = 5;
        root.layer = 8;
        root.tag = "Player";

        var clone = EngineObject.Instantiate(root);
        var ch2 = clone.transform.GetChild(0);
        var h2 = clone.GetComponent<Holder>()!;

        Assert.Equal("root(Clone)", clone.name);
        // References into the source tree are turned to the matching object in the clone.
        // Comparing with Same matters, as a reference left on the source child would carry the
        // same name and values.
        Assert.Same(ch2.gameObject, h2.target);
        Assert.Same(ch2.GetComponent<Holder>(), h2.peer);
        Assert.Same(ch2, Assert.Single(h2.list));
        Assert.NotSame(h.list, h2.list);
        Assert.Same(ch2, h2.item.where);
        Assert.NotSame(h.item, h2.item);
        Assert.Equal(3, h2.item.count);
        // The object is not part of the cloned tree and has no counterpart there, so the reference
        // is kept as it is.
        Assert.Same(outside, h2.outside);
        Assert.Equal(7, h2.scratch);
        Assert.Equal(5, h2.Hidden);
        Assert.Equal((8, "Player"), (clone.layer, clone.tag));
        AssertNear(new Vector3(0, 5, 0), ch2.localPosition);

        var under = new GameObject("under").transform;
        // Cloning straight under a parent keeps the local position of the source.
        var placed = EngineObject.Instantiate(child, under);
        Assert.Same(under, placed.transform.parent);
        AssertNear(new Vector3(0, 5, 0), placed.transform.localPosition);
    }

    [Fact]
    public void A_clone_wakes_its_components_and_an_inactive_source_gives_an_inactive_clone()
    {
        var src = new GameObject("s");
        src.AddComponent<Recorder>();
        Recorder.Log.Take();
        EngineObject.Instantiate(src);
        // No step lies between the clone and this check, so both callbacks have already run when
        // Instantiate returns, and under the clone's new name.
        Assert.Equal(["s(Clone).Awake", "s(Clone).OnEnable"], Recorder.Log.Take());

        src.SetActive(false);
        // Clears what switching the source off has recorded, leaving the log to the second clone.
        Recorder.Log.Take();
        var off = EngineObject.Instantiate(src);
        Assert.False(off.activeSelf);
        // An inactive clone gets no callback at all, not even Awake.
        Assert.Empty(Recorder.Log.Take());
    }

    /// <summary>
    /// Its methods are called by name, and Got keeps what arrived in order of arrival, with the
    /// argument itself for Hit.
    /// </summary>
    public class Receiver : Behaviour
    {
        public readonly List<object?> Got = new();
        public void Ping() => Got.Add("ping");
        public void Hit(int amount) => Got.Add(amount);
    }

    [Fact]
    public void Messages_reach_methods_by_name_and_a_required_receiver_reports_none()
    {
        using var log = new LogCapture();
        var go = new GameObject("m");
        var r = go.AddComponent<Receiver>();
        var child = new GameObject("c");
        child.transform.SetParent(go.transform);
        var rc = child.AddComponent<Receiver>();

        go.SendMessage("Ping");
        go.SendMessage("Hit", 4);
        // SendMessage stays on the object itself, while BroadcastMessage also goes down to the
        // children. That is why the child ends with a single "ping" and the parent with "ping", 4,
        // "ping".
        go.BroadcastMessage("Ping");
        go.SendMessage("Missing", null, SendMessageOptions.DontRequireReceiver);
        // Has to be checked before the next call, which does log an error: without the option, a
        // receiver is required.
        Assert.False(log.Has("no receiver"));
        go.SendMessage("Missing");

        Assert.Equal(["ping", 4, "ping"], r.Got);
        Assert.Equal(["ping"], rc.Got);
        Assert.True(log.Has("SendMessage Missing has no receiver!", LogType.Error));
    }

    [Fact]
    public void Layers_resolve_by_name_and_number()
    {
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal("Bullet", LayerMask.LayerToName(LayerMask.NameToLayer("Bullet")));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // A mask has one bit per layer number, so Default, at number 0, adds 1 << 0 = 1. An
        // unknown name gives -1, as above, which is no valid bit position.
        Assert.Equal((1 << 0) | (1 << LayerMask.NameToLayer("Wall")), LayerMask.GetMask("Default", "Wall"));
    }

    /// <summary>
    /// Compares by distance, since turning and scaling in single precision leave small rounding
    /// errors that exact equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
