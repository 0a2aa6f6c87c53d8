/*
 * Checks when coroutines start, resume and stop, measured in frames of a headless host. Test
 * routines append to a shared trace, often with the frame number, and the tests step the host by
 * hand and compare the trace. xUnit builds a new instance of the class for each test, so the host,
 * its frame count and the trace start afresh, and Dispose closes the host afterwards. A routine
 * begun with StartCoroutine runs at once up to its first yield, which is why entries can appear
 * before any step.
 */
using System.Collections;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Routines;

public class RoutineTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly List<string> _trace = new();

    public void Dispose() => _host.Dispose();

    sealed class Runner : Behaviour
    {
        /// <summary>
        /// Must be set before the host's first step after the object is made, because Start reads
        /// it then; left null, Start does nothing.
        /// </summary>
        public Func<Runner, IEnumerator>? OnStart;
        protected internal override void Start()
        {
            if (OnStart is not null)
                StartCoroutine(OnStart(this));
        }
    }

    Runner MakeRunner() => new GameObject("r").AddComponent<Runner>();

    string Mark(string what) => $"{what}@{Time.frameCount}";

    [Fact]
    public void A_routine_started_in_the_first_frame_callback_runs_to_its_first_wait_inside_the_call()
    {
        var r = MakeRunner();
        r.OnStart = _ => Steps();
        IEnumerator Steps()
        {
            _trace.Add(Mark("begin"));
            yield return null;
            _trace.Add(Mark("next"));
            yield return WaitForEndOfFrame.Instance;
            _trace.Add(Mark("end-of-frame"));
            // This wait begins in frame 2. The 29 steps of 1/60 s add up to about 0.483 s, so it
            // is still unmet in frame 31 and ends in frame 32.
            yield return new WaitForSeconds(0.5f);
            _trace.Add(Mark("half-second"));
        }
        _host.Step();
        Assert.Equal(["begin@1"], _trace);
        _host.Step();
        Assert.Equal(["begin@1", "next@2", "end-of-frame@2"], _trace);
        _host.Step(29, 1f / 60f); // frame 31 is at 0.5 s after frame 2
        Assert.DoesNotContain(_trace, t => t.StartsWith("half-second"));
        _host.Step();
        Assert.Equal("half-second@32", _trace[^1]);
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_in_the_frame_the_other_ends()
    {
        var r = MakeRunner();
        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            _trace.Add(Mark("inner-done"));
        }
        IEnumerator Outer(Coroutine other)
        {
            yield return other;
            _trace.Add(Mark("outer-resumed"));
            // Yielding an enumerator directly runs it as a nested routine. It begins in frame 3,
            // passes its two waits in frames 4 and 5, and the outer routine goes on in that same
            // frame 5.
            yield return Inner();
            _trace.Add(Mark("nested-resumed"));
        }
        _host.Step();
        var inner = r.StartCoroutine(Inner())!;
        r.StartCoroutine(Outer(inner));
        _host.Step(4);
        Assert.Equal(["inner-done@3", "outer-resumed@3", "inner-done@5", "nested-resumed@5"], _trace);
        Assert.True(inner.IsDone);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale_and_scaled_waits_follow_it()
    {
        var r = MakeRunner();
        _host.Step();
        Time.timeScale = 0f;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); _trace.Add("real"); }
        IEnumerator Scaled() { yield return new WaitForSeconds(0.1f); _trace.Add("scaled"); }
        r.StartCoroutine(Real());
        r.StartCoroutine(Scaled());
        // Ten steps of 0.05 s are 0.5 s of real time but no scaled time at scale 0, so only the
        // real-time wait ends. The three steps after the scale returns to 1 add 0.15 s, enough for
        // the scaled wait of 0.1 s.
        _host.Step(10, 0.05f);
        Assert.Equal(["real"], _trace);
        Time.timeScale = 1f;
        _host.Step(3, 0.05f);
        Assert.Equal(["real", "scaled"], _trace);
    }

    [Fact]
    public void A_routine_resumes_in_the_frame_its_operation_completes()
    {
        var r = MakeRunner();
        var op = new AsyncOperation();
        IEnumerator Wait() { yield return op; _trace.Add(Mark("done")); }
        _host.Step();
        r.StartCoroutine(Wait());
        _host.Step(3);
        Assert.Empty(_trace);
        // Completion is queued for the main thread and runs within the next step, early enough for
        // the waiting routine to resume in that same frame 5.
        MainThread.Post(op.Complete);
        _host.Step();
        Assert.Equal(["done@5"], _trace);

        var task = new TaskCompletionSource();
        IEnumerator WaitTask() { yield return task.Task; _trace.Add("task"); }
        r.StartCoroutine(WaitTask());
        _host.Step();
        task.SetResult();
        _host.Step();
        Assert.Equal("task", _trace[^1]);
    }

    IEnumerator Ticker(string name)
    {
        while (true)
        {
            _trace.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void Stopping_by_name_handle_or_routine_stops_only_that_one()
    {
        var r = MakeRunner();
        _host.Step();
        var byHandle = r.StartCoroutine(Ticker("h"))!;
        var routine = Ticker("e");
        r.StartCoroutine(routine);
        r.StartCoroutine(nameof(Named));
        r.StartCoroutine(Ticker("k"));
        // Starting the tickers already wrote their names, so the trace is emptied to leave only
        // what the next step adds.
        _trace.Clear();

        r.StopCoroutine(nameof(Named));
        r.StopCoroutine(byHandle);
        r.StopCoroutine(routine);
        _host.Step();
        Assert.Equal(["k"], _trace);
        Assert.True(byHandle.IsDone);
    }

    IEnumerator Named()
    {
        while (true)
        {
            _trace.Add("n");
            yield return null;
        }
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_routines_and_an_inactive_object_starts_none()
    {
        using var log = new LogCapture();
        var r = MakeRunner();
        _host.Step();
        r.StartCoroutine(Ticker("a"));
        r.gameObject.SetActive(false);
        // Reactivating must not revive the routine: deactivation ended it for good rather than
        // pausing it.
        r.gameObject.SetActive(true);
        _trace.Clear();
        _host.Step();
        Assert.Empty(_trace);

        r.StartCoroutine(Ticker("b"));
        EngineObject.Destroy(r.gameObject);
        _host.Step(3);
        // once at start, once in the frame of the destroy, then never again
        Assert.Equal(["b", "b"], _trace);

        var idle = MakeRunner();
        idle.gameObject.SetActive(false);
        // Refusal is reported by a null handle and a logged error, not by an exception, so callers
        // that keep the handle have to allow for null.
        Assert.Null(idle.StartCoroutine(Ticker("late")));
        Assert.True(log.Has("inactive", LogType.Error));
    }
}
