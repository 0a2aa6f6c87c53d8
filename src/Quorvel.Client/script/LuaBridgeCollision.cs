namespace Quorvel.Client;

/// <summary>Forwards the start of a collision (slot 21) and a trigger entered (slot 22) on the object's colliders.</summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgeCollision : LuaBridgeBase
{
}
