namespace Quorvel.Client;

/// <summary>Result of the version check.</summary>
public enum UpdateFlag
{
    None = 0,
    /// <summary>An application upgrade.</summary>
    Game = 1,
    /// <summary>A resource update.</summary>
    Resource = 2,
}
