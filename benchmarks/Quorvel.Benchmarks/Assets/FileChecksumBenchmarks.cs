/*
 * Times the client's file checksum on a large generated file against a plain read loop. Setup
 * writes the file, takes the read loop's CRC-32 as the expected value and refuses to run if
 * GHelper disagrees, so both benchmarks are known to compute the same result. It then times
 * python3 on the same file and prints that figure, which is informative only and can't fail the
 * run.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Quorvel.Client;

namespace Quorvel.Benchmarks.Assets;

/// <summary>
/// The catalogue checksum of a 256 MiB file beside its anchor, a plain 1 MiB read loop feeding
/// System.IO.Hashing's CRC-32. python3's zlib.crc32 over the same file is timed once per run as a second anchor.
/// </summary>
[MemoryDiagnoser]
public class FileChecksumBenchmarks
{
    private const int FileSize = 256 * 1024 * 1024;
    private const int ReadBufferSize = 1024 * 1024;

    private string _folder = "";
    private string _path = "";
    private uint _expected;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-crc-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "content.bin");
        // The fixed seed makes the content, and so the checksum, repeat from run to run.
        var random = new Random(20240229);
        var block = new byte[ReadBufferSize];
        using (var stream = File.Create(_path))
        {
            // FileSize is a multiple of the block size, so exactly 256 blocks are written and the
            // file has no partial tail.
            for (var written = 0; written < FileSize; written += block.Length)
            {
                random.NextBytes(block);
                stream.Write(block);
            }
        }
        // Has to run after the using block has closed the file, and before PrintPythonAnchor,
        // which compares against this value.
        _expected = PlainReadAndHash();
        if (GHelper.ComputeFileChecksum(_path) != _expected)
        {
            throw new InvalidOperationException("checksums disagree");
        }
        PrintPythonAnchor();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true, Description = "anchor: 1 MiB reads into System.IO.Hashing.Crc32")]
    public uint PlainReadAndHash()
    {
        // A buffer size of 0 turns off FileStream's own buffering, so each read goes straight into
        // the 1 MiB array.
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var buffer = new byte[ReadBufferSize];
        var crc = new System.IO.Hashing.Crc32();
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            crc.Append(buffer.AsSpan(0, read));
        }
        return crc.GetCurrentHashAsUInt32();
    }

    [Benchmark(Description = "GHelper.ComputeFileChecksum")]
    public uint ComputeFileChecksum() => GHelper.ComputeFileChecksum(_path);

    private void PrintPythonAnchor()
    {
        const string script =
            "import sys, time, zlib\n" +
            "best = None\n" +
            "for _ in range(3):\n" +
            "    t = time.perf_counter(); c = 0\n" +
            "    with open(sys.argv[1], 'rb') as f:\n" +
            "        while True:\n" +
            "            b = f.read(1 << 20)\n" +
            "            if not b: break\n" +
            "            c = zlib.crc32(b, c)\n" +
            "    e = time.perf_counter() - t; best = e if best is None or e < best else best\n" +
            "print('%08X %.1f' % (c, best * 1000))\n";
        try
        {
            var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(script);
            start.ArgumentList.Add(_path);
            using var python = Process.Start(start)!;
            // The script prints the checksum in hex, a space and the best time in milliseconds.
            // Output is read to its end before waiting for the exit, since a child blocked on a
            // full pipe would never exit.
            var output = python.StandardOutput.ReadToEnd().Trim().Split(' ');
            python.WaitForExit();
            var milliseconds = double.Parse(output[1], System.Globalization.CultureInfo.InvariantCulture);
            var agrees = Convert.ToUInt32(output[0], 16) == _expected ? "same checksum" : "DIFFERENT checksum";
            // Bytes / 1e6 / ms equals GB/s: 268.4 MB in 100 ms is 2.68 GB/s.
            Console.WriteLine($"// anchor: python3 zlib.crc32, 1 MiB reads, 256 MiB: {milliseconds:F1} ms (best of 3), {FileSize / 1e6 / milliseconds:F2} GB/s, {agrees}");
        }
        catch (Exception e)
        {
            // A missing python3 lands here, and so does a script that printed nothing, because
            // output[1] then doesn't exist.
            Console.WriteLine("// anchor: python3 zlib.crc32 not measured: " + e.Message);
        }
    }
}
