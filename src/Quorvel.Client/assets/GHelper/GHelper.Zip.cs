using System.IO.Compression;

namespace Quorvel.Client;

public static partial class GHelper
{
    private const int UnzipCopyBufferSize = 2048;

    // The earliest time a zip entry can carry; a fixed stamp makes equal input give equal archives.
    private static readonly DateTimeOffset FixedEntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static void UnZipFile(byte[] bytes, string outPath)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        UnZipFile(stream, outPath);
    }

    /// <summary>
    /// Extracts every file entry to <paramref name="outPath"/> + entry name (<paramref name="outPath"/> ends
    /// with a separator). Entries that would land outside <paramref name="outPath"/> are skipped.
    /// </summary>
    public static void UnZipFile(Stream stream, string outPath)
    {
        Directory.CreateDirectory(outPath);
        var root = ContainedPaths.RootOf(outPath);
        using var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
        var buffer = new byte[UnzipCopyBufferSize];
        foreach (var entry in archive.Entries)
        {
            var entryName = entry.FullName;
            var target = outPath + entryName;
            if (!ContainedPaths.IsInside(root, target))
            {
                continue;
            }
            var slash = entryName.LastIndexOf('/');
            if (slash >= 0)
            {
                Directory.CreateDirectory(outPath + entryName[..slash]);
            }
            if (slash == entryName.Length - 1)
            {
                continue;
            }
            using var input = entry.Open();
            using var output = new FileStream(target, FileMode.Create, FileAccess.Write);
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, read);
            }
        }
    }

    /// <summary>A zip archive in memory holding one deflated entry with a fixed time stamp; returns its length.</summary>
    public static int CompressBytes(string entryName, byte[] bytes, out byte[] outBytes)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
            entry.LastWriteTime = FixedEntryTime;
            using var output = entry.Open();
            output.Write(bytes);
        }
        outBytes = memory.ToArray();
        return outBytes.Length;
    }
}
