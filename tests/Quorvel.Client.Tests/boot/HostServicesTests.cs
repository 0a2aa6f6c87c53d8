/*
 * Checks the services the host relies on: the main thread callback queue, the coroutine runner,
 * the singleton registry, and the helpers for layers and destroyed objects. Their state is static
 * and outlives an engine host, so the constructor empties the singleton maps and Dispose drops the
 * coroutine runner before closing the host. Queued callbacks run when a test calls DoAction, and
 * coroutines go on when it steps the host.
 */
using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.boot;

public class HostServicesTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    // The registry is static: singletons another test's world made must not stand in for this world's.
    public HostServicesTests()
    {
        SingletonMng.map.Clear();
        SingletonMng.mapDontDestroy.Clear();
    }

    public void Dispose()
    {
        CoroutineHelper.Destroy();
        _host.Dispose();
    }

    [Fact]
    public void Queued_callbacks_run_at_the_next_tick_in_order_and_work_queued_meanwhile_waits()
    {
        var order = new List<string>();
        CallbackHelp.CallOnMainThread(() =>
        {
            order.Add("a");
            // Queued while the batch is running, so it belongs to the next one: the first DoAction
            // gives a and b, the second adds late. In between, the flag reports that work is left.
            CallbackHelp.CallOnMainThread(() => order.Add("late"));
        });
        CallbackHelp.CallOnMainThread(() => order.Add("b"));
        Assert.Equal([], order);

        CallbackHelp.DoAction();
        Assert.Equal(["a", "b"], order);
        Assert.False(CallbackHelp.noActionQueueToExecuteUpdateFunc);
        CallbackHelp.DoAction();
        Assert.Equal(["a", "b", "late"], order);
        Assert.True(CallbackHelp.noActionQueueToExecuteUpdateFunc);
    }

    [Fact]
    public void Callbacks_from_many_threads_all_arrive_and_a_raising_one_drops_the_rest_of_its_batch()
    {
        int count = 0;
        // Only the queueing is parallel. The increments run one after another inside DoAction on
        // this thread, so a total below 1000 would mean lost entries.
        Parallel.For(0, 1000, _ => CallbackHelp.CallOnMainThread(() => count++));
        CallbackHelp.DoAction();
        Assert.Equal(1000, count);

        var ran = new List<int>();
        CallbackHelp.CallOnMainThread(() => ran.Add(1));
        CallbackHelp.CallOnMainThread(() => throw new InvalidOperationException("boom"));
        CallbackHelp.CallOnMainThread(() => ran.Add(3));
        // The exception leaves DoAction after 1 has run, and 3 is dropped, not kept for later. The
        // queue stays usable, so the next batch adds 4.
        Assert.Throws<InvalidOperationException>(CallbackHelp.DoAction);
        CallbackHelp.CallOnMainThread(() => ran.Add(4));
        CallbackHelp.DoAction();
        Assert.Equal([1, 4], ran);
    }

    /// <summary>
    /// Records its tag each time it is resumed and never ends by itself, so the length of the list
    /// tells how often it ran.
    /// </summary>
    IEnumerator Tick(List<int> into, int tag)
    {
        while (true)
        {
            into.Add(tag);
            yield return null;
        }
    }

    [Fact]
    public void The_runner_survives_scene_loads_and_after_destroy_a_new_one_is_made()
    {
        SceneManager.RegisterScene("Other", _ => { });
        var seen = new List<int>();
        var handle = CoroutineHelper.Run(Tick(seen, 1))!;
        var first = CoroutineHelper._this!;
        Assert.Equal("COROUTINES", first.gameObject.name);
        Assert.Equal(HideFlags.HideAndDontSave, first.gameObject.hideFlags);
        Assert.Equal((int)HideFlags.HideAndDontSave, 61);

        SceneManager.LoadScene("Other");
        _host.Step(2);
        Assert.True(first != null);
        // One entry comes from Run itself, which goes as far as the first yield at once, and one
        // from each of the two frames after the scene load.
        Assert.Equal([1, 1, 1], seen);

        CoroutineHelper.StopCoroutine(handle);
        Assert.True(handle.IsDone);
        CoroutineHelper.Run(Tick(seen, 2));
        CoroutineHelper.Destroy();
        _host.Step();
        // Tag 2 appears only once, from its Run call: Destroy stopped it before the next frame.
        Assert.Equal([1, 1, 1, 2], seen);
        Assert.True(first != null, "the old runner object stays");

        CoroutineHelper.Run(Tick(seen, 3));
        Assert.NotSame(first, CoroutineHelper._this);
    }

    /// <summary>
    /// Counts its initialisations, so the test can tell that a second GetMono does not repeat
    /// SingletonInit.
    /// </summary>
    public sealed class Service : Behaviour, ISingleton
    {
        public int Inits;
        public void SingletonInit() => Inits++;
    }

    public sealed class Keeper : Behaviour, ISingleton
    {
        public void SingletonInit() { }
    }

    [Fact]
    public void Singletons_are_made_once_under_the_registry_and_rebuilt_after_its_teardown()
    {
        var a = SingletonMng.GetMono<Service>();
        Assert.Same(a, SingletonMng.GetMono<Service>());
        Assert.Equal(1, a.Inits);
        var registry = GameObject.Find("SingletonMng")!;
        Assert.Same(registry.transform, a.transform.parent);
        Assert.Equal(1, registry.transform.childCount);
        Assert.Equal(nameof(Service), a.gameObject.name);
        Assert.Same(SceneManager.persistentScene, registry.scene);
        // The type is already registered, so pushing a second instance is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => SingletonMng.PushMono(new GameObject("x").AddComponent<Service>()));

        var keeper = SingletonMng.GetMonoDontDestroy<Keeper>();
        int destroyed = 0;
        SingletonMng.OnSingtonMngDestroy += () => destroyed++;
        // The teardown raises its event and forgets the ordinary singletons, while those made
        // through GetMonoDontDestroy stay. The next GetMono therefore builds a new Service, but
        // the Keeper is the same object as before.
        SingletonMng.Destroy();
        _host.Step();
        Assert.Equal(1, destroyed);
        Assert.False(SingletonMng.Contains<Service>());
        Assert.Same(keeper, SingletonMng.GetMonoDontDestroy<Keeper>());
        Assert.NotSame(a, SingletonMng.GetMono<Service>());
    }

    [Fact]
    public void SetLayer_skips_inactive_descendants_and_IsNull_sees_destroyed_objects()
    {
        var root = new GameObject("root");
        var on = new GameObject("on");
        on.transform.SetParent(root.transform);
        var off = new GameObject("off");
        off.transform.SetParent(root.transform);
        off.SetActive(false);
        EngineHelper.SetLayer(root, 9);
        // The inactive child keeps layer 0, so an object that is activated later has to be given
        // its layer separately.
        Assert.Equal((9, 9, 0), (root.layer, on.layer, off.layer));

        Assert.True(((object?)null).IsNull());
        Assert.False(root.IsNull());
        EngineObject.Destroy(root);
        _host.Step();
        // The variable still refers to the object; IsNull reports true because the engine has
        // destroyed it.
        Assert.True(root.IsNull());
    }
}
