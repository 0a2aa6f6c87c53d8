namespace Quorvel.Engine;

/// <summary>How a <see cref="BackgroundFileFetch"/> ended.</summary>
/// <param name="Done">The whole body is in the file (or, resuming, the server had nothing past it).</param>
/// <param name="Error">What went wrong, or none.</param>
/// <param name="WrittenIsWorthless">What the file holds cannot serve a later resume: the answer was refused or
/// the file could not be written.</param>
public readonly record struct FileFetchOutcome(bool Done, string? Error, bool WrittenIsWorthless)
{
    public static readonly FileFetchOutcome Success = new(true, null, false);

    public static FileFetchOutcome Failed(string error, bool writtenIsWorthless = false) => new(false, error, writtenIsWorthless);
}
