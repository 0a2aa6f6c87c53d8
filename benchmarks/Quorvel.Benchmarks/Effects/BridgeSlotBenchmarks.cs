using BenchmarkDotNet.Attributes;
using KeraLua;
using Quorvel.Client;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Lua;

namespace Quorvel.Benchmarks.Effects;

/// <summary>
/// A bridge slot call as a pointer event makes it: the bridge calls its bound function with (entity table, event
/// record). The anchor is raw KeraLua making the same call: the function, the table and an already pushed
/// userdata for the record fetched from the registry, then a protected call.
/// `dotnet run -c Release -- --filter '*BridgeSlot*' --job short`
/// The median and the fastest iteration are shown beside the mean: on a shared machine a busy neighbour lifts the
/// mean of a short run, rarely the median.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn]
public class BridgeSlotBenchmarks
{
    const string Script = "function down(self, evt) self.n = self.n + 1 end entity = { n = 0 }";

    EngineHost _host = null!;
    LuaEnv _env = null!;
    LuaBridgePressUI _bridge = null!;
    PointerEventData _event = null!;

    KeraLua.Lua _raw = null!;
    int _rawFunction, _rawEntity, _rawRecord;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        _env = new LuaEnv();
        _env.DoString(Script);
        var entity = _env.GetGlobal<LuaTable>("entity");
        _env.DoString("funcs = { [9] = down }");
        _bridge = new GameObject("button").AddComponent<LuaBridgePressUI>();
        _bridge.Initilize(entity, _env.GetGlobal<LuaTable>("funcs"));
        _event = new PointerEventData(null);

        _raw = new KeraLua.Lua();
        _raw.DoString(Script);
        _raw.GetGlobal("down");
        _rawFunction = _raw.Ref(LuaRegistry.Index);
        _raw.GetGlobal("entity");
        _rawEntity = _raw.Ref(LuaRegistry.Index);
        _raw.NewUserData(8);
        _rawRecord = _raw.Ref(LuaRegistry.Index);
    }

    [Benchmark(Baseline = true, Description = "raw KeraLua: rawgeti f, table, userdata; pcall")]
    public void Raw()
    {
        var l = _raw;
        l.RawGetInteger(LuaRegistry.Index, _rawFunction);
        l.RawGetInteger(LuaRegistry.Index, _rawEntity);
        l.RawGetInteger(LuaRegistry.Index, _rawRecord);
        if (l.PCall(2, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
    }

    [Benchmark(Description = "bridge: OnPointerDown → slot 9 (entity, event)")]
    public void Slot() => _bridge.OnPointerDown(_event);

    [Benchmark(Description = "raw KeraLua: rawgeti f, table; a number; pcall")]
    public void RawNumber()
    {
        var l = _raw;
        l.RawGetInteger(LuaRegistry.Index, _rawFunction);
        l.RawGetInteger(LuaRegistry.Index, _rawEntity);
        l.PushNumber(0.016);
        if (l.PCall(2, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
    }

    [Benchmark(Description = "bridge: slot 9 (entity, frame time)")]
    public void SlotNumber() => _bridge.CallWithNumber(9, 0.016f);

    [Benchmark(Description = "binding alone: down.CallSelf(entity, event)")]
    public void Binding() => _bridge._luaBindFuncs[9]!.CallSelf(_bridge._luaEntity, _event);

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawEntity);
        _raw.GetField(-1, "n");
        double rawN = _raw.ToNumber(-1);
        _raw.Pop(2);
        if (_env.GetGlobal<LuaTable>("entity").Get<double>("n") <= 0 && rawN <= 0)
            throw new InvalidOperationException("the slot function was never called");
        _env.Dispose();
        _raw.Dispose();
        _host.Dispose();
    }
}
