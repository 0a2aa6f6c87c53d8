/*
 * VibrateHelper.VibrateByType picks the Android vibration by these values; an undefined value
 * falls back to the generic one.
 */
namespace Quorvel.Client;

/// <summary>Named kinds of haptic feedback.</summary>
[Quorvel.Lua.ScriptVisible]
public enum VibrateTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    Skill = 4,
    LightImpact = 5,
    MediumImpact = 6,
    HeavyImpact = 7,
    RigidImpact = 8,
    SoftImpact = 9,
}
