namespace Quorvel.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled time: a time scale of 0 freezes it.</summary>
    Normal = 0,
    /// <summary>Advances with real frame time, whatever the time scale.</summary>
    UnscaledTime = 2,
}
