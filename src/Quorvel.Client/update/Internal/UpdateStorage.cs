namespace Quorvel.Client;

/// <summary>The files themselves.</summary>
internal sealed class UpdateStorage : IUpdateStorage
{
    public static readonly UpdateStorage Instance = new();

    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    public void SaveCatalogue(XManifest.XManifestInfo remote) => XManifest.Instance.UpdateWith(remote);
}
