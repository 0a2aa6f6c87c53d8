namespace Quorvel.Engine;

/// <summary>How a looping tween or sequence begins its next round.</summary>
public enum TweenLoopMode
{
    /// <summary>Jump back to the start and play forwards again.</summary>
    Restart,
    /// <summary>Play backwards from the end, then forwards, and so on.</summary>
    Yoyo,
}
