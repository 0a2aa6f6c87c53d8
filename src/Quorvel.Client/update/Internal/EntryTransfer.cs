using System.Globalization;
using System.Security.Cryptography;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// One attempt at one changed entry, run by a transfer worker: reuse or resume the entry's ".temp" file, stream
/// the rest into it while its CRC-32 is computed from the arriving bytes, extract an archive, verify, and report
/// each step as the lines the update has always logged. Nothing is logged here: the update routine writes the
/// lines on the main thread, in the order they were reported.
/// </summary>
/// <param name="digest">The signed SHA-256 of the entry's content, when versions must be signed.</param>
internal sealed class EntryTransfer(XManifest.EntryDiff diff, int order, string url, EntryTransfer.Place place, string? digest = null)
{
    /// <summary>Where the entry goes: the data folder, the folder its file needs, and its ".temp" file.</summary>
    public readonly record struct Place(string DataFolder, string Folder, string TempPath);

    const string TempExtent = ".temp";

    readonly CancellationTokenSource _cancel = new();
    long _bytesOnDisk;
    volatile bool _started;
    IUpdateStorage _storage = UpdateStorage.Instance;
    Action<EntryTransferEvent> _report = _ => { };

    public XManifest.EntryDiff Diff { get; } = diff;

    /// <summary>The entry's place in the diff: installs keep the diff's order whatever order transfers end in.</summary>
    public int Order { get; } = order;

    XManifest.Entry Remote => Diff.remote;

    /// <summary>Bytes of this attempt's ".temp" file so far, kept ones included; read from the main thread.</summary>
    public long BytesOnDisk => Interlocked.Read(ref _bytesOnDisk);

    /// <summary>A worker has taken it: its time without data counts from now.</summary>
    public bool Started => _started;

    // The main thread's watch over the transfer: bytes last seen, seconds without new ones, percent last shown.
    public long SeenBytes;
    public float FrozenSeconds;
    public int ShownPercent;
    public bool FreezeSeen;

    /// <summary>Stops the transfer; it ends as a failure that keeps what it wrote for a resume.</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public async Task RunAsync(IUpdateStorage storage, ZipEntryExtraction extraction, Action<EntryTransferEvent> report)
    {
        _storage = storage;
        _report = report;
        _started = true;
        try
        {
            var end = await AttemptAsync(extraction).ConfigureAwait(false);
            report(new EntryTransferEvent(this, end));
        }
        catch (Exception e)
        {
            // A worker never dies of one entry: the attempt fails and the routine's budget decides.
            Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} download failed, reason : {1} .", Remote.name, e.Message);
            report(new EntryTransferEvent(this, EntryTransferEvent.Kinds.Failed));
        }
        finally
        {
            _cancel.Dispose();
        }
    }

    string TempPath => place.TempPath;

    async Task<EntryTransferEvent.Kinds> AttemptAsync(ZipEntryExtraction extraction)
    {
        // Checked here rather than on the main thread: thousands of small entries would cost it frames.
        if (Remote.type is XManifest.EntryType.Pack or XManifest.EntryType.File
            && EntryNamespace.DiskProblem(place.DataFolder, EntryNamespace.PlaceOf(Remote)) is { } onDisk)
        {
            Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} download failed, reason : {1} .", Remote.name, onDisk);
            return EntryTransferEvent.Kinds.Failed;
        }
        var crc = new System.IO.Hashing.Crc32();
        using var sha = digest is null ? null : IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Hash(ReadOnlySpan<byte> piece)
        {
            crc.Append(piece);
            sha?.AppendData(piece);
        }
        bool found = false;
        try
        {
            Directory.CreateDirectory(place.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} download failed, reason : {1} .", Remote.name, e.Message);
            return EntryTransferEvent.Kinds.Failed;
        }
        try
        {
            if (File.Exists(TempPath))
            {
                GHelper.ReadFilePieces(TempPath, Hash);
                Interlocked.Exchange(ref _bytesOnDisk, new FileInfo(TempPath).Length);
                found = crc.GetCurrentHashAsUInt32() == Remote.checksum && DigestHolds(sha);
                // A file that does not verify is kept for a ranged download of the rest; the checksum after it decides.
                Line(EntryTransferEvent.Kinds.DebugLine, found ? "UpdateResource: {0} already downloaded. size({1})" : "UpdateResource: {0} resume unfinished download. size({1})", Remote.name, Remote.size);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} download failed, reason : {1} .", Remote.name, e.Message);
            return Fail();
        }

        if (!found)
        {
            Line(EntryTransferEvent.Kinds.DebugLine, "UpdateResource: {0} start download. size({1})", Remote.name, Remote.size);
            bool hashed = Remote.compressionType == XManifest.CompressionType.None;
            var outcome = await BackgroundFileFetch.ToFileAsync(url, TempPath, BytesOnDisk,
                kept =>
                {
                    if (kept)
                        return;
                    crc.Reset();
                    sha?.GetHashAndReset();
                    Interlocked.Exchange(ref _bytesOnDisk, 0);
                },
                chunk =>
                {
                    if (hashed)
                        Hash(chunk);
                    Interlocked.Add(ref _bytesOnDisk, chunk.Length);
                },
                _cancel.Token).ConfigureAwait(false);
            if (!outcome.Done)
            {
                Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} download failed, reason : {1} .", Remote.name, outcome.Error);
                // What a broken or cancelled transfer wrote is a sound start for the next attempt to resume; an
                // answer the client refused (a range from elsewhere) leaves nothing worth keeping.
                return Fail(keepTemp: !outcome.WrittenIsWorthless);
            }
        }

        switch (Remote.compressionType)
        {
            case XManifest.CompressionType.None:
                uint actual = crc.GetCurrentHashAsUInt32();
                if (actual != Remote.checksum)
                {
                    Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} checksum error {1} : {2} .", Remote.name, Remote.checksum, actual);
                    return Fail();
                }
                if (!DigestHolds(sha))
                    return DigestFailure();
                Line(EntryTransferEvent.Kinds.InfoLine, "UpdateResource: {0} download done. add to update list", Remote.name);
                return EntryTransferEvent.Kinds.Verified;
            case XManifest.CompressionType.Zip when found:
                // Its checksum is that of the extracted content: an earlier run extracted it already.
                Line(EntryTransferEvent.Kinds.InfoLine, "UpdateResource: zip {0} download done. add to update list", Remote.name);
                return EntryTransferEvent.Kinds.Verified;
            case XManifest.CompressionType.Zip:
                return Extract(extraction, sha);
            default:
                Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} compressionType error .", Remote.name);
                return Fail();
        }
    }

    EntryTransferEvent.Kinds Extract(ZipEntryExtraction extraction, IncrementalHash? sha)
    {
        var extracted = TempPath + TempExtent;
        sha?.GetHashAndReset();
        extraction.Extract(TempPath, extracted, sha);
        foreach (var error in extraction.Errors)
            _report(new EntryTransferEvent(this, EntryTransferEvent.Kinds.ErrorLine, error));
        if (extraction.DiskFull)
            return EntryTransferEvent.Kinds.DiskFull;
        if (!extraction.unzipDone)
        {
            Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} unzip error.", Remote.name);
            DeleteQuietly(extracted);
            return Fail();
        }
        if (extraction.Checksum != Remote.checksum)
        {
            Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} checksum error {1} : {2} .", Remote.name, Remote.checksum, extraction.Checksum);
            DeleteQuietly(extracted);
            return Fail();
        }
        if (!DigestHolds(sha))
        {
            DeleteQuietly(extracted);
            return DigestFailure();
        }
        try
        {
            _storage.Move(extracted, TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource UnZip Exception : {0}", e.Message);
            return Fail();
        }
        Line(EntryTransferEvent.Kinds.InfoLine, "UpdateResource: zip {0} download done. add to update list", Remote.name);
        return EntryTransferEvent.Kinds.Verified;
    }

    /// <summary>Whether the content hashed so far is what the signed manifest says; true when nothing is signed.</summary>
    bool DigestHolds(IncrementalHash? sha) =>
        sha is null || string.Equals(Convert.ToHexStringLower(sha.GetCurrentHash()), digest, StringComparison.Ordinal);

    EntryTransferEvent.Kinds DigestFailure()
    {
        // Its CRC-32 matched: this is forged content, not a broken transfer.
        Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: {0} content does not match its signed digest; refused .", Remote.name);
        return Fail();
    }

    void Line(EntryTransferEvent.Kinds kind, string format, params object?[] args) => _report(new EntryTransferEvent(this, kind, Format(format, args)));

    EntryTransferEvent.Kinds Fail(bool keepTemp = false)
    {
        if (!keepTemp)
            DeleteQuietly(TempPath);
        return EntryTransferEvent.Kinds.Failed;
    }

    void DeleteQuietly(string path)
    {
        try
        {
            _storage.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Line(EntryTransferEvent.Kinds.ErrorLine, "UpdateResource: could not delete {0}. {1}", path, e.Message);
        }
    }

    static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
