namespace Quorvel.Tools.Build;

/// <summary>One catalogue record that differs between two versions.</summary>
/// <param name="Kind">"pack", "file", "scene" or "atlas".</param>
/// <param name="Change">"new", "changed" or "removed".</param>
/// <param name="Detail">the old and new checksum (or holder), as shown.</param>
public sealed record EntryChange(string Kind, string Name, string Change, string Detail);
