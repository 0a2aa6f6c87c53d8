namespace Quorvel.Client.Internal;

/// <summary>Moves a file that could not be read out of the way, keeping every earlier copy.</summary>
internal static class DamagedFile
{
    public const string Suffix = ".damaged";

    /// <summary>
    /// Renames <paramref name="path"/> to "path.damaged", or "path.damaged.1", ".2"… when that name is taken.
    /// </summary>
    /// <returns>The name the file is kept under.</returns>
    public static string SetAside(string path)
    {
        var kept = path + Suffix;
        for (var n = 1; File.Exists(kept) || Directory.Exists(kept); n++)
            kept = path + Suffix + "." + n;
        // Without overwrite, a copy that appeared meanwhile fails the move instead of being replaced.
        File.Move(path, kept, overwrite: false);
        return kept;
    }
}
