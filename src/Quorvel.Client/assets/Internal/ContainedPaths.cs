namespace Quorvel.Client;

/// <summary>Keeps names that come from archives and remote documents inside the folder they are meant for.</summary>
internal static class ContainedPaths
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Compares names as the file system of this platform does.</summary>
    public static readonly StringComparer PathComparer = StringComparer.FromComparison(PathComparison);

    /// <summary>The full form of a folder, ending with a separator.</summary>
    public static string RootOf(string folder) =>
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;

    /// <summary>Whether <paramref name="path"/>, once resolved, lies inside the folder <paramref name="root"/> from <see cref="RootOf"/>.</summary>
    public static bool IsInside(string root, string path) =>
        Path.GetFullPath(path).StartsWith(root, PathComparison);
}
