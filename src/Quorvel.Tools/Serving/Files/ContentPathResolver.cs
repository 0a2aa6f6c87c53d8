namespace Quorvel.Tools.Serving.Files;

/// <summary>
/// Maps a decoded request path to a regular file under the root. Every segment must be a plain name
/// (no "..", ".", empty segment, backslash, NUL or rooted part); links are not followed at any depth, so
/// nothing placed in the tree can lead the server outside it; directories are never listed.
/// </summary>
internal sealed class ContentPathResolver
{
    private readonly string _root;
    private readonly string _rootWithSeparator;
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public ContentPathResolver(string root)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _rootWithSeparator = _root + Path.DirectorySeparatorChar;
    }

    public ContentPath Resolve(string requestPath)
    {
        if (requestPath == "/")
        {
            return ContentPath.NotFound;
        }

        if (!requestPath.StartsWith('/'))
        {
            return ContentPath.BadRequest;
        }

        var current = _root;
        foreach (var segment in requestPath[1..].Split('/'))
        {
            if (!IsPlainName(segment))
            {
                return ContentPath.BadRequest;
            }

            current = Path.Join(current, segment);
            if (Attributes(current) is not { } attributes || attributes.HasFlag(FileAttributes.ReparsePoint))
            {
                return ContentPath.NotFound;
            }
        }

        // The segment rules already keep the path inside; this states the invariant where it matters.
        if (!Path.GetFullPath(current).StartsWith(_rootWithSeparator, PathComparison) || Attributes(current)!.Value.HasFlag(FileAttributes.Directory))
        {
            return ContentPath.NotFound;
        }

        return new ContentPath(ContentPathKind.File, current);
    }

    private static bool IsPlainName(string segment) =>
        segment.Length > 0 &&
        segment is not ("." or "..") &&
        segment.IndexOfAny(['\\', '\0']) < 0 &&
        !(OperatingSystem.IsWindows() && segment.Contains(':')) &&
        !Path.IsPathRooted(segment);

    private static FileAttributes? Attributes(string path)
    {
        try
        {
            return File.GetAttributes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
