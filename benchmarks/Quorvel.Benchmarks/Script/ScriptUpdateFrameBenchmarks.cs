using BenchmarkDotNet.Attributes;
using KeraLua;
using Quorvel.Client;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Benchmarks.Script;

/// <summary>
/// One frame with 500 components that each call a script's per-frame function, in the environment the host makes,
/// beside raw KeraLua making the same 500 calls in a plain loop (the anchor) and a frame of 500 empty components
/// (the engine's own share). Figures are per frame. `dotnet run -c Release -- --filter '*ScriptUpdateFrame*'`
/// </summary>
[MemoryDiagnoser]
public class ScriptUpdateFrameBenchmarks
{
    const int Count = 500;

    // Each entity keeps its own clock, so every call does a table read and write like a real update.
    const string Scripts = """
        function update(self, dt) self.t = self.t + dt end
        entities = {}
        for i = 1, 500 do
          local e = { t = 0 }
          function e.Update(dt) e.t = e.t + dt end
          entities[i] = e
        end
        """;

    sealed class Idle : Behaviour
    {
        protected internal override void Update() { }
    }

    /// <summary>A bridge-style call: the script function gets the entity table, then the frame's numbers.</summary>
    sealed class BridgeStyle : Behaviour
    {
        public LuaFunctionRef Function = null!;
        public LuaTable Entity = null!;

        protected internal override void Update() => Function.Call(Entity, Time.deltaTime);
    }

    /// <summary>A named function of a bound table, as the list and tree components call theirs.</summary>
    sealed class NamedFunction : Behaviour
    {
        public readonly LuaTableDelegate Table = new();

        protected internal override void Update() => Table.Action("Update", Time.deltaTime);
    }

    EngineHost _host = null!;
    LuaEnv _env = null!;
    KeraLua.Lua _raw = null!;
    int _rawUpdate;
    int[] _rawEntities = null!;

    [GlobalSetup(Target = nameof(RawLoop))]
    public void SetupRaw()
    {
        _raw = new KeraLua.Lua();
        if (_raw.DoString(Scripts))
            throw new InvalidOperationException(_raw.ToString(-1, false));
        _raw.GetGlobal("update");
        _rawUpdate = _raw.Ref(LuaRegistry.Index);
        _raw.GetGlobal("entities");
        _rawEntities = new int[Count];
        for (int i = 0; i < Count; i++)
        {
            _raw.RawGetInteger(-1, i + 1);
            _rawEntities[i] = _raw.Ref(LuaRegistry.Index);
        }
        _raw.Pop(1);
    }

    [GlobalSetup(Target = nameof(EmptyComponents))]
    public void SetupEmpty()
    {
        _host = EngineHost.CreateHeadless();
        for (int i = 0; i < Count; i++)
            new GameObject("idle").AddComponent<Idle>();
        _host.Step(3);
    }

    [GlobalSetup(Target = nameof(BridgeStyleCalls))]
    public void SetupBridgeStyle()
    {
        var entities = StartScripts();
        var update = _env.GetGlobal<LuaFunctionRef>("update");
        for (int i = 0; i < Count; i++)
        {
            var c = new GameObject("entity").AddComponent<BridgeStyle>();
            c.Function = update;
            c.Entity = entities.Get<LuaTable>(i + 1);
        }
        _host.Step(3);
    }

    [GlobalSetup(Target = nameof(NamedFunctionCalls))]
    public void SetupNamedFunction()
    {
        var entities = StartScripts();
        for (int i = 0; i < Count; i++)
            new GameObject("entity").AddComponent<NamedFunction>().Table.Bind(entities.Get<LuaTable>(i + 1));
        _host.Step(3);
    }

    LuaTable StartScripts()
    {
        _host = EngineHost.CreateHeadless();
        _env = ScriptEnvironment.Create();
        _env.DoString(Scripts, "=entities");
        return _env.GetGlobal<LuaTable>("entities");
    }

    [Benchmark(Baseline = true, Description = "anchor: raw KeraLua, 500 × update(entity, dt)")]
    public void RawLoop()
    {
        var l = _raw;
        for (int i = 0; i < _rawEntities.Length; i++)
        {
            l.RawGetInteger(LuaRegistry.Index, _rawUpdate);
            l.RawGetInteger(LuaRegistry.Index, _rawEntities[i]);
            l.PushNumber(1.0 / 60);
            if (l.PCall(2, 0, 0) != LuaStatus.OK)
                throw new InvalidOperationException(l.ToString(-1, false));
        }
    }

    [Benchmark(Description = "frame: 500 empty components")]
    public void EmptyComponents() => _host.Step();

    [Benchmark(Description = "frame: 500 × update(entity, dt) through a function handle")]
    public void BridgeStyleCalls() => _host.Step();

    [Benchmark(Description = "frame: 500 × entity.Update(dt) through LuaTableDelegate")]
    public void NamedFunctionCalls() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_env is not null)
        {
            // The first entity's clock shows the calls really ran.
            double t = _env.DoString<double>("return entities[1].t");
            if (t <= 0)
                throw new InvalidOperationException("the scripts were never called");
            _env.Dispose();
        }
        _host?.Dispose();
        _raw?.Dispose();
    }
}
