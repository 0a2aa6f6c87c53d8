namespace Quorvel.Engine;

/// <summary>How the desktop window opens.</summary>
public sealed record RaylibWindowOptions
{
    /// <summary>Window width in pixels; when only one of width and height is set, the other follows the device's proportions.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Keeps a copy of every drawn frame, so <see cref="RaylibBackend.SaveScreenshot"/> works between frames too (costs a read-back per frame).</summary>
    public bool KeepLastFrame { get; init; }
}
