namespace Quorvel.Tools.Serving.Faults;

/// <summary>The faults that apply to one request, resolved from the plan by its path.</summary>
internal readonly record struct RequestFaults(
    TimeSpan Delay,
    long? StallAfter,
    long? DropAfter,
    bool Corrupt,
    bool IgnoreRanges,
    bool Endless,
    int? FailStatus);
