using System.Collections;
using System.IO.Compression;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Extracts a downloaded archive's file entry, one archive entry per frame, through a large copy buffer. The
/// entry's content is the archive's file (the last one, when there are several); archive names are never used
/// as paths.
/// </summary>
internal sealed class ZipEntryExtraction(IUpdateStorage storage)
{
    public const int CopyBufferSize = 1_232_896;

    readonly byte[] _buffer = new byte[CopyBufferSize];

    /// <summary>Every archive entry was extracted without error.</summary>
    public bool unzipDone;

    /// <summary>The disk filled up: the run must end at once.</summary>
    public bool DiskFull { get; private set; }

    public IEnumerator Extract(string archivePath, string outputPath)
    {
        unzipDone = true;
        DiskFull = false;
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
            yield break;
        using (archive)
        {
            foreach (var zipEntry in archive.Entries)
            {
                try
                {
                    if (!zipEntry.FullName.EndsWith('/'))
                        CopyOut(zipEntry, outputPath);
                }
                catch (Exception e)
                {
                    Fail(e, outputPath);
                }
                if (DiskFull)
                    yield break;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    void CopyOut(ZipArchiveEntry zipEntry, string outputPath)
    {
        using var output = storage.Create(outputPath);
        using var input = zipEntry.Open();
        int read;
        while ((read = input.Read(_buffer, 0, _buffer.Length)) > 0)
            output.Write(_buffer, 0, read);
    }

    void Fail(Exception e, string outputPath)
    {
        Log.Error("UpdateResource UnZip Exception : " + e.Message);
        if (DiskSpace.IsFull(e))
        {
            DiskFull = true;
            // What was written of it only takes the space the next launch needs.
            try { storage.Delete(outputPath); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
        else
        {
            unzipDone = false;
        }
    }
}
