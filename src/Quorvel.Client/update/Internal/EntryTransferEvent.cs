namespace Quorvel.Client;

/// <summary>What a transfer worker hands back to the update routine: a log line to write, or the attempt's end.</summary>
internal readonly record struct EntryTransferEvent(EntryTransfer Transfer, EntryTransferEvent.Kinds Kind, string? Line = null)
{
    public enum Kinds
    {
        DebugLine,
        InfoLine,
        ErrorLine,

        /// <summary>The entry's ".temp" holds its verified content.</summary>
        Verified,

        /// <summary>The attempt failed; what is worth keeping for a resume was kept.</summary>
        Failed,

        /// <summary>The disk filled up: the run ends at once.</summary>
        DiskFull,
    }

    public bool Ends => Kind >= Kinds.Verified;
}
