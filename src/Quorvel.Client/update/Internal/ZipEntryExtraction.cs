using System.Globalization;
using System.IO.Compression;

namespace Quorvel.Client;

/// <summary>
/// Extracts a downloaded archive's file entry through a large copy buffer, on the transfer's worker, hashing the
/// content as it is written. The entry's content is the archive's file (the last one, when there are several);
/// archive names are never used as paths. Its errors are collected for the main thread to log. An archive is outside input: an entry may expand to no more than it declares, nor to more than
/// <see cref="MostExpansion"/> times its compressed size, nor beyond the free space; past that it fails, and
/// what was written of it is deleted.
/// </summary>
internal sealed class ZipEntryExtraction(IUpdateStorage storage)
{
    public const int CopyBufferSize = 1_232_896;

    /// <summary>Deflate rarely passes 20 to 1 on real content; a thousand to one is the mark of a bomb.</summary>
    public const long MostExpansion = 200;

    readonly byte[] _buffer = new byte[CopyBufferSize];

    /// <summary>Every archive entry was extracted without error.</summary>
    public bool unzipDone;

    /// <summary>The disk filled up: the run must end at once.</summary>
    public bool DiskFull { get; private set; }

    /// <summary>CRC-32 of the extracted content.</summary>
    public uint Checksum => _crc.GetCurrentHashAsUInt32();

    /// <summary>The error lines of the last extraction.</summary>
    public List<string> Errors { get; } = [];

    readonly System.IO.Hashing.Crc32 _crc = new();
    System.Security.Cryptography.IncrementalHash? _digest;

    /// <param name="digest">also hashes the content with SHA-256 when given.</param>
    public void Extract(string archivePath, string outputPath, System.Security.Cryptography.IncrementalHash? digest = null)
    {
        _digest = digest;
        unzipDone = true;
        DiskFull = false;
        Errors.Clear();
        _crc.Reset();
        ZipArchive? archive = null;
        try
        {
            archive = ZipFile.OpenRead(archivePath);
        }
        catch (Exception e)
        {
            Fail(e, outputPath);
        }
        if (archive is null)
            return;
        using (archive)
        {
            foreach (var zipEntry in archive.Entries)
            {
                try
                {
                    if (!zipEntry.FullName.EndsWith('/'))
                        CopyOut(zipEntry, outputPath);
                }
                catch (OversizedEntryException e)
                {
                    Errors.Add("UpdateResource UnZip Exception : " + e.Message);
                    unzipDone = false;
                    DeleteQuietly(outputPath);
                }
                catch (Exception e)
                {
                    Fail(e, outputPath);
                }
                if (DiskFull)
                    return;
            }
        }
    }

    void CopyOut(ZipArchiveEntry zipEntry, string outputPath)
    {
        long declared = zipEntry.Length;
        var name = EntryPaths.Printable(zipEntry.Name);
        if (declared > MostExpansion * Math.Max(1, zipEntry.CompressedLength))
            throw new OversizedEntryException(string.Format(CultureInfo.InvariantCulture,
                "{0} declares {1} bytes from {2} compressed, more than {3} times; refused as a zip bomb", name, declared, zipEntry.CompressedLength, MostExpansion));
        if (DiskSpace.FreeBytesAt(outputPath) is { } free && free < declared)
            throw new IOException(string.Format(CultureInfo.InvariantCulture, "Disk full: {0} needs {1} bytes, {2} are free", name, declared, free));
        if (LinkFreePaths.FirstLinkOf(outputPath) is { } link)
            throw new IOException(string.Format(CultureInfo.InvariantCulture, "{0} is a link", link));
        using var output = storage.Create(outputPath);
        using var input = zipEntry.Open();
        _crc.Reset();
        _digest?.GetHashAndReset();
        long written = 0;
        int read;
        // The declared size is only a claim: reading one byte past it proves it false.
        while ((read = input.Read(_buffer, 0, (int)Math.Min(_buffer.Length, declared - written + 1))) > 0)
        {
            written += read;
            if (written > declared)
                throw new OversizedEntryException(string.Format(CultureInfo.InvariantCulture,
                    "{0} expands past the {1} bytes it declares; refused as a zip bomb", name, declared));
            output.Write(_buffer, 0, read);
            _crc.Append(_buffer.AsSpan(0, read));
            _digest?.AppendData(_buffer, 0, read);
        }
    }

    void DeleteQuietly(string path)
    {
        try { storage.Delete(path); }
        catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>An archive entry that would expand past its limits.</summary>
    sealed class OversizedEntryException(string message) : Exception(message);

    void Fail(Exception e, string outputPath)
    {
        Errors.Add("UpdateResource UnZip Exception : " + e.Message);
        if (DiskSpace.IsFull(e))
        {
            DiskFull = true;
            // What was written of it only takes the space the next launch needs.
            DeleteQuietly(outputPath);
        }
        else
        {
            unzipDone = false;
        }
    }
}
