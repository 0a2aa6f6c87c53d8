namespace Quorvel.Client;

/// <summary>
/// Paths below the persistent data directory are only written when no part of them below it is a link: a link
/// left there by anything (a backup tool, a user, an earlier fault) would carry a write elsewhere. The data
/// directory itself may be a link; a user may keep it on another disk.
/// </summary>
internal static class LinkFreePaths
{
    /// <summary>The first part of <paramref name="relative"/> (a "/"-separated path below <paramref name="root"/>)
    /// that is a link, or null when none is. Parts that do not exist yet are no link.</summary>
    public static string? FirstLink(string root, string relative)
    {
        var path = root;
        var walked = "";
        foreach (var segment in relative.Split('/'))
        {
            path = Path.Combine(path, segment);
            walked = walked.Length == 0 ? segment : walked + "/" + segment;
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
                return walked;
            if (!info.Exists && !Directory.Exists(path))
                return null;
        }
        return null;
    }

    /// <summary><see cref="FirstLink"/> for a full path inside the data directory.</summary>
    public static string? FirstLinkOf(string fullPath)
    {
        var root = EntryPaths.DataFolder();
        var relative = Path.GetRelativePath(root, fullPath).Replace('\\', '/');
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? relative : FirstLink(root, relative);
    }
}
