namespace Quorvel.Tools.Build;

/// <summary>
/// A folder the tools write into. Every write names a clean relative path, lands inside the folder and never
/// goes through a link below it; a file whose bytes are already right is left alone (its time too), and a
/// changed one is written beside its place and moved in, so a reader sees the old file or the new one.
/// </summary>
public sealed class OutputFolder
{
    public OutputFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>Writes the file; false when it already held these bytes.</summary>
    public bool Write(string relative, byte[] bytes)
    {
        var path = PathOf(relative);
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return false;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return true;
    }

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    /// <summary>
    /// Deletes every file under <paramref name="folder"/> that <paramref name="keep"/> does not list (paths
    /// relative to the root), then the folders left empty. The folder is the tools' own; a link in it is refused
    /// rather than followed or removed.
    /// </summary>
    public void RemoveAllBut(string folder, IReadOnlySet<string> keep)
    {
        var start = PathOf(folder);
        if (Directory.Exists(start))
        {
            Sweep(new DirectoryInfo(start), keep);
        }
    }

    /// <summary>The full path of a relative one, after checking that it stays inside and passes through no link.</summary>
    public string PathOf(string relative)
    {
        if (!RelativePath.IsClean(relative))
        {
            throw new ContentBuildException($"'{relative}' is not a clean relative path; nothing is written for it");
        }

        var path = Path.GetFullPath(Path.Combine(Root, relative));
        var prefix = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new ContentBuildException($"'{relative}' would land outside {Root}");
        }

        for (var at = path; at.Length > prefix.Length; at = Path.GetDirectoryName(at)!)
        {
            FileSystemInfo entry = Directory.Exists(at) ? new DirectoryInfo(at) : new FileInfo(at);
            if (entry.Exists && entry.LinkTarget is not null)
            {
                throw new ContentBuildException($"{at} is a link; the tools never write through links");
            }
        }

        return path;
    }

    private void Sweep(DirectoryInfo directory, IReadOnlySet<string> keep)
    {
        foreach (var entry in directory.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget is not null)
            {
                throw new ContentBuildException($"{entry.FullName} is a link inside a folder the build owns; remove it first");
            }

            if (entry is DirectoryInfo child)
            {
                Sweep(child, keep);
                if (!child.EnumerateFileSystemInfos().Any())
                {
                    child.Delete();
                }
            }
            else if (!keep.Contains(Path.GetRelativePath(Root, entry.FullName).Replace(Path.DirectorySeparatorChar, '/')))
            {
                entry.Delete();
            }
        }
    }
}
