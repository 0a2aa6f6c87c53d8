namespace Quorvel.Tools.Build;

/// <summary>One file of a content tree: its path inside the tree ("boot/bg.png") and where it is on disk.</summary>
public sealed record ContentFile(string Path, string FullPath)
{
    public byte[] ReadAllBytes() => NavMeshBake.Apply(Path, File.ReadAllBytes(FullPath));
}
