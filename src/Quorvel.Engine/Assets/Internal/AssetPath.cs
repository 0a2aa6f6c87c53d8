namespace Quorvel.Engine.Internal;

/// <summary>
/// Asset paths as they appear in data: "/"-separated, relative, with no "." or ".." segments, so a path can
/// never name something outside the folder or bundle it is looked up in.
/// </summary>
internal static class AssetPath
{
    static readonly char[] Forbidden = ['\\', ':', '*', '?', '"', '<', '>', '|', '\0'];

    /// <summary>The path in canonical form, or null when it is empty, absolute or climbs out.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path[0] == '/' || path.IndexOfAny(Forbidden) >= 0)
            return null;
        var parts = path.Split('/');
        foreach (var part in parts)
        {
            if (part.Length == 0 || part == "." || part == ".." || part.Trim().Length == 0)
                return null;
        }
        return path;
    }

    /// <summary>A path relative to the folder of <paramref name="from"/> ("ui/a.sprite" + "a.png" = "ui/a.png").</summary>
    public static string? Sibling(string from, string relative)
    {
        int slash = from.LastIndexOf('/');
        return Normalize(slash < 0 ? relative : from[..(slash + 1)] + relative);
    }

    /// <summary>The last extension with its dot, lower case ("" when there is none).</summary>
    public static string Extension(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[dot..].ToLowerInvariant() : "";
    }

    /// <summary>The path without its last extension.</summary>
    public static string WithoutExtension(string path)
    {
        var ext = Extension(path);
        return ext.Length == 0 ? path : path[..^ext.Length];
    }

    /// <summary>The file name without folder and last extension: the asset's name.</summary>
    public static string Name(string path)
    {
        var bare = WithoutExtension(path);
        return bare[(bare.LastIndexOf('/') + 1)..];
    }

    /// <summary>Joins a checked relative path under a folder and confirms the result stays inside it.</summary>
    public static string? UnderFolder(string folder, string relative)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
