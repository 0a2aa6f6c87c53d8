namespace Quorvel.Engine;

/// <summary>
/// Stand-in for the engine's Android player class, whose static field "currentActivity" holds the game's activity.
/// </summary>
public sealed class PlayerStandIn : JavaStandIn
{
    public const string JavaClassName = "com.quorvel.engine.QuorvelPlayer";

    public PlayerStandIn(ActivityStandIn activity) : base(JavaClassName)
    {
        Field("currentActivity", () => activity);
    }
}
