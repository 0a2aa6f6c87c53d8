namespace Quorvel.Engine;

/// <summary>How the desktop ad-mediation stand-in answers: every ad fills, no ad loads, or loaded ads fail to show.</summary>
public enum AdFill
{
    Fill,
    FailToLoad,
    FailToShow,
}
