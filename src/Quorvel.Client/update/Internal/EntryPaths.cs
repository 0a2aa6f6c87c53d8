using System.Text;

namespace Quorvel.Client;

/// <summary>
/// Where an entry of a remote catalogue lands on disk, and whether its name may be trusted with a path at all.
/// Names come from a downloaded document: one that could reach outside the persistent data directory is refused
/// before anything is requested or written.
/// </summary>
internal static class EntryPaths
{
    /// <summary>The final path of the entry's file, without creating anything.</summary>
    public static string FinalPath(XManifest.Entry entry) => entry.type switch
    {
        XManifest.EntryType.Pack => BundleFolder() + "/" + entry.name,
        XManifest.EntryType.File => DataFolder() + "/" + entry.name,
        _ => entry.name,
    };

    /// <summary>The folder the entry's file needs.</summary>
    public static string FolderFor(XManifest.Entry entry, string finalPath) => entry.type switch
    {
        XManifest.EntryType.Pack => BundleFolder(),
        XManifest.EntryType.File => Path.GetDirectoryName(finalPath) ?? DataFolder(),
        _ => DataFolder(),
    };

    /// <summary>Why the entry's name cannot be used for a file, or null when it can. The check covers the
    /// temporary names beside the final file too.</summary>
    public static string? Refusal(XManifest.Entry entry)
    {
        var name = entry.name;
        if (string.IsNullOrEmpty(name))
            return "empty name";
        foreach (var c in name)
        {
            if (char.IsControl(c))
                return "control character";
            if (c == '\\')
                return "backslash";
            if (c == ':')
                return "colon or drive letter";
        }
        if (name[0] == '/' || Path.IsPathRooted(name))
            return "absolute path";
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return "empty, '.' or '..' segment";
        }
        var root = ContainedPaths.RootOf(DataFolder());
        if (!ContainedPaths.IsInside(root, FinalPath(entry) + ".temp.temp"))
            return "outside the persistent data directory";
        return null;
    }

    /// <summary>The name as it may be written to a log line: control characters shown as escapes.</summary>
    public static string Printable(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var text = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (char.IsControl(c))
                text.Append("\\u").Append(((int)c).ToString("x4"));
            else
                text.Append(c);
        }
        return text.ToString();
    }

    public static string DataFolder() => AssetsEnvironment.PersistentDataPath();

    static string BundleFolder() => DataFolder() + "/bundle";
}
