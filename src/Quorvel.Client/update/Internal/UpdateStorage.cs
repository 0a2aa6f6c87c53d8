namespace Quorvel.Client;

/// <summary>The files themselves.</summary>
internal sealed class UpdateStorage : IUpdateStorage
{
    public static readonly UpdateStorage Instance = new();

    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path)
    {
        // A link, even one whose target is gone, is deleted itself.
        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
            File.Delete(path);
    }

    public void SaveCatalogue(XManifest.XManifestInfo remote) => XManifest.Instance.UpdateWith(remote);
}
