using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using KeraLua;
using Quorvel.Lua;

namespace Quorvel.Benchmarks.Lua;

// Lua bridge call cost, each case beside raw KeraLua doing the same work in the same run
// (the baseline row; "Ratio" is ours / raw). `dotnet run -c Release -- --filter '*LuaBridge*' --job short`

/// <summary>Native → script: a bridge slot call with (entity table, number, number), as the behaviour bridges make.</summary>
[MemoryDiagnoser]
public class LuaBridgeNativeToScript
{
    private const string Script = "function update(self, dt, speed) self.t = self.t + dt * speed end entity = { t = 0 }";

    private LuaEnv _env = null!;
    private LuaFunctionRef _update = null!;
    private LuaTable _entity = null!;

    private KeraLua.Lua _raw = null!;
    private int _rawUpdate, _rawEntity;

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _env.DoString(Script);
        _update = _env.GetGlobal<LuaFunctionRef>("update");
        _entity = _env.GetGlobal<LuaTable>("entity");

        _raw = new KeraLua.Lua();
        _raw.DoString(Script);
        _raw.GetGlobal("update");
        _rawUpdate = _raw.Ref(LuaRegistry.Index);
        _raw.GetGlobal("entity");
        _rawEntity = _raw.Ref(LuaRegistry.Index);
    }

    [Benchmark(Baseline = true, Description = "raw KeraLua: rawgeti f, t; 2 numbers; pcall")]
    public void Raw()
    {
        var l = _raw;
        l.RawGetInteger(LuaRegistry.Index, _rawUpdate);
        l.RawGetInteger(LuaRegistry.Index, _rawEntity);
        l.PushNumber(0.016f);
        l.PushNumber(1.5f);
        if (l.PCall(3, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
    }

    [Benchmark(Description = "Quorvel: update.Call(entity, dt, speed)")]
    public void Ours() => _update.Call(_entity, 0.016f, 1.5f);

    [GlobalCleanup]
    public void Cleanup()
    {
        // each benchmark runs in its own process: one of the two states did the work
        _raw.RawGetInteger(LuaRegistry.Index, _rawEntity);
        _raw.GetField(-1, "t");
        double rawT = _raw.ToNumber(-1);
        _raw.Pop(2);
        if (_entity.Get<double>("t") <= 0 && rawT <= 0)
            throw new InvalidOperationException("the script function was never called");
        _env.Dispose();
        _raw.Dispose();
    }
}

/// <summary>A static method with two numbers, as the class table exposes it.</summary>
public static class BenchMath
{
    public static double Add(double a, double b) => a + b;
}

/// <summary>An object with a float property, as a component exposes it.</summary>
public sealed class BenchUnit
{
    public float Speed { get; set; } = 1.5f;
}

/// <summary>
/// Script → native: a Lua loop makes <see cref="Calls"/> calls per operation (the figures are per call).
/// Raw rows: a KeraLua C function for the static method, and a userdata whose <c>__index</c> C function
/// answers "Speed" for the property.
/// </summary>
[MemoryDiagnoser]
public class LuaBridgeScriptToNative
{
    public const int Calls = 1000;

    private const string Loops = """
        function static_loop(add, n)
          local s = 0
          for i = 1, n do s = add(s, 1.5) end
          return s
        end
        function property_loop(o, n)
          local s = 0
          for i = 1, n do s = s + o.Speed end
          return s
        end
        """;

    private static readonly LuaFunction RawAdd = RawAddImpl;
    private static readonly LuaFunction RawIndex = RawIndexImpl;
    private static BenchUnit s_rawUnit = new();

    private LuaEnv _env = null!;
    private LuaFunctionRef _staticLoop = null!, _propertyLoop = null!, _add = null!;
    private object _unit = null!;

    private KeraLua.Lua _raw = null!;
    private int _rawStaticLoop, _rawPropertyLoop, _rawAdd, _rawObject;
    private GCHandle _rawHandle;

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _env.Classes.Register(typeof(BenchMath));
        _env.Classes.Register(typeof(BenchUnit));
        _env.DoString(Loops);
        _staticLoop = _env.GetGlobal<LuaFunctionRef>("static_loop");
        _propertyLoop = _env.GetGlobal<LuaFunctionRef>("property_loop");
        _add = _env.DoString<LuaFunctionRef>("return CS.BenchMath.Add");
        _unit = new BenchUnit();

        _raw = new KeraLua.Lua();
        _raw.DoString(Loops);
        _raw.GetGlobal("static_loop");
        _rawStaticLoop = _raw.Ref(LuaRegistry.Index);
        _raw.GetGlobal("property_loop");
        _rawPropertyLoop = _raw.Ref(LuaRegistry.Index);
        _raw.PushCFunction(RawAdd);
        _rawAdd = _raw.Ref(LuaRegistry.Index);
        // a userdata holding a GCHandle, metatable { __index = C function with the key "Speed" as upvalue }
        _rawHandle = GCHandle.Alloc(s_rawUnit);
        var block = _raw.NewUserData(IntPtr.Size);
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(_rawHandle));
        _raw.NewTable();
        _raw.PushString("Speed");
        _raw.PushCClosure(RawIndex, 1);
        _raw.SetField(-2, "__index");
        _raw.SetMetaTable(-2);
        _rawObject = _raw.Ref(LuaRegistry.Index);
    }

    private static int RawAddImpl(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        l.PushNumber(BenchMath.Add(l.ToNumber(1), l.ToNumber(2)));
        return 1;
    }

    private static int RawIndexImpl(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        if (!l.RawEqual(2, KeraLua.Lua.UpValueIndex(1)))
            return 0;
        var unit = (BenchUnit)GCHandle.FromIntPtr(Marshal.ReadIntPtr(l.ToUserData(1))).Target!;
        l.PushNumber(unit.Speed);
        return 1;
    }

    private double RawLoop(int loopRef, int argRef)
    {
        var l = _raw;
        l.RawGetInteger(LuaRegistry.Index, loopRef);
        l.RawGetInteger(LuaRegistry.Index, argRef);
        l.PushInteger(Calls);
        if (l.PCall(2, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        double r = l.ToNumber(-1);
        l.Pop(1);
        return r;
    }

    [Benchmark(Baseline = true, Description = "raw KeraLua: static method (C function)", OperationsPerInvoke = Calls)]
    public double RawStatic() => RawLoop(_rawStaticLoop, _rawAdd);

    [Benchmark(Description = "Quorvel: CS.BenchMath.Add(s, 1.5)", OperationsPerInvoke = Calls)]
    public double OursStatic() => _staticLoop.Invoke<LuaFunctionRef, int, double>(_add, Calls);

    [Benchmark(Description = "raw KeraLua: o.Speed (__index C function)", OperationsPerInvoke = Calls)]
    public double RawProperty() => RawLoop(_rawPropertyLoop, _rawObject);

    [Benchmark(Description = "Quorvel: o.Speed (instance property)", OperationsPerInvoke = Calls)]
    public double OursProperty() => _propertyLoop.Invoke<object, int, double>(_unit, Calls);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (OursStatic() != RawStatic() || OursProperty() != RawProperty())
            throw new InvalidOperationException("ours and raw computed different results");
        _env.Dispose();
        _raw.Dispose();
        _rawHandle.Free();
    }
}
