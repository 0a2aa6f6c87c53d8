using System.Globalization;
using System.IO.Compression;

namespace Quorvel.Client;

/// <summary>
/// Copies one archive entry into the cache folder, a chunk at a time so a routine can spread it over frames.
/// Archive entries are outside input: the name must be a plain file name, the entry may expand to no more than it
/// declares nor to more than <see cref="ZipEntryExtraction.MostExpansion"/> times its compressed size nor past
/// the free space, and its bytes must match the CRC-32 it records (and the catalogue's, when given). The copy goes
/// to "name.temp" and replaces the final file only when complete, so a failure leaves no partial file behind.
/// </summary>
internal sealed class CacheEntryCopy : IDisposable
{
    public const string TempSuffix = ".temp";

    readonly ZipArchiveEntry _entry;
    readonly string _finalPath;
    readonly string _tempPath;
    readonly byte[] _buffer;
    readonly System.IO.Hashing.Crc32 _crc = new();
    readonly (uint Checksum, long Size)? _expected;
    readonly long? _freeBytes;
    Stream? _input;
    Stream? _output;
    long _written;

    public enum Outcome { Copying, Done, Damaged, WriteFailed }

    /// <summary>What went wrong, for the log; null while nothing did.</summary>
    public string? Error { get; private set; }

    /// <summary>The write failed because the disk is full.</summary>
    public bool DiskFull { get; private set; }

    /// <param name="expected">the catalogue's checksum and size of the file, when it has a record of it.</param>
    /// <param name="freeBytes">the free space as the caller last measured it, less what it wrote since; null asks the disk.</param>
    public CacheEntryCopy(ZipArchiveEntry entry, string finalPath, byte[] buffer, (uint Checksum, long Size)? expected = null, long? freeBytes = null)
    {
        _freeBytes = freeBytes;
        _entry = entry;
        _finalPath = finalPath;
        _tempPath = finalPath + TempSuffix;
        _buffer = buffer;
        _expected = expected;
    }

    /// <summary>Why <paramref name="name"/> (the file-name part of an archive entry) cannot name a file of the
    /// cache folder, or null when it can.</summary>
    public static string? Refusal(string name)
    {
        if (name.Length == 0)
            return "empty name";
        if (name is "." or "..")
            return "'.' or '..'";
        foreach (var c in name)
        {
            if (char.IsControl(c))
                return "control character";
            if (c is '\\' or '/' or ':')
                return "path separator or drive letter";
        }
        if (name.EndsWith(TempSuffix, StringComparison.Ordinal))
            return "the cache's own temporary name";
        return null;
    }

    /// <summary>Copies the next chunk of at most the buffer's size; <see cref="Outcome.Copying"/> while more is left.</summary>
    public Outcome CopyChunk()
    {
        try
        {
            if (_output is null && Open() is { } refused)
                return refused;
            int read = _input!.Read(_buffer, 0, (int)Math.Min(_buffer.Length, _entry.Length - _written + 1));
            if (read == 0)
                return Finish();
            _written += read;
            if (_written > _entry.Length)
                return Damage(string.Format(CultureInfo.InvariantCulture, "it expands past the {0} bytes it declares", _entry.Length));
            _output!.Write(_buffer, 0, read);
            _crc.Append(_buffer.AsSpan(0, read));
            return Outcome.Copying;
        }
        catch (Exception e) when (e is InvalidDataException)
        {
            return Damage(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailed(e);
        }
    }

    /// <summary>Copies the whole entry at once.</summary>
    public Outcome CopyAll()
    {
        Outcome outcome;
        while ((outcome = CopyChunk()) == Outcome.Copying) { }
        return outcome;
    }

    Outcome? Open()
    {
        long declared = _entry.Length;
        if (declared > ZipEntryExtraction.MostExpansion * Math.Max(1, _entry.CompressedLength))
            return Damage(string.Format(CultureInfo.InvariantCulture, "it declares {0} bytes from {1} compressed; refused as a zip bomb", declared, _entry.CompressedLength));
        if (_expected is { } expected && expected.Size != declared)
            return Damage(string.Format(CultureInfo.InvariantCulture, "it declares {0} bytes, the catalogue {1}", declared, expected.Size));
        if ((_freeBytes ?? DiskSpace.FreeBytesAt(Path.GetDirectoryName(_finalPath)!)) is { } free && free < declared)
            throw new IOException(string.Format(CultureInfo.InvariantCulture, "Disk full: {0} needs {1} bytes, {2} are free", _entry.Name, declared, free));
        if ((LinkFreePaths.FirstLinkOf(_tempPath) ?? LinkFreePaths.FirstLinkOf(_finalPath)) is { } link)
            throw new IOException(string.Format(CultureInfo.InvariantCulture, "{0} is a link", link));
        _input = _entry.Open();
        _output = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        return null;
    }

    Outcome Finish()
    {
        if (_written != _entry.Length)
            return Damage(string.Format(CultureInfo.InvariantCulture, "it holds {0} of the {1} bytes it declares", _written, _entry.Length));
        uint crc = _crc.GetCurrentHashAsUInt32();
        if (crc != _entry.Crc32)
            return Damage("its bytes do not match the checksum it records");
        if (_expected is { } expected && crc != expected.Checksum)
            return Damage(string.Format(CultureInfo.InvariantCulture, "its checksum {0} is not the catalogue's {1}", crc, expected.Checksum));
        _output!.Flush();
        CloseStreams();
        File.Move(_tempPath, _finalPath, overwrite: true);
        return Outcome.Done;
    }

    Outcome Damage(string reason)
    {
        Error = reason;
        Discard();
        return Outcome.Damaged;
    }

    Outcome WriteFailed(Exception e)
    {
        Error = e.Message;
        DiskFull = DiskSpace.IsFull(e);
        Discard();
        return Outcome.WriteFailed;
    }

    void Discard()
    {
        CloseStreams();
        try
        {
            if (File.Exists(_tempPath))
                File.Delete(_tempPath);
        }
        catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
    }

    void CloseStreams()
    {
        try { _output?.Dispose(); }
        catch (IOException) { }
        _input?.Dispose();
        _output = _input = null;
    }

    public void Dispose()
    {
        if (_output is not null)
            Discard();
    }
}
