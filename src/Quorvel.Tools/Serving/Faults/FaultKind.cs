namespace Quorvel.Tools.Serving.Faults;

/// <summary>What an injected fault does to a response.</summary>
public enum FaultKind
{
    /// <summary>Wait the rule's milliseconds before answering.</summary>
    Delay,

    /// <summary>Send the rule's number of body bytes, then send nothing more and keep the connection open.</summary>
    StallAfter,

    /// <summary>Send the rule's number of body bytes, then close the connection.</summary>
    DropAfter,

    /// <summary>Invert the byte in the middle of the file (offset length / 2) wherever it is served.</summary>
    Corrupt,

    /// <summary>Answer 200 with the whole body whatever the Range header asks.</summary>
    IgnoreRanges,

    /// <summary>Answer 200 with a body of blanks that never ends, as long as the client reads.</summary>
    Endless,

    /// <summary>Answer with the rule's status and no body (for the first <see cref="FaultRule.Times"/> requests when set).</summary>
    Fail,
}
