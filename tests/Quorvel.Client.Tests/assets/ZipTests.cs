/*
 * Checks the zip helpers of GHelper and ResHelper: packing bytes into a one-entry archive, and
 * unpacking an archive below an output folder. Packing is verified by reading the result with
 * ZipArchive. Unpacking gets archives built by MakeZip, some with names that climb out of the
 * folder and one with damaged data, and is judged by what then lies on disk. Output paths end in a
 * slash, as the tests append entry names to them directly.
 */
using System.IO.Compression;
using System.Text;
using Quorvel.Client;

namespace Quorvel.Client.Tests.Assets;

public class ZipTests : AssetsTest
{
    [Fact]
    public void Compressed_bytes_are_one_deflated_entry_and_equal_input_gives_equal_output()
    {
        var content = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("conveyor belt ", 200)));

        // The two helpers are called with the same input and must give identical bytes, which
        // could not hold if the entry carried the current time.
        var length = GHelper.CompressBytes("data/belt.txt", content, out var archive);
        ResHelper.CompressBytes("data/belt.txt", content, out var again);

        Assert.Equal(archive.Length, length);
        Assert.Equal(archive, again);
        using var zip = new ZipArchive(new MemoryStream(archive));
        var entry = Assert.Single(zip.Entries);
        Assert.Equal("data/belt.txt", entry.FullName);
        Assert.Equal(new DateTime(1980, 1, 1), entry.LastWriteTime.DateTime); // fixed, not the clock
        Assert.True(entry.CompressedLength < content.Length);
        using var reader = new MemoryStream();
        entry.Open().CopyTo(reader);
        Assert.Equal(content, reader.ToArray());
    }

    [Fact]
    public void Unzip_writes_files_and_folders_under_the_output_folder()
    {
        // Null content makes an entry without data; together with the trailing slash, "cfg/"
        // stands for a folder.
        var archive = MakeZip(("readme.txt", "top"), ("cfg/", null), ("cfg/deep/item.json", "{}"));
        var outPath = Path.Combine(Env.Root, "out") + "/";

        GHelper.UnZipFile(archive, outPath);

        Assert.Equal("top", File.ReadAllText(outPath + "readme.txt"));
        Assert.Equal("{}", File.ReadAllText(outPath + "cfg/deep/item.json"));
        Assert.True(Directory.Exists(outPath + "cfg"));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("../evil/")]
    [InlineData("sub/../../evil")]
    [InlineData("sub/../../../evil")]
    public void Entry_leaving_the_output_folder_is_skipped(string evilName)
    {
        // The good entry comes after the bad one, so finding it on disk proves that unpacking went
        // on past the skipped name.
        var archive = MakeZip((evilName, evilName.EndsWith('/') ? null : "bad"), ("good.txt", "fine"));
        // The output folder lies two levels below the test root. Even sub/../../../evil would end
        // directly in the root, where the snapshot would see it.
        var outPath = Path.Combine(Env.Root, "box", "out") + "/";
        Directory.CreateDirectory(outPath);
        // Taken after the output folder is created, so that its parent "box" appears in both
        // snapshots.
        var before = SnapshotOutside(outPath);

        ResHelper.UnZipFile(new MemoryStream(archive), outPath);

        Assert.Equal("fine", File.ReadAllText(outPath + "good.txt"));
        Assert.Equal(before, SnapshotOutside(outPath));
        // The recursive listing must hold only good.txt, so a skipped entry may not leave its
        // "sub" folder behind either.
        Assert.Equal(["good.txt"], Directory.EnumerateFileSystemEntries(outPath, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
    }

    [Fact]
    public void A_broken_entry_is_raised_and_earlier_entries_stay()
    {
        // The fixed seed gives the same noise in each run. Random letters compress poorly, so the
        // entry has far more data than the bytes damaged below.
        var random = new Random(7);
        var noise = new string(Enumerable.Range(0, 5000).Select(_ => (char)random.Next('a', 'z' + 1)).ToArray());
        var archive = MakeZip(("first.txt", "kept"), ("second.txt", noise));
        // Damage the start of the second entry's compressed data so its read fails after the first is written.
        var secondOffset = FindLocalHeader(archive, "second.txt");
        // A local header has 30 fixed bytes followed by the name. With the 10 letters of
        // second.txt the loop overwrites the bytes from 40 to 69 after the header start, which
        // leaves the header itself readable.
        for (var i = secondOffset + 30 + "second.txt".Length; i < secondOffset + 60 + "second.txt".Length; i++)
        {
            archive[i] = 0xFF;
        }
        var outPath = Path.Combine(Env.Root, "partial") + "/";

        // Accepts any exception type, as what matters is that the failure reaches the caller and
        // first.txt stays on disk.
        Assert.ThrowsAny<Exception>(() => GHelper.UnZipFile(archive, outPath));
        Assert.Equal("kept", File.ReadAllText(outPath + "first.txt"));
    }

    /// <summary>
    /// Returns the offset of the header whose name matches. Checking the name at offset 30 as well
    /// as the signature passes over headers of other entries, and the loop bound keeps both slices
    /// inside the array.
    /// </summary>
    private static int FindLocalHeader(byte[] archive, string name)
    {
        var signature = new byte[] { 0x50, 0x4B, 0x03, 0x04 };
        var nameBytes = Encoding.ASCII.GetBytes(name);
        for (var i = 0; i + 30 + nameBytes.Length < archive.Length; i++)
        {
            if (archive.AsSpan(i, 4).SequenceEqual(signature) && archive.AsSpan(i + 30, nameBytes.Length).SequenceEqual(nameBytes))
            {
                return i;
            }
        }
        throw new InvalidOperationException("entry not found");
    }

    private static byte[] MakeZip(params (string Name, string? Content)[] entries)
    {
        var memory = new MemoryStream();
        // The archive must be disposed before ToArray, because its directory is written at that
        // point; leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                var entry = zip.CreateEntry(name);
                if (content != null)
                {
                    // The writer is disposed before the next entry is created, since an archive in
                    // Create mode allows only one open entry at a time.
                    using var writer = new StreamWriter(entry.Open());
                    writer.Write(content);
                }
            }
        }
        return memory.ToArray();
    }

    // Every file and folder under the test root that is not inside the output folder.
    private string[] SnapshotOutside(string outPath) =>
        Directory.EnumerateFileSystemEntries(Env.Root, "*", SearchOption.AllDirectories)
            .Where(p => !Path.GetFullPath(p + "/").StartsWith(Path.GetFullPath(outPath), StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();
}
