using System.IO.Compression;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// The player run from an application package, as an Android player runs: the package is a zip archive, the
/// data path is the package file and the streaming assets are its entries under "assets/", named by URLs of the
/// form "jar:file:///path/to/game.apk!/assets/bundle/x". Such URLs are not file paths; reading one goes through
/// the archive.
/// </summary>
public static class ApplicationPackage
{
    public const string JarPrefix = "jar:";
    public const string FileScheme = "file://";
    public const string StreamingFolder = "assets";

    /// <summary>Makes <paramref name="device"/> report the package as its data path and the package's "assets"
    /// folder as its streaming-assets path.</summary>
    public static void RunFrom(DeviceProfile device, string packageFile)
    {
        var full = Path.GetFullPath(packageFile);
        device.DataPath = full;
        device.StreamingAssetsPath = StreamingUrl(full);
    }

    /// <summary>"jar:file://" + the package's full path + "!/assets".</summary>
    public static string StreamingUrl(string packageFile) =>
        JarPrefix + FileScheme + Path.GetFullPath(packageFile).Replace('\\', '/') + "!/" + StreamingFolder;

    public static bool IsPackageUrl(string path) => path.StartsWith(JarPrefix + FileScheme, StringComparison.Ordinal);

    /// <summary>Splits a package URL into the package file and the entry name inside it.</summary>
    public static bool TryParse(string url, out string packageFile, out string entryName)
    {
        packageFile = entryName = "";
        if (!IsPackageUrl(url))
            return false;
        var rest = url[(JarPrefix.Length + FileScheme.Length)..];
        int bang = rest.IndexOf('!');
        if (bang <= 0)
            return false;
        packageFile = rest[..bang];
        entryName = rest[(bang + 1)..].TrimStart('/');
        return entryName.Length > 0;
    }

    /// <summary>The bytes of the entry a package URL names. Throws <see cref="FileNotFoundException"/> when the
    /// URL is malformed or the entry is missing, <see cref="InvalidDataException"/> when the package or the entry
    /// is damaged.</summary>
    public static byte[] ReadAllBytes(string url)
    {
        if (!TryParse(url, out var packageFile, out var entryName))
            throw new FileNotFoundException($"'{url}' names no entry of a package.", url);
        using var zip = ZipFile.OpenRead(packageFile);
        var entry = zip.GetEntry(entryName);
        if (entry is null || entry.FullName.EndsWith('/'))
            throw new FileNotFoundException($"The package {packageFile} holds no '{entryName}'.", url);
        if (entry.Length > Array.MaxLength)
            throw new InvalidDataException($"'{entryName}' in {packageFile} declares {entry.Length} bytes, more than one read can hold.");
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        // One byte more than declared means the entry's header lies about it.
        if (stream.ReadByte() >= 0)
            throw new InvalidDataException($"'{entryName}' in {packageFile} holds more than the {entry.Length} bytes it declares.");
        if (EntryChecksum.Compute(bytes) != entry.Crc32)
            throw new InvalidDataException($"'{entryName}' in {packageFile} does not match its checksum.");
        return bytes;
    }

    /// <summary>Whether a package URL names an entry that is there (false for anything else).</summary>
    public static bool Exists(string url)
    {
        if (!TryParse(url, out var packageFile, out var entryName) || !File.Exists(packageFile))
            return false;
        try
        {
            using var zip = ZipFile.OpenRead(packageFile);
            return zip.GetEntry(entryName) is { } entry && !entry.FullName.EndsWith('/');
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
