namespace Quorvel.Tools.Build;

/// <summary>A file the build produces: its path relative to the folder it goes in, its bytes, and what it came from.</summary>
public sealed record OutputFile(string Path, byte[] Bytes, string Source);
