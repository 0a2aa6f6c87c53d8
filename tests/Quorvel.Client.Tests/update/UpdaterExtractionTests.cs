/*
 * Runs ZipEntryExtraction on real archives written to a temporary data directory, and checks the
 * output file, the flags and the error lines it leaves. Archive packs ordinary entries, while Bomb
 * packs zeros and can falsify the declared size. The output goes beside the archive under the same
 * name with ".temp" added. The last test checks by itself how DiskSpace recognises a full disk.
 */
using System.Collections;
using System.IO.Compression;
using Quorvel.Engine;
using Quorvel.Tests.Update;

namespace Quorvel.Client.Tests.update;

public class UpdaterExtractionTests
{
    /// <summary>
    /// Writes the entries in the order given, which matters because extraction takes the last file.
    /// Create mode refuses an existing file, so a world can hold one such archive. Each entry's
    /// stream closes at the end of its loop pass, before the next entry is opened, and the archive
    /// is completed on return.
    /// </summary>
    static string Archive(UpdaterWorld world, params (string Name, byte[] Content)[] entries)
    {
        var path = world.InData("archive.temp");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, content) in entries)
        {
            var entry = zip.CreateEntry(name);
            using var stream = entry.Open();
            stream.Write(content);
        }
        return path;
    }

    [Fact]
    public void The_last_file_is_the_content_and_its_checksum_is_taken_as_it_is_written()
    {
        using var world = new UpdaterWorld();
        // Longer than the copy buffer by 1000 bytes, so the checksum has to carry over from one
        // chunk to the next.
        var last = Catalogues.Content(ZipEntryExtraction.CopyBufferSize + 1000, 2);
        var archive = Archive(world, ("folder/", []), ("first", Catalogues.Content(50, 1)), ("folder/last", last));
        var extraction = new ZipEntryExtraction(UpdateStorage.Instance);

        extraction.Extract(archive, archive + ".temp");

        Assert.True(extraction.unzipDone);
        Assert.False(extraction.DiskFull);
        Assert.Equal(last, File.ReadAllBytes(archive + ".temp"));
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(last), extraction.Checksum);
        // The entry is named "folder/last", yet its bytes go to the given output path and no
        // folder is made from the archive's names.
        Assert.False(Directory.Exists(world.InData("folder")));
    }

    [Fact]
    public void A_full_disk_stops_at_once_and_leaves_no_partial_output()
    {
        using var world = new UpdaterWorld();
        var archive = Archive(world, ("a", Catalogues.Content(5000, 1)), ("b", Catalogues.Content(5000, 2)));
        // Only the output ends in ".temp.temp". The disk is full for "write" and not for "create",
        // so the file does get created first and its absence afterwards means it was deleted.
        var full = new ScriptedStorage { DiskFullFor = (kind, path) => kind == "write" && path.EndsWith(".temp.temp") };
        var extraction = new ZipEntryExtraction(full);

        extraction.Extract(archive, archive + ".temp");

        Assert.True(extraction.DiskFull);
        Assert.False(File.Exists(archive + ".temp"));
        Assert.Contains(extraction.Errors, l => l.StartsWith("UpdateResource UnZip Exception : No space left on device"));
    }

    [Fact]
    public void A_file_that_is_no_archive_fails_the_extraction()
    {
        using var world = new UpdaterWorld();
        var path = world.InData("plain.temp");
        File.WriteAllBytes(path, Catalogues.Content(300, 1));
        var extraction = new ZipEntryExtraction(UpdateStorage.Instance);

        extraction.Extract(path, path + ".temp");

        Assert.False(extraction.unzipDone);
        Assert.False(extraction.DiskFull);
        Assert.Contains(extraction.Errors, l => l.StartsWith("UpdateResource UnZip Exception : "));
    }

    /// <summary>An archive of one entry of zeros, its sizes in both headers rewritten to <paramref name="declared"/> when given.</summary>
    static string Bomb(UpdaterWorld world, int zeros, uint? declared = null)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = zip.CreateEntry("bomb", CompressionLevel.SmallestSize).Open();
            stream.Write(new byte[zeros]);
        }
        // Taken after the inner using block has closed the archive, since the central directory is
        // only written on closing; leaveOpen keeps the memory stream usable until then.
        var bytes = memory.ToArray();
        if (declared is { } size)
        {
            // The uncompressed size stands 22 bytes into the local file header and 24 bytes into
            // the central directory header; both are changed so that they agree.
            Patch(bytes, 0x04034b50, 22, size);
            Patch(bytes, 0x02014b50, 24, size);
        }
        var path = world.InData("bomb.temp");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    static void Patch(byte[] bytes, uint signature, int offset, uint value)
    {
        // Patches only the first match, which is enough for an archive of one entry. The bound
        // keeps the four-byte read inside the array.
        for (int i = 0; i + 4 <= bytes.Length; i++)
        {
            if (BitConverter.ToUInt32(bytes, i) == signature)
            {
                BitConverter.GetBytes(value).CopyTo(bytes, i + offset);
                return;
            }
        }
        throw new InvalidOperationException("no such header");
    }

    [Fact]
    public void A_zip_bomb_fails_its_entry_before_anything_is_written()
    {
        using var world = new UpdaterWorld();
        // 256 << 20 is 268435456, the byte count expected in the error message below.
        var archive = Bomb(world, 256 << 20);
        var extraction = new ZipEntryExtraction(UpdateStorage.Instance);

        extraction.Extract(archive, archive + ".temp");

        Assert.False(extraction.unzipDone);
        Assert.False(extraction.DiskFull);
        Assert.False(File.Exists(archive + ".temp"));
        Assert.Contains(extraction.Errors, l => l.StartsWith("UpdateResource UnZip Exception : bomb declares 268435456 bytes from ") && l.EndsWith("refused as a zip bomb"));
    }

    [Fact]
    public void An_archive_that_understates_its_size_yields_no_more_than_it_declares()
    {
        using var world = new UpdaterWorld();
        // The entry really holds 8388608 bytes but declares 1000, so trusting the header alone
        // would let far more through.
        var archive = Bomb(world, 8 << 20, declared: 1000);
        var extraction = new ZipEntryExtraction(UpdateStorage.Instance);

        extraction.Extract(archive, archive + ".temp");

        // Either the reader stops at the declared size or the extraction fails; the checksum then refuses it.
        Assert.True(!File.Exists(archive + ".temp") || new FileInfo(archive + ".temp").Length <= 1000);
    }

    [Fact]
    public void An_archive_that_expands_within_its_limits_is_extracted_whole()
    {
        using var world = new UpdaterWorld();
        // A hundredfold is far beyond real content and still within the limit.
        var content = new byte[4 << 20];
        // Marks every hundredth byte with a counter that wraps at 256: index 25500 gets 255 and
        // index 25600 gets 0 again. The rest stays zero, so the content compresses strongly but is
        // not uniform.
        for (int i = 0; i < content.Length; i += 100)
            content[i] = (byte)(i / 100);
        var archive = Archive(world, ("content", content));
        var extraction = new ZipEntryExtraction(UpdateStorage.Instance);

        extraction.Extract(archive, archive + ".temp");

        Assert.True(extraction.unzipDone);
        Assert.Equal(content, File.ReadAllBytes(archive + ".temp"));
    }

    [Theory]
    [InlineData(28, "No space left on device", true)]
    [InlineData(unchecked((int)0x80070070), "There is not enough space on the disk.", true)]
    [InlineData(unchecked((int)0x80070027), "The disk is full.", true)]
    [InlineData(0, "Disk full", true)]
    [InlineData(13, "Permission denied", false)]
    [InlineData(unchecked((int)0x80070005), "Access is denied.", false)]
    public void A_full_disk_is_told_by_its_error_code_or_its_words(int hresult, string message, bool full)
    {
        // The row with code 0 can only be recognised by its message, and the two permission errors
        // must not count as a full disk.
        Assert.Equal(full, DiskSpace.IsFull(new IOException(message, hresult)));
        // The same error wrapped in another exception must give the same verdict, so the inner
        // exception has to be examined too.
        Assert.Equal(full, DiskSpace.IsFull(new InvalidOperationException("wrapped", new IOException(message, hresult))));
    }
}
