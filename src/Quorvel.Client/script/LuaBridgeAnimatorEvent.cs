namespace Quorvel.Client;

/// <summary>
/// A clickable world object that also forwards its animator's state changes (slots 12 and 13, relayed as the
/// messages "OnAnimatorStateEnter" and "OnAnimatorStateExit").
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgeAnimatorEvent : LuaBridgeClick3D
{
    public void OnAnimatorStateEnter(object stateInfo) => CallLuaBindFunc((int)BehaviourFunc.OnAnimatorStateEnter, stateInfo);

    public void OnAnimatorStateExit(object stateInfo) => CallLuaBindFunc((int)BehaviourFunc.OnAnimatorStateExit, stateInfo);
}
