namespace Quorvel.Tools.Build;

/// <summary>
/// Paths inside content and output trees: "/"-separated and relative, with no empty, "." or ".." parts, no
/// backslash, colon or NUL, so that joining one to a root can never name a place outside it.
/// </summary>
public static class RelativePath
{
    private static readonly char[] Forbidden = ['\\', ':', '\0'];

    public static bool IsClean(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path.IndexOfAny(Forbidden) >= 0)
        {
            return false;
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == ".." || part.Trim().Length == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The folder part ("" for a path without "/").</summary>
    public static string Folder(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>The last extension with its dot ("" when the file name has none).</summary>
    public static string Extension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') + 1 ? path[dot..] : "";
    }

    /// <summary>The path without its last extension: the key the loader's index uses.</summary>
    public static string WithoutExtension(string path) => path[..^Extension(path).Length];

    /// <summary>The file name without folder and extension.</summary>
    public static string Name(string path)
    {
        var bare = WithoutExtension(path);
        return bare[(bare.LastIndexOf('/') + 1)..];
    }

    /// <summary>A path relative to the folder of <paramref name="from"/>, or null when the result is not clean.</summary>
    public static string? Sibling(string from, string relative)
    {
        var folder = Folder(from);
        var joined = folder.Length == 0 ? relative : folder + "/" + relative;
        return IsClean(joined) ? joined : null;
    }
}
