namespace Quorvel.Tools.Build.Models;

/// <summary>One asset file made from a model: its path inside the content part and its bytes.</summary>
internal sealed record ImportedFile(string Path, byte[] Bytes);
