using System.Numerics;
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
/// The drag bridge's every-frame slot takes the screen position, a 2-vector the scripts get as a userdata; it is
/// measured as a drag frame makes it, the slot call and then the environment's per-frame collection step (without the
/// step, the collector lags behind millions of calls a second and says nothing about a frame). Its anchor pushes a
/// fresh userdata of the same size and takes the same collection step.
/// `dotnet run -c Release -- --filter '*BridgeSlot*' --job short`
/// The median and the fastest iteration are shown beside the mean: on a shared machine a busy neighbour lifts the
/// mean of a short run, rarely the median.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn]
public class BridgeSlotBenchmarks
{
    const string Script = "function down(self, evt) self.n = self.n + 1 end entity = { n = 0 }";
    const string DragScript = "function drag(self, p) self.n = self.n + 1 end";

    EngineHost _host = null!;
    LuaEnv _env = null!;
    LuaBridgePressUI _bridge = null!;
    LuaBridgeDragable3D _drag = null!;
    Vector2 _point = new(120f, 340f);
    PointerEventData _event = null!;

    KeraLua.Lua _raw = null!;
    int _rawFunction, _rawEntity, _rawRecord, _rawDrag;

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
        _env.DoString(DragScript);
        _env.DoString("dragFuncs = { [7] = drag }");
        _drag = new GameObject("crate").AddComponent<LuaBridgeDragable3D>();
        _drag.Initilize(_env.GetGlobal<LuaTable>("entity"), _env.GetGlobal<LuaTable>("dragFuncs"));

        _raw = new KeraLua.Lua();
        _raw.DoString(Script);
        _raw.GetGlobal("down");
        _rawFunction = _raw.Ref(LuaRegistry.Index);
        _raw.GetGlobal("entity");
        _rawEntity = _raw.Ref(LuaRegistry.Index);
        _raw.NewUserData(8);
        _rawRecord = _raw.Ref(LuaRegistry.Index);
        _raw.DoString("function rawdrag(self, p) self.n = self.n + 1 end");
        _raw.GetGlobal("rawdrag");
        _rawDrag = _raw.Ref(LuaRegistry.Index);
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

    [Benchmark(Description = "raw KeraLua: rawgeti f, table; a new 8-byte userdata; pcall; GC step")]
    public unsafe void RawPointFrame()
    {
        var l = _raw;
        l.RawGetInteger(LuaRegistry.Index, _rawDrag);
        l.RawGetInteger(LuaRegistry.Index, _rawEntity);
        *(Vector2*)l.NewUserData(8) = _point;
        if (l.PCall(2, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        l.GarbageCollector(LuaGC.Step, _env.GcStepKb);
    }

    [Benchmark(Description = "drag frame: slot 7 (entity, screen position); env tick")]
    public void DragFrame()
    {
        _drag.CallWithPoint(7, _point);
        _env.Tick();
    }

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
