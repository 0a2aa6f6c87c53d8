/*
 * Runs trees from file to behaviour. A test writes a file with TreeFiles, then usually a Lua
 * script adds an NPBehaviourTree component, binds a table of callbacks, creates the tree by name
 * and starts it. The callbacks print, so the trace is read in two ways: Run returns the lines
 * printed during the script, and Frames steps the host and returns those logged meanwhile. Tree
 * ids, loaded data and shared blackboards are static, hence the reset before and after each test.
 */
using MongoDB.Bson;
using Quorvel.Client.Tests.script;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.behaviour;

/// <summary>Trees built from files, run by the component, their callbacks in a script table; a trace of what the script printed.</summary>
public sealed class TreeRegistryTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public TreeRegistryTests()
    {
        // Sets treeID back to 0 as well, on which the expected runtime ids 1 and 2 depend.
        TreeFiles.ResetRegistry();
        NPBehaviourTreeMgr.Init();
        _bed.Module("main", "").Boot();
    }

    public void Dispose()
    {
        TreeFiles.ResetRegistry();
        _bed.Dispose();
    }

    List<string> Frames(int count)
    {
        // Lines logged before the steps are skipped and other log types filtered out, so the
        // result holds the plain output of these frames alone.
        int before = _bed.Log.Lines.Count;
        for (int i = 0; i < count; i++)
            _bed.Host.Step();
        return _bed.Log.Lines.Skip(before).Where(l => l.Type == LogType.Log).Select(l => l.Message).ToList();
    }

    /// <summary>
    /// With flag true the first branch runs and prints "flagged"; otherwise the second prints
    /// "idle". WaitUntilStopped keeps the chosen branch open, so a word appears once per entry and
    /// not at each turn of the Repeater, and a new word means that a change of flag interrupted the
    /// other branch.
    /// </summary>
    const string Flagged = """
        { "type": "Repeater", "loopCount": -1, "child": { "type": "Selector", "children": [
          { "type": "BlackboardCondition", "mOpe": 2, "stop": 4,
            "m_BalckBoardRelationData": { "DicKey": "flag", "m_CompareType": 3, "theBoolValue": true },
            "child": { "type": "Sequence", "children": [
              { "type": "Action", "actionType": 0, "action": "Say", "actionArg": "flagged" },
              { "type": "WaitUntilStopped" } ] } },
          { "type": "Sequence", "children": [
              { "type": "Action", "actionType": 0, "action": "Say", "actionArg": "idle" },
              { "type": "WaitUntilStopped" } ] } ] } }
        """;

    [Fact]
    public void Two_components_get_independent_trees_unless_their_roots_share_a_blackboard()
    {
        TreeFiles.Describe(_bed, "own", Flagged);
        TreeFiles.Describe(_bed, "shared", Flagged, sharedBlackboard: "hall");
        var printed = _bed.Run("""
            local who = {}
            local function make(name, file)
              local t = CS.GameObject(name):AddComponent(CS.NPBehaviourTree)
              t:Bind({ Say = function(self, arg) print(name .. ' ' .. arg) end })
              t:CreateBehaviourTree(file)
              t:StartAI()
              return t
            end
            a, b = make('a', 'own'), make('b', 'own')
            c, d = make('c', 'shared'), make('d', 'shared')
            print(a._runtimeTreeId, b._runtimeTreeId, tostring(a.isRunning))
            """);
        // StartAI runs a tree up to its first waiting node before it returns, so the four idle
        // lines come ahead of the ids.
        Assert.Equal(["a idle", "b idle", "c idle", "d idle", "1\t2\ttrue"], printed);
        Assert.Same(NPBehaviourTreeMgr.runTimeTrees[2], _bed.Env.GetGlobal<NPBehaviourTree>("b"));

        // The value goes to a's own blackboard and to the parent board that c shares with d. So d
        // reacts without being addressed, and b stays silent.
        _bed.Run("a:SetBlackBoard('flag', true) c:GetNode().TreeBlackboard.Parent:Set('flag', true)");
        Assert.Equal(["a flagged", "c flagged", "d flagged"], Frames(2).Order());
        Assert.Null(_bed.Env.DoString<object>("return b:GetBlackBoard('flag')"));
    }

    [Fact]
    public void A_value_set_on_an_idle_tree_is_kept_without_notice_and_on_a_running_tree_observers_hear_it()
    {
        TreeFiles.Describe(_bed, "flagged", Flagged);
        _bed.Run("""
            t = CS.GameObject('w'):AddComponent(CS.NPBehaviourTree)
            t:Bind({ Say = function(self, arg) print(arg) end })
            t:CreateBehaviourTree('flagged')
            t:SetBlackBoard('flag', false)
            """);
        Assert.Equal(["idle"], _bed.Run("t:StartAI()"));
        // Stopping first matters: with the tree idle the value is just stored. The next StartAI
        // reads it and goes straight to "flagged", with no "idle" before it.
        _bed.Run("t:StopAI() t:SetBlackBoard('flag', true)");
        Assert.Empty(Frames(2));
        Assert.Equal(["flagged"], _bed.Run("t:StartAI()"));

        _bed.Run("t:SetBlackBoard('flag', false)");
        Assert.Equal(["idle"], Frames(2));
        // A stored false comes back as false, not as null, which is what a key that was never set
        // gives.
        Assert.Equal(false, _bed.Env.DoString<object>("return t:GetBlackBoard('flag')"));
    }

    [Fact]
    public void The_sample_waiter_walks_serves_and_is_interrupted_by_a_waiting_order()
    {
        TreeFiles.Sample(_bed, "waiter");
        // WalkTo answers 3 while under way and 0 when done. After request 0 its next three calls
        // give 3, 3 and 0; "and 0 or 3" works because Lua counts 0 as true. Request 2 breaks the
        // walk off.
        _bed.Run("""
            steps = {}
            waiter = {
              WalkTo = function(self, request, where)
                if request == 0 then print('walk ' .. where) steps[where] = 0 return 3 end
                if request == 2 then print('stop walking') return 1 end
                steps[where] = steps[where] + 1
                return steps[where] >= 3 and 0 or 3
              end,
              TakeOrder = function(self) print('take order') tree:SetBlackBoard('orderWaiting', false) end,
              Serve = function(self) print('serve') return true end,
            }
            tree = CS.GameObject('waiter'):AddComponent(CS.NPBehaviourTree)
            tree:Bind(waiter)
            tree:CreateBehaviourTree('waiter')
            tree:StartAI()
            """);
        // The first walk was announced while the script ran, so this frame is silent. The walk
        // must still be under way when the order comes, or "stop walking" would be missing from
        // the trace.
        Assert.Empty(Frames(1));

        _bed.Run("tree:SetBlackBoard('orderWaiting', true)");
        var trace = Frames(120);
        Assert.Equal(["stop walking", "walk table", "take order", "walk counter", "serve", "walk idle"], trace);
    }

    [Theory]
    [InlineData(1, "")]            // a missing test answers false: the task fails
    [InlineData(2, "after")]       // a missing multi-frame function answers success (0)
    [InlineData(3, "after")]
    public void An_action_whose_function_is_missing_answers_the_default(int actionType, string trace)
    {
        // Say follows the absent function in a Sequence, so "after" is printed just when the
        // default answer counts as success.
        TreeFiles.Describe(_bed, "missing", $$"""
            { "type": "Sequence", "children": [
              { "type": "Action", "actionType": {{actionType}}, "action": "Absent", "actionArg": "" },
              { "type": "Action", "actionType": 0, "action": "Say", "actionArg": "after" } ] }
            """);
        var printed = _bed.Run("""
            t = CS.GameObject('m'):AddComponent(CS.NPBehaviourTree)
            t:Bind({ Say = function(self, arg) print(arg) end })
            t:CreateBehaviourTree('missing')
            t:StartAI()
            """);
        Assert.Equal(trace, string.Join(' ', printed));
        Assert.Contains(_bed.Log.Lines, l => l.Message.Contains("has no function Absent"));
    }

    [Fact]
    public void Callbacks_pass_the_table_first_then_the_result_or_request_and_the_argument()
    {
        TreeFiles.Describe(_bed, "calls", """
            { "type": "Observer", "onStart": "Started", "startArg": "s", "onStop": "Ended", "stopArg": "e",
              "child": { "type": "Sequence", "children": [
                { "type": "Action", "actionType": 2, "action": "Multi", "actionArg": "m" },
                { "type": "Action", "actionType": 3, "action": "Request", "actionArg": "r" },
                { "type": "Wait", "waitTimeFun": "Seconds", "waitTimeFunArg": "w", "waitTime": 0, "randomVariance": 0 } ] } }
            """);
        // The argument order differs: onStop receives its own argument before the result, whereas
        // the two multi-frame actions receive the flag or request first.
        _bed.Run("""
            calls = {}
            calls.Started = function(self, arg) print('start', self == calls, arg) end
            calls.Ended = function(self, arg, ok) print('end', arg, ok) end
            calls.Multi = function(self, stopping, arg) print('multi', stopping, arg) return 0 end
            calls.Request = function(self, request, arg) print('request', request, arg) return 0 end
            calls.Seconds = function(self, arg) print('seconds', arg) return 0.1 end
            t = CS.GameObject('c'):AddComponent(CS.NPBehaviourTree)
            t:Bind(calls)
            t:CreateBehaviourTree('calls')
            t:StartAI()
            """);
        // Output of the script is joined with that of the frames, because "end" has to wait for
        // the 0.1 seconds that Seconds returns. The 20 frames must cover that time.
        var printed = _bed.Printed.ToList();
        printed.AddRange(Frames(20));
        Assert.Equal(["start\ttrue\ts", "multi\tfalse\tm", "request\t0\tr", "seconds\tw", "end\te\ttrue"], printed);
        // With no Repeater above it, the tree stops by itself once its child has ended.
        Assert.False(_bed.Env.GetGlobal<NPBehaviourTree>("t")!.isRunning);
    }

    [Fact]
    public void Unknown_ids_are_logged_and_destroy_stops_unbinds_and_unregisters()
    {
        NPBehaviourTreeMgr.RemoveTree(99);
        Assert.Null(NPBehaviourTreeMgr.GetTreeByRuntimeID(42));
        // Whole entries are compared, so these texts, which say that the id to delete or to look
        // up does not exist, must match the logged ones exactly.
        Assert.Contains("请求删除的ID不存在，id是99", _bed.Errors);
        Assert.Contains("通过运行时ID请求行为树请求的ID不存在，id是42", _bed.Errors);

        TreeFiles.Describe(_bed, "idle", """{ "type": "WaitUntilStopped" }""");
        var tree = new GameObject("t").AddComponent<NPBehaviourTree>();
        tree.CreateBehaviourTree("idle");
        tree.StartAI();
        var root = tree.GetNode()!;
        tree.Destroy();
        Assert.False(root.IsActive);
        Assert.Empty(NPBehaviourTreeMgr.runTimeTrees);
        // Adding under an id already in use throws and does not replace the entry. Id 5 stays
        // registered until Dispose clears the registry.
        Assert.Throws<ArgumentException>(() => { NPBehaviourTreeMgr.AddTree(5, tree); NPBehaviourTreeMgr.AddTree(5, tree); });
    }

    [Fact]
    public void A_script_error_in_an_action_is_logged_once_and_the_tree_runs_on()
    {
        TreeFiles.Describe(_bed, "broken", """
            { "type": "Repeater", "loopCount": -1, "child": { "type": "Sequence", "children": [
              { "type": "Action", "actionType": 3, "action": "Broken", "actionArg": "" },
              { "type": "Action", "actionType": 0, "action": "Say", "actionArg": "after" } ] } }
            """);
        _bed.Run("""
            t = CS.GameObject('b'):AddComponent(CS.NPBehaviourTree)
            t:Bind({ Broken = function(self) error('the pan is missing') end, Say = function(self, arg) print(arg) end })
            t:CreateBehaviourTree('broken')
            t:StartAI()
            """);
        var printed = Frames(5);

        Assert.Equal(5, printed.Count(p => p == "after")); // the failing function answers success, once a frame
        // Broken fails again in each round, yet a single entry is allowed, so a lasting script
        // fault does not fill the log.
        Assert.Single(_bed.Errors, e => e.Contains("Broken failed") && e.Contains("the pan is missing"));
        Assert.True(_bed.Env.GetGlobal<NPBehaviourTree>("t")!.isRunning);
    }
}
