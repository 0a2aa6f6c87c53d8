namespace Quorvel.Tools.Build;

/// <summary>What a publish did: the version before and after, what changed, and the files it added to the tree.</summary>
public sealed record PublishResult(
    int OldVersionCode,
    int NewVersionCode,
    uint ManifestChecksum,
    IReadOnlyList<EntryChange> Changes,
    int Unchanged,
    IReadOnlyList<string> WrittenFiles,
    IReadOnlyList<string> Warnings)
{
    /// <summary>The content builds to the catalogue already served: nothing was written and the version stays.</summary>
    public bool NothingChanged => OldVersionCode == NewVersionCode;
}
