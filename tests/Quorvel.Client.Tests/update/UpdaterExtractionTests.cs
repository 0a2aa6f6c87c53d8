using System.Collections;
using System.IO.Compression;
using Quorvel.Engine;
using Quorvel.Tests.Update;

namespace Quorvel.Client.Tests.update;

public class UpdaterExtractionTests
{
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

    static int Frames(IEnumerator routine)
    {
        int frames = 0;
        while (routine.MoveNext())
        {
            Assert.Same(WaitForEndOfFrame.Instance, routine.Current);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Each_archive_entry_takes_a_frame_and_the_last_file_is_the_content()
    {
        using var world = new UpdaterWorld();
        var last = Catalogues.Content(ZipEntryExtraction.CopyBufferSize + 1000, 2);
        var archive = Archive(world, ("folder/", []), ("first", Catalogues.Content(50, 1)), ("folder/last", last));
        var extraction = new ZipEntryExtraction(UpdateStorage.Instance);

        Assert.Equal(3, Frames(extraction.Extract(archive, archive + ".temp")));

        Assert.True(extraction.unzipDone);
        Assert.False(extraction.DiskFull);
        Assert.Equal(last, File.ReadAllBytes(archive + ".temp"));
        Assert.False(Directory.Exists(world.InData("folder")));
    }

    [Fact]
    public void A_full_disk_stops_at_once_and_leaves_no_partial_output()
    {
        using var world = new UpdaterWorld();
        var archive = Archive(world, ("a", Catalogues.Content(5000, 1)), ("b", Catalogues.Content(5000, 2)));
        var full = new ScriptedStorage { DiskFullFor = (kind, path) => kind == "write" && path.EndsWith(".temp.temp") };
        var extraction = new ZipEntryExtraction(full);

        Assert.Equal(0, Frames(extraction.Extract(archive, archive + ".temp")));

        Assert.True(extraction.DiskFull);
        Assert.False(File.Exists(archive + ".temp"));
        Assert.Contains(world.Lines, l => l.StartsWith("UpdateResource UnZip Exception : No space left on device"));
    }

    [Fact]
    public void A_file_that_is_no_archive_fails_the_extraction()
    {
        using var world = new UpdaterWorld();
        var path = world.InData("plain.temp");
        File.WriteAllBytes(path, Catalogues.Content(300, 1));
        var extraction = new ZipEntryExtraction(UpdateStorage.Instance);

        Frames(extraction.Extract(path, path + ".temp"));

        Assert.False(extraction.unzipDone);
        Assert.False(extraction.DiskFull);
        Assert.Contains(world.Lines, l => l.StartsWith("UpdateResource UnZip Exception : "));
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
        Assert.Equal(full, DiskSpace.IsFull(new IOException(message, hresult)));
        Assert.Equal(full, DiskSpace.IsFull(new InvalidOperationException("wrapped", new IOException(message, hresult))));
    }
}
