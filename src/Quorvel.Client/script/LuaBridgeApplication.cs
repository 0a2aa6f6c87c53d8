using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Forwards every frame (with its delta time) and the application's focus, pause and quit.</summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgeApplication : LuaBridgeBase
{
    protected override void Update() => CallWithNumber((int)BehaviourFunc.Update, Time.deltaTime);

    protected override void OnApplicationFocus(bool hasFocus) => CallWithFlag((int)BehaviourFunc.OnApplicationFocus, hasFocus);

    protected override void OnApplicationPause(bool paused) => CallWithFlag((int)BehaviourFunc.OnApplicationPause, paused);

    protected override void OnApplicationQuit() => CallLuaBindFunc((int)BehaviourFunc.OnApplicationQuit);
}
