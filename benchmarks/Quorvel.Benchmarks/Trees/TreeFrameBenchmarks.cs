using BehaviourTrees;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Benchmarks.Trees;

/// <summary>
/// One frame with 1,000 running trees of 20 nodes each (a service that ticks every update, a multi-frame
/// action asked every update, waits, a cooldown, a condition and a selector), built from a tree file with its
/// actions bound to a script table, beside the same 1,000 trees built in C# with native actions (the anchor:
/// the runtime's own cost; the difference is the script binding). Figures are per frame.
/// `dotnet run -c Release -- --filter '*TreeFrame*'`
/// </summary>
[MemoryDiagnoser]
public class TreeFrameBenchmarks
{
    const int Count = 1000;

    internal const string Description = """
        { "name": "bench", "root": { "type": "Repeater", "loopCount": -1, "child": { "type": "Sequence", "children": [
          { "type": "Action", "actionType": 0, "action": "Begin", "actionArg": "" },
          { "type": "Service", "interval": 0, "randomVariation": 0, "action": "Tick", "actionArg": "",
            "child": { "type": "Parallel", "SuccessPolicy": 0, "FailurePolicy": 0, "children": [
              { "type": "Action", "actionType": 2, "action": "Work", "actionArg": "w" },
              { "type": "BlackboardCondition", "mOpe": 1, "stop": 1,
                "m_BalckBoardRelationData": { "DicKey": "busy", "m_CompareType": 3, "theBoolValue": true },
                "child": { "type": "WaitUntilStopped" } },
              { "type": "Sequence", "children": [
                { "type": "Wait", "waitTime": 0.05 },
                { "type": "Inverter", "child": { "type": "Failer", "child": { "type": "Action", "actionType": 1, "action": "Check", "actionArg": "" } } } ] } ] } },
          { "type": "Selector", "children": [
            { "type": "Action", "actionType": 1, "action": "Check", "actionArg": "" },
            { "type": "Action", "actionType": 0, "action": "Begin", "actionArg": "" } ] },
          { "type": "Wait", "waitTime": 0.1 },
          { "type": "Cooldown", "startAfterDecoratee": false, "resetOnFailiure": false, "failOnCooldown": false, "cooldownTime": 0.2, "randomVariation": 0,
            "child": { "type": "Action", "actionType": 0, "action": "Begin", "actionArg": "" } } ] } } }
        """;

    // Work answers Progress (3) nine times, then Success (0); every function counts its calls.
    const string Scripts = """
        calls = 0
        function make()
          local t = { n = 0 }
          function t.Begin(self, arg) calls = calls + 1 end
          function t.Tick(self, arg) calls = calls + 1 end
          function t.Check(self, arg) calls = calls + 1 return true end
          function t.Work(self, stopping, arg)
            calls = calls + 1
            self.n = self.n + 1
            if self.n % 10 == 0 then return 0 end
            return 3
          end
          return t
        end
        """;

    /// <summary>Advances a natively built tree with the frame, as the tree component does.</summary>
    sealed class NativeTree : Behaviour
    {
        public Root Tree = null!;

        protected internal override void Update() => Tree.TreeClock.Update(Time.deltaTime);
    }

    EngineHost _host = null!;
    LuaEnv? _env;
    long _nativeCalls;

    [GlobalSetup(Target = nameof(NativeActions))]
    public void SetupNative()
    {
        _host = EngineHost.CreateHeadless();
        for (int i = 0; i < Count; i++)
        {
            var c = new GameObject("tree").AddComponent<NativeTree>();
            c.Tree = NativeShape();
            c.Tree.Start();
        }
        _host.Step(3);
    }

    [GlobalSetup(Target = nameof(ScriptActions))]
    public void SetupScripted()
    {
        _host = EngineHost.CreateHeadless();
        NPBehaviourTreeMgr.Init();
        NPBehaviourTreeMgr.npTreeDatas["bench"] = TreeDescription.ToBson(Description);
        _env = ScriptEnvironment.Create();
        _env.DoString(Scripts, "=trees");
        var make = _env.GetGlobal<LuaFunctionRef>("make")!;
        for (int i = 0; i < Count; i++)
        {
            var tree = new GameObject("tree").AddComponent<NPBehaviourTree>();
            tree.Bind(make.Invoke<LuaTable>());
            tree.CreateBehaviourTree("bench");
            tree.StartAI();
        }
        _host.Step(3);
    }

    // The same 20 nodes, with C# actions.
    Root NativeShape()
    {
        int n = 0;
        Action count = () => _nativeCalls++;
        Func<bool> check = () => { _nativeCalls++; return true; };
        Func<bool, TaskResult> work = _ => { _nativeCalls++; return ++n % 10 == 0 ? TaskResult.Success : TaskResult.Progress; };
        return new Root(new Repeater(-1, new Sequence([
            new ActionTask(count),
            new Service(0, 0, count, new BehaviourTrees.Parallel(Policy.One, Policy.One, [
                new ActionTask(work),
                new BlackboardCondition("busy", Operator.IsNotSet, true, Stops.Self, new WaitUntilStopped()),
                new Sequence([new Wait(0.05), new Inverter(new Failer(new ActionTask(check)))]),
            ])),
            new Selector([new ActionTask(check), new ActionTask(count)]),
            new Wait(0.1),
            new Cooldown(0.2, 0, false, false, false, new ActionTask(count)),
        ])));
    }

    [Benchmark(Baseline = true, Description = "anchor: frame, 1,000 trees × 20 nodes, native C# actions")]
    public void NativeActions() => _host.Step();

    [Benchmark(Description = "frame: 1,000 trees × 20 nodes from a tree file, actions bound to script functions")]
    public void ScriptActions() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The calls really ran: each tree calls its actions every frame.
        long calls = _env is null ? _nativeCalls : _env.DoString<long>("return calls");
        if (calls < Count * 3)
            throw new InvalidOperationException($"only {calls} action calls");
        _env?.Dispose();
        _host.Dispose();
        NPBehaviourTreeMgr.runTimeTrees.Clear();
    }
}
