/*
 * Checks that the file checksum equals the standard CRC-32 for an empty, a short and a large file,
 * and that a missing file raises an exception. The files are written to the temporary root of the
 * test environment.
 */
using System.Text;
using Quorvel.Client;

namespace Quorvel.Client.Tests.Assets;

public class FileChecksumTests : AssetsTest
{
    // zlib.crc32 of each content (python3); the pattern file spans several 1 MiB reads and ends mid-buffer.
    [Theory]
    [InlineData("empty", 0x00000000u)]
    [InlineData("digits", 0xCBF43926u)]
    [InlineData("pattern", 0x16EF278Eu)]
    public void Checksum_of_a_file_matches_zlib(string content, uint expected)
    {
        var path = Path.Combine(Env.Root, content);
        File.WriteAllBytes(path, content switch
        {
            "empty" => [],
            "digits" => Encoding.ASCII.GetBytes("123456789"),
            _ => Enumerable.Range(0, 3 * 1024 * 1024 + 17).Select(i => (byte)(i * 31 + 7)).ToArray(),
        });

        Assert.Equal(expected, GHelper.ComputeFileChecksum(path));
        // A second run over the same file must agree, which shows that no state carries over from
        // the first.
        Assert.Equal(expected, GHelper.ComputeFileChecksum(path));
        Assert.Equal(expected, ResHelper.ComputeFileChecksum(path));
    }

    [Fact]
    public void Missing_file_is_raised()
    {
        // The root folder itself exists, so the failure concerns the file and not its directory.
        Assert.Throws<FileNotFoundException>(() => GHelper.ComputeFileChecksum(Path.Combine(Env.Root, "absent")));
    }
}
