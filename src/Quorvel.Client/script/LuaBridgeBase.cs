using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Forwards a scene object's engine events to the script functions bound to it, the script's entity table first.
/// The base forwards the first frame (slot 0) and destruction (slot 1); the derived bridges add input, frame,
/// application, physics and animation events. A raising script function is logged with its traceback and the
/// other slots keep working; a bridge whose script environment is gone says so once and goes quiet.
/// </summary>
[ScriptVisible]
public class LuaBridgeBase : Behaviour
{
    public LuaFunctionRef?[] _luaBindFuncs = new LuaFunctionRef?[(int)BehaviourFunc.Max];
    public LuaTable? _luaEntity;

    /// <summary>Attaches a new bridge of the given kind to <paramref name="go"/>, binds it and returns it.</summary>
    public static LuaBridgeBase Bind(LuaBridgeType bridgeType, GameObject go, LuaTable? luaTbl, LuaTable? LuaDLL)
    {
        if (go is null || !go)
            throw new LuaException("LuaBridgeBase.Bind: the scene object is missing");
        LuaBridgeBase bridge = bridgeType switch
        {
            LuaBridgeType.Base => go.AddComponent<LuaBridgeBase>(),
            LuaBridgeType.Application => go.AddComponent<LuaBridgeApplication>(),
            LuaBridgeType.DragableUI => go.AddComponent<LuaBridgeDragableUI>(),
            LuaBridgeType.Dragable3D => go.AddComponent<LuaBridgeDragable3D>(),
            LuaBridgeType.PressUI => go.AddComponent<LuaBridgePressUI>(),
            LuaBridgeType.AnimatorEvent => go.AddComponent<LuaBridgeAnimatorEvent>(),
            LuaBridgeType.Click3D => go.AddComponent<LuaBridgeClick3D>(),
            LuaBridgeType.Collision => go.AddComponent<LuaBridgeCollision>(),
            _ => throw new LuaException($"LuaBridgeBase.Bind: unknown bridge type {(int)bridgeType}"),
        };
        bridge.Initilize(luaTbl, LuaDLL);
        return bridge;
    }

    /// <summary>Keeps every function of <paramref name="LuaDLL"/> under a slot number, and the entity table.</summary>
    public void Initilize(LuaTable? luaTbl, LuaTable? LuaDLL)
    {
        if (luaTbl is null)
        {
            Log.Error("LuaComponent.Initilize: initilize with nil lua table");
            return;
        }
        if (LuaDLL is not null)
        {
            foreach (var (key, value) in LuaDLL.Pairs())
            {
                if (key is long slot && value is LuaFunctionRef function && slot >= 0 && slot < _luaBindFuncs.Length)
                {
                    _luaBindFuncs[slot]?.Dispose();
                    _luaBindFuncs[slot] = function;
                    continue;
                }
                if (key is long other && value is LuaFunctionRef)
                    GLog.LogError(string.Format("LuaBridge {0}: no slot {1}; the function is not bound", name, other));
                (value as LuaRef)?.Dispose();
            }
        }
        _luaEntity = luaTbl;
    }

    /// <summary>Whether slot <paramref name="funcIndex"/> holds a function and the entity's environment still lives.</summary>
    protected LuaFunctionRef? Slot(int funcIndex)
    {
        if ((uint)funcIndex >= (uint)_luaBindFuncs.Length || _luaBindFuncs[funcIndex] is not { } f || _luaEntity is null)
            return null;
        // The entity and its functions come from one environment: one of them tells whether it still lives.
        if (f.IsAlive)
            return f;
        GoQuiet();
        return null;
    }

    // The environment was closed (a restart) while this object lived on: drop the handles instead of logging a
    // dead call every frame.
    void GoQuiet()
    {
        Log.Warning("LuaBridge {0}: its script table is gone; the bridge stops forwarding", name);
        for (int i = 0; i < _luaBindFuncs.Length; i++)
            _luaBindFuncs[i] = null;
        _luaEntity = null;
    }

    public void CallLuaBindFunc(int funcIndex)
    {
        if (Slot(funcIndex) is not { } f)
            return;
        try
        {
            f.CallSelf(_luaEntity);
        }
        catch (LuaScriptException e)
        {
            ScriptCallbacks.Report(e);
        }
    }

    // Typed calls rather than one generic method: a generic called with an object argument runs shared code that
    // looks the call up at run time on every call, which costs as much as the call into the script itself. They
    // have names of their own because engine objects convert to bool, which would win an overload on one name.

    /// <summary>Calls the slot with an event record (pointer event, collision, collider, effect, animation event).</summary>
    public void CallLuaBindFunc(int funcIndex, object? a1)
    {
        if (Slot(funcIndex) is not { } f)
            return;
        try
        {
            f.CallSelf(_luaEntity, a1);
        }
        catch (LuaScriptException e)
        {
            ScriptCallbacks.Report(e);
        }
    }

    protected internal void CallWithNumber(int funcIndex, float a1) => CallWithValue(funcIndex, a1);

    protected internal void CallWithFlag(int funcIndex, bool a1) => CallWithValue(funcIndex, a1);

    protected internal void CallWithId(int funcIndex, int a1) => CallWithValue(funcIndex, a1);

    protected internal void CallWithPoint(int funcIndex, System.Numerics.Vector2 a1) => CallWithValue(funcIndex, a1);

    // Value types get code of their own per type, so this generic costs nothing at run time.
    void CallWithValue<T>(int funcIndex, T a1) where T : struct
    {
        if (Slot(funcIndex) is not { } f)
            return;
        try
        {
            f.CallSelf(_luaEntity, a1);
        }
        catch (LuaScriptException e)
        {
            ScriptCallbacks.Report(e);
        }
    }

    public void CallLuaBindFunc(int funcIndex, object? a1, object? a2)
    {
        if (Slot(funcIndex) is not { } f)
            return;
        try
        {
            f.Call(_luaEntity, a1, a2);
        }
        catch (LuaScriptException e)
        {
            ScriptCallbacks.Report(e);
        }
    }

    /// <summary>The entity's attribute as slot 18 answers it; 0 without that slot.</summary>
    public float GetEntityAttr(string attrCode, int offset)
    {
        if (Slot((int)BehaviourFunc.OnGetEntityAttr) is not { } f)
            return 0f;
        try
        {
            return (float)f.Invoke<LuaTable?, string, int, double>(_luaEntity, attrCode, offset);
        }
        catch (LuaScriptException e)
        {
            ScriptCallbacks.Report(e);
            return 0f;
        }
    }

    public void SetEntityAttr(string attrCode, int offset, float value)
    {
        if (Slot((int)BehaviourFunc.OnSetEntityAttr) is not { } f)
            return;
        try
        {
            f.Call(_luaEntity, attrCode, offset, value);
        }
        catch (LuaScriptException e)
        {
            ScriptCallbacks.Report(e);
        }
    }

    public void MoveTrackChange(string changeName, int index)
    {
        if (Slot((int)BehaviourFunc.onMoveTrackChange) is not { } f)
            return;
        try
        {
            f.Call(_luaEntity, changeName, index);
        }
        catch (LuaScriptException e)
        {
            ScriptCallbacks.Report(e);
        }
    }

    protected override void Start() => CallLuaBindFunc((int)BehaviourFunc.Start);

    protected override void OnDestroy()
    {
        CallLuaBindFunc((int)BehaviourFunc.OnDestroy);
        for (int i = 0; i < _luaBindFuncs.Length; i++)
        {
            _luaBindFuncs[i]?.Dispose();
            _luaBindFuncs[i] = null;
        }
        _luaEntity?.Dispose();
        _luaEntity = null;
    }
}
