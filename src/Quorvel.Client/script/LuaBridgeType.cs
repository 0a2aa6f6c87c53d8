namespace Quorvel.Client;

/// <summary>Which bridge component <see cref="LuaBridgeBase.Bind"/> attaches.</summary>
[Quorvel.Lua.ScriptVisible]
public enum LuaBridgeType
{
    Base = 0,
    Application = 1,
    DragableUI = 2,
    Dragable3D = 3,
    PressUI = 4,
    AnimatorEvent = 5,
    Click3D = 6,
    Collision = 7,
}
