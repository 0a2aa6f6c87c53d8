using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Forwards the start of a collision (slot 21) and a trigger entered (slot 22) on the object's colliders.</summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgeCollision : LuaBridgeBase
{
    void OnCollisionEnter(Collision collision) => CallLuaBindFunc((int)BehaviourFunc.OnCollisionEnter, collision);

    void OnTriggerEnter(Collider other) => CallLuaBindFunc((int)BehaviourFunc.OnTriggerEnter, other);
}
