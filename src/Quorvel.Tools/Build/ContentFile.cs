namespace Quorvel.Tools.Build;

/// <summary>
/// One file of a content tree: its path inside the tree ("boot/bg.png") and where it is on disk, or, for an asset
/// the build made from another file (a model's meshes), its bytes and the file it came from. Scenes come with their
/// navigation baked.
/// </summary>
public sealed record ContentFile(string Path, string FullPath, byte[]? Made = null)
{
    public byte[] ReadAllBytes() => NavMeshBake.Apply(Path, Made is { } bytes ? (byte[])bytes.Clone() : File.ReadAllBytes(FullPath));
}
