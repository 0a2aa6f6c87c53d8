/*
 * Exercises the behaviour tree nodes by building small trees, starting them and advancing their
 * clock in fixed steps. Run starts a root and keeps its reported result, while the leaves made by
 * Say and Working write into a trace that shows which of them were asked, and in what order.
 * Blackboard changes reach their observers only in a later clock update, so tests set a value
 * first and then update. Where a tree has ended, several tests also require that no timers or
 * observers remain on the clock or the blackboard.
 */
using BehaviourTrees;

namespace Quorvel.Client.Tests.behaviour;

/// <summary>The tree runtime on its own clock, stepped by hand; a trace records what the leaves were asked.</summary>
public sealed class RuntimeTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the trace starts empty
    /// without a reset.
    /// </summary>
    readonly List<string> _trace = [];

    /// <summary>
    /// A leaf that finishes at once with the given result, leaving one word in the trace.
    /// </summary>
    ActionTask Say(string what, bool result = true) => new(() => { _trace.Add(what); return result; });

    /// <summary>
    /// A leaf that can run over several updates. It records each request, answers a cancel with
    /// Failed, and otherwise asks the function with the number of earlier requests, starting at 0.
    /// </summary>
    ActionTask Working(string what, Func<int, TaskResult> answer)
    {
        // The counter belongs to the node and not to one run, so it goes on counting if the node
        // is started again.
        int calls = 0;
        return new ActionTask((ActionRequest request) =>
        {
            _trace.Add($"{what}:{request}");
            return request == ActionRequest.Cancel ? TaskResult.Failed : answer(calls++);
        });
    }

    /// <summary>
    /// The board made here uses the same clock as the root. A test passing its own board should
    /// pass that board's clock too, or updates would drive only one of them.
    /// </summary>
    static Root Tree(Node main, Blackboard? board = null, Clock? clock = null)
    {
        clock ??= new Clock(new Random(7));
        return new Root(main, board ?? new Blackboard(null, clock), clock);
    }

    sealed class Outcome
    {
        /// <summary>
        /// Stays null until the root reports, which lets tests tell "still running" from "failed".
        /// </summary>
        public bool? Result;
    }

    static Outcome Run(Root root)
    {
        // The handler must be attached before Start, because a tree of immediate leaves finishes
        // inside that call.
        var outcome = new Outcome();
        root.Finished += r => outcome.Result = r;
        root.Start();
        return outcome;
    }

    [Theory]
    [InlineData("sequence", true, true, "a b", true)]
    [InlineData("sequence", false, true, "a", false)]
    [InlineData("selector", false, true, "a b", true)]
    [InlineData("selector", true, false, "a", true)]
    [InlineData("selector", false, false, "a b", false)]
    public void Sequences_and_selectors_stop_at_the_first_child_that_decides(string kind, bool first, bool second, string trace, bool result)
    {
        // The trace matters as much as the result: when a fails in a sequence or succeeds in a
        // selector, b must not be asked.
        Node[] children = [Say("a", first), Say("b", second)];
        Node main = kind == "sequence" ? new Sequence(children) : new Selector(children);

        Assert.Equal(result, Run(Tree(main)).Result);
        Assert.Equal(trace, string.Join(' ', _trace));
    }

    [Theory]
    [InlineData(Policy.One, Policy.One, false)]   // the first report (the failure) decides
    [InlineData(Policy.All, Policy.One, false)]
    [InlineData(Policy.One, Policy.All, true)]    // the later success decides
    [InlineData(Policy.All, Policy.All, null)]    // nothing decides while a child runs on
    public void A_parallel_decides_by_its_policies_and_stops_the_children_still_running(Policy success, Policy failure, bool? result)
    {
        var clock = new Clock();
        // The children fail at 1 s, succeed at 2 s and run until stopped. With success One and
        // failure All, the failure at 1 s is not enough and the success at 2 s decides. With All
        // for both, one failure and one success rule out either outcome.
        var root = Tree(new BehaviourTrees.Parallel(success, failure,
            [new Sequence([new Wait(1), Say("fails", false)]), new Sequence([new Wait(2), Say("succeeds")]), new WaitUntilStopped()]), clock: clock);
        var finished = Run(root);

        // Thirty steps of 0.1 reach about 3 s, past both deciding moments, so a null result then
        // means undecided and not merely early.
        for (int i = 0; i < 30 && finished.Result is null; i++)
            clock.Update(0.1);

        Assert.Equal(result, finished.Result);
        // Decided: nothing left running; undecided: still running.
        Assert.Equal(result is null, root.IsActive);
        // A timer left over would show that a child still running was not stopped properly.
        if (result is not null)
            Assert.Equal(0, clock.NumTimers);
    }

    [Fact]
    public void A_blackboard_condition_with_immediate_restart_interrupts_the_lower_priority_branch_and_stops_itself_when_false()
    {
        var clock = new Clock();
        var board = new Blackboard(null, clock);
        // The condition is false at the start, so the selector passes on to idle, the branch of
        // lower priority that the condition may later interrupt.
        var root = Tree(new Selector([
            new BlackboardCondition("order", Operator.IsEqual, true, Stops.ImmediateRestart, Working("serve", _ => TaskResult.Progress)),
            Working("idle", _ => TaskResult.Progress),
        ]), board, clock);
        Run(root);
        clock.Update(0.1);

        board.Set("order", true);
        Assert.Equal(["idle:Start", "idle:Update"], _trace); // observers hear on the next update
        clock.Update(0.1);
        // The update's own tick of the running action comes before the notification.
        Assert.Equal(["idle:Start", "idle:Update", "idle:Update", "idle:Cancel", "serve:Start"], _trace);

        _trace.Clear();
        board.Set("order", false);
        clock.Update(0.1);
        // The same order holds in the other direction: serve gets its tick first, then the
        // notification cancels it, and the selector moves on to idle.
        Assert.Equal(["serve:Update", "serve:Cancel", "idle:Start"], _trace);
        Assert.True(root.IsActive);
    }

    [Theory]
    [InlineData(Stops.None, "idle:Start idle:Update idle:Update")]
    [InlineData(Stops.Self, "idle:Start idle:Update idle:Update")]
    [InlineData(Stops.LowerPriority, "idle:Start idle:Update idle:Cancel")] // the selector fails; its parent decides
    [InlineData(Stops.LowerPriorityImmediateRestart, "idle:Start idle:Update idle:Cancel serve")]
    public void Stop_rules_decide_whether_a_condition_that_comes_true_interrupts_lower_priority_children(Stops stops, string trace)
    {
        var clock = new Clock();
        var board = new Blackboard(null, clock);
        // IsSet looks only at whether the key has a value, so there is nothing to compare with and
        // null is passed.
        var root = Tree(new Selector([
            new BlackboardCondition("order", Operator.IsSet, null, stops, Say("serve")),
            Working("idle", _ => TaskResult.Progress),
        ]), board, clock);
        Run(root);
        // Set only after the tree has started, so that idle is already running when the condition
        // comes true.
        board.Set("order", 1);
        clock.Update(0.1);
        // The second update separates the outcomes: an idle that survived is ticked again, while
        // after a cancel nothing more is added.
        clock.Update(0.1);

        Assert.Equal(trace, string.Join(' ', _trace));
    }

    [Fact]
    public void A_sequence_restarts_at_a_condition_that_comes_true_before_its_running_child()
    {
        var clock = new Clock();
        var board = new Blackboard(null, clock);
        // The Succeeder turns the failure of the unmet condition into success; without it the
        // sequence would end before reaching work.
        var root = Tree(new Sequence([
            new Succeeder(new BlackboardCondition("go", Operator.IsSet, null, Stops.LowerPriorityImmediateRestart, Say("go"))),
            Working("work", _ => TaskResult.Progress),
        ]), board, clock);
        Run(root);
        board.Set("go", true);
        clock.Update(0.1);

        // After the cancel the sequence goes back to the condition's place, runs go, and starts
        // work afresh instead of resuming it.
        Assert.Equal(["work:Start", "work:Update", "work:Cancel", "go", "work:Start"], _trace);
        Assert.True(root.IsActive);
    }

    [Fact]
    public void A_blackboard_value_set_quietly_reaches_no_observer_and_a_shared_parent_reaches_every_child()
    {
        // The shared board has no clock; a and b have one each. Only a's clock is updated below,
        // so what is heard arrives through that clock.
        var shared = new Blackboard(null, null);
        var clockA = new Clock();
        var a = new Blackboard(shared, clockA);
        var b = new Blackboard(shared, new Clock());
        var heard = new List<string>();
        a.AddObserver("door", (change, value) => heard.Add($"a {change} {value}"));

        a.SetQuietly("door", "open");
        // An update of 0 seconds delivers waiting notifications without moving time forward.
        clockA.Update(0);
        Assert.Empty(heard);
        // The key was written to a itself and not to the parent, so b cannot see it.
        Assert.Null(b.Get("door"));

        shared.Set("alarm", true);
        // The observer is added after the first value was set and does not hear of it. The two
        // later writes are reported as changes, each with its own value.
        a.AddObserver("alarm", (change, value) => heard.Add($"a {change} {value}"));
        shared.Set("alarm", false);
        b.Set("alarm", true); // a key only the parent holds is written there
        clockA.Update(0);

        Assert.Equal(["a Change False", "a Change True"], heard);
        Assert.Equal(true, a.Get("alarm"));
    }

    [Theory]
    [InlineData(false, false, false, "run run")]        // counted from the start: ready again after 2 s
    [InlineData(true, false, false, "run")]             // counted from the end of a 1 s run
    [InlineData(false, false, true, "run")]             // refusing while cooling
    public void A_cooldown_lets_the_child_run_once_per_period(bool startAfterDecoratee, bool resetOnFailure, bool failOnCooldown, string trace)
    {
        var clock = new Clock();
        // One run lasts 1 s and the period is 2 s. Counted from the start, the child is ready
        // again at 2 s; counted from the end, only at 3 s.
        var root = Tree(new Repeater(-1, new Cooldown(2, 0, startAfterDecoratee, resetOnFailure, failOnCooldown,
            new Sequence([Say("run"), new Wait(1)]))), clock: clock);
        Run(root);
        // The 25 steps stop at about 2.5 s, between those two moments, which is what separates the
        // first row from the second.
        for (int i = 0; i < 25; i++)
            clock.Update(0.1);

        Assert.Equal(trace, string.Join(' ', _trace));
    }

    [Theory]
    [InlineData(false, 1.0, false)]  // stopped at the limit
    [InlineData(true, 3.0, false)]   // left to finish, then failed
    public void Time_max_fails_a_run_that_outlasts_its_limit(bool waitForChild, double expectedEnd, bool result)
    {
        var clock = new Clock();
        var root = Tree(new TimeMax(1, 0, waitForChild, new Wait(3)), clock: clock);
        var finished = Run(root);
        double end = 0;
        // The limit of 10 s makes a tree that does not finish fail an assertion instead of looping
        // forever.
        while (finished.Result is null && clock.ElapsedTime < 10)
        {
            // Steps of 0.25 add up exactly in binary, so the recorded end falls right on 1 or 3
            // seconds.
            clock.Update(0.25);
            end = clock.ElapsedTime;
        }

        Assert.Equal(result, finished.Result);
        Assert.Equal(expectedEnd, end, 3);
    }

    [Theory]
    [InlineData(true, false, 2.0, true)]   // success waits for the minimum
    [InlineData(false, false, 0.0, false)] // failure ends at once
    [InlineData(false, true, 2.0, false)]  // unless told to wait on failure
    public void Time_min_makes_a_run_last_its_minimum(bool childSucceeds, bool waitOnFailure, double expectedEnd, bool result)
    {
        var clock = new Clock();
        var root = Tree(new TimeMin(2, 0, waitOnFailure, Say("x", childSucceeds)), clock: clock);
        var finished = Run(root);
        // In the row that fails at once the result is already there after Run, so the loop is
        // skipped and the time stays 0.
        while (finished.Result is null && clock.ElapsedTime < 10)
            clock.Update(0.5);

        Assert.Equal(result, finished.Result);
        Assert.Equal(expectedEnd, clock.ElapsedTime, 3);
    }

    [Fact]
    public void Waits_take_their_seconds_from_the_function_the_blackboard_or_the_record_and_fail_when_stopped()
    {
        var clock = new Clock();
        var board = new Blackboard(null, clock);
        board.Set("pause", 1.5f);
        var times = new List<double>();
        // Pairs a wait with an action that notes the clock time, so each entry in the list marks
        // the end of one wait.
        Node Timed(Wait wait) => new Sequence([wait, new ActionTask(() => times.Add(clock.ElapsedTime))]);
        // The waits run in parallel from time 0, so their end times equal their lengths: 0.5 from
        // the function, 1.5 from the board and 2.0 from the fixed value.
        var root = Tree(new BehaviourTrees.Parallel(Policy.All, Policy.All,
            [Timed(new Wait(() => 0.5f)), Timed(new Wait("pause")), Timed(new Wait(2.0))]), board, clock);
        Run(root);
        for (int i = 0; i < 30; i++)
            clock.Update(0.1);

        // Rounded because repeated steps of 0.1 do not add up exactly.
        Assert.Equal([0.5, 1.5, 2.0], times.Select(t => Math.Round(t, 3)));

        // A wait stopped before its time must report false; a null here would mean that the root
        // did not report at all.
        var stopped = Tree(new Wait(5));
        var result = Run(stopped);
        stopped.Stop();
        Assert.False(result.Result);
    }

    [Fact]
    public void Action_kinds_report_their_functions_results_and_a_stopped_multi_frame_action_is_told()
    {
        var clock = new Clock();
        var stops = new List<bool>();
        // The third action stays in progress until its third call. The fourth answers Blocked,
        // then Progress, then Success, so it needs three requests as well.
        var root = Tree(new Sequence([
            new ActionTask(() => _trace.Add("plain")),
            Say("test"),
            new ActionTask(stopping => { stops.Add(stopping); return stops.Count < 3 ? TaskResult.Progress : TaskResult.Success; }),
            Working("request", calls => calls switch { 0 => TaskResult.Blocked, 1 => TaskResult.Progress, _ => TaskResult.Success }),
        ]), clock: clock);
        var finished = Run(root);
        for (int i = 0; i < 6; i++)
            clock.Update(0.1);

        Assert.True(finished.Result);
        Assert.Equal([false, false, false], stops);
        // Blocked means the action has not begun, so it is asked with Start again; only after
        // Progress does the request become Update.
        Assert.Equal(["plain", "test", "request:Start", "request:Start", "request:Update"], _trace);

        // Starting adds one more false to the list and Stop adds a true, which is how this kind of
        // action learns that it must end.
        var stoppedRoot = Tree(new ActionTask(stopping => { stops.Add(stopping); return TaskResult.Progress; }));
        Run(stoppedRoot);
        stoppedRoot.Stop();
        Assert.Equal([false, false, false, false, true], stops);
    }

    [Fact]
    public void A_service_runs_at_its_interval_while_the_child_runs_and_an_observer_hears_start_and_result()
    {
        var clock = new Clock();
        int services = 0;
        var root = Tree(new Observer(() => _trace.Add("start"), ok => _trace.Add($"stop {ok}"),
            new Service(0.5, 0, () => services++, new Wait(2))), clock: clock);
        Run(root);
        // Forty steps reach about 4 s, well past the 2 s wait, so the count of 5 also shows that
        // the service ends with its child.
        for (int i = 0; i < 40; i++)
            clock.Update(0.1);

        Assert.Equal(5, services); // at the start, then at 0.5, 1.0, 1.5 and 2.0
        Assert.Equal(["start", "stop True"], _trace);
        Assert.Equal(0, clock.NumTimers);
    }

    [Fact]
    public void Repeaters_random_inverters_and_the_fixed_results()
    {
        var clock = new Clock(new Random(1));
        // Each child has to come out as a success for the sequence to reach the next: the
        // inverters turn the forced failure and the refused chance of 0 around. A chance of 1 runs
        // its child, and a chance of 0 does not, so "never" is missing from the trace.
        var root = Tree(new Sequence([
            new Repeater(3, Say("loop")),
            new Inverter(new Failer(Say("f"))),
            new Succeeder(Say("s", false)),
            new RandomDecorator(1, Say("always")),
            new Inverter(new RandomDecorator(0, Say("never"))),
        ]), clock: clock);
        var finished = Run(root);
        for (int i = 0; i < 5; i++)
            clock.Update(0.1);

        Assert.True(finished.Result);
        Assert.Equal(["loop", "loop", "loop", "f", "s", "always"], _trace);
    }

    [Fact]
    public void Random_composites_run_every_child_in_a_changing_order()
    {
        // One clock serves the ten runs so that its random numbers continue. A new clock with the
        // same seed for each run would give the same order each time.
        var clock = new Clock(new Random(3));
        var orders = new HashSet<string>();
        for (int run = 0; run < 10; run++)
        {
            _trace.Clear();
            Run(Tree(new RandomSequence([Say("a"), Say("b"), Say("c")]), clock: clock));
            orders.Add(string.Concat(_trace));
            // Sorting the trace leaves "abc" only if each child ran exactly once, whatever the
            // order.
            Assert.Equal("abc", string.Concat(_trace.Order()));
        }
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void Waiting_decorators_start_the_child_once_the_condition_holds()
    {
        var clock = new Clock();
        var board = new Blackboard(null, clock);
        bool ready = false;
        var root = Tree(new Sequence([
            new WaitForCondition(() => ready, 0.25, 0, Say("condition")),
            new WaitForBlackboardCondition("count", Operator.IsGreater, 2, Say("blackboard")),
        ]), board, clock);
        Run(root);
        // A step of 0.3 passes the 0.25 s check interval, so the condition has been checked and
        // found false, not just left unasked.
        clock.Update(0.3);
        Assert.Empty(_trace);
        ready = true;
        clock.Update(0.3);
        // The value 2 is not greater than 2 and must not start the child.
        board.Set("count", 2);
        clock.Update(0.1);
        Assert.Equal(["condition"], _trace);
        // A float is compared with the integer 2 here, so the comparison must work across number
        // types.
        board.Set("count", 3.5f);
        clock.Update(0.1);

        Assert.Equal(["condition", "blackboard"], _trace);
        // Once the condition holds, the decorator must have withdrawn its observer from the board.
        Assert.Equal(0, board.NumObservers);
    }

    [Fact]
    public void A_decorator_built_without_its_child_fails_and_a_tree_stops_cleanly()
    {
        // A missing child leads to a normal failed result and not to an exception, both below a
        // decorator and directly under the root.
        Assert.False(Run(Tree(new Inverter(null))).Result);
        Assert.False(Run(new Root(null)).Result);

        var clock = new Clock();
        // The repeated sequence goes from a timed wait to a condition that holds, with a child
        // that ends only when stopped.
        var root = Tree(new Repeater(-1, new Sequence([new Wait(1), new Condition(() => true, 0.1, 0, Stops.Both, new WaitUntilStopped())])), clock: clock);
        Run(root);
        // Two seconds pass the 1 s wait, so the stop meets a tree that has already moved on from
        // its first child.
        clock.Update(2);
        root.Stop();
        Assert.False(root.IsActive);
        // Timers and update observers are added together, so a zero sum shows that neither kind is
        // left behind.
        Assert.Equal(0, clock.NumTimers + clock.NumUpdateObservers);
    }
}
