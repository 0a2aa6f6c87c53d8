/*
 * Serves assets straight from disk, choosing importers by file extension. Paths handed in and out
 * are relative to the root with '/' separators, and AssetPath.UnderFolder turns them into disk
 * paths; a null from it counts as not found. Candidates and FilesUnder return paths in the form
 * Read accepts.
 */
namespace Quorvel.Engine.Internal;

/// <summary>Assets read from files under one folder (the player's built-in resources).</summary>
internal sealed class FolderStore(string root) : AssetStore
{
    public string Root => root;

    public override IAssetResolver Resolver => ResourcesResolver.Instance;

    public override string Describe(string path) => "Resources/" + path;

    protected override AssetImporter? ImporterFor(string path) => AssetImporters.For(path);

    protected override byte[]? Read(string path)
    {
        var full = AssetPath.UnderFolder(root, path);
        // A missing file gives a quiet null; only a file that exists but can't be read is logged.
        if (full is null || !File.Exists(full))
            return null;
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (IOException e)
        {
            Log.Error("{0}: can't be read: {1}", Describe(path), e.Message);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("{0}: can't be read: {1}", Describe(path), e.Message);
            return null;
        }
    }

    /// <summary>
    /// Yields the exact file first, then files beside it that differ only by an extension:
    /// "ui/icon" can yield "ui/icon.png".
    /// </summary>
    protected override IEnumerable<string> Candidates(string path)
    {
        var full = AssetPath.UnderFolder(root, path);
        if (full is null)
            yield break;
        if (File.Exists(full))
            yield return path;
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
            yield break;
        var name = Path.GetFileName(full);
        int slash = path.LastIndexOf('/');
        var folder = slash < 0 ? "" : path[..(slash + 1)];
        // The wildcard is only a first cut: the bare name must match exactly, and the file without
        // an extension was already yielded above. Sorting makes the order independent of the file
        // system.
        var files = Directory.EnumerateFiles(dir, name + ".*")
            .Select(Path.GetFileName)
            .Where(f => f is not null && AssetPath.WithoutExtension(f) == name && f != name)
            .Order(StringComparer.Ordinal);
        foreach (var f in files)
            yield return folder + f;
    }

    protected override IEnumerable<string> FilesUnder(string folder)
    {
        var full = folder.Length == 0 ? Path.GetFullPath(root) : AssetPath.UnderFolder(root, folder);
        if (full is null || !Directory.Exists(full))
            return [];
        // Results are relative to the root, not to the folder asked for: "ui" yields
        // "ui/icon.png".
        var rootFull = Path.GetFullPath(root);
        return Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(rootFull, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => AssetImporters.For(f) is not null)
            .Order(StringComparer.Ordinal)
            .ToArray();
    }
}
