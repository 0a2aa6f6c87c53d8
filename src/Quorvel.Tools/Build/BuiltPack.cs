namespace Quorvel.Tools.Build;

/// <summary>A pack with its bundle file made: the bytes, their CRC-32, the packs it needs first, the atlases it holds.</summary>
public sealed record BuiltPack(PlannedPack Plan, byte[] Bundle, uint Checksum, string[] Dependencies, IReadOnlyList<AtlasFile> Atlases);
