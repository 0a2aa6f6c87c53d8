using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Client;

/// <summary>
/// The shared utilities of the update sequence, the catalogue and the scripts: checksums and names,
/// conversions, ciphers, zip, the server clock, UI string measures, files and the currency symbol.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public static partial class GHelper
{
    // Large reads keep the vectorised CRC busy; measured against a plain read of the same size.
    private const int ChecksumBufferSize = 1 << 20;

    /// <summary>CRC-32 (as in zlib) of a file's bytes: the value every catalogue record carries.</summary>
    public static uint ComputeFileChecksum(string path)
    {
        var crc = new System.IO.Hashing.Crc32();
        ReadFilePieces(path, crc.Append);
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>Hands a file's bytes over piece by piece: a resumed download continues its hashes with what it kept.</summary>
    internal static void ReadFilePieces(string path, Action<ReadOnlySpan<byte>> onPiece)
    {
        // No FileStream buffer: each read goes straight into the 1 MiB array.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        var buffer = ArrayPool<byte>.Shared.Rent(ChecksumBufferSize);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, ChecksumBufferSize)) > 0)
            {
                onPiece(buffer.AsSpan(0, read));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>CRC-32 of the ASCII bytes of the text; other characters count as '?'.</summary>
    public static uint CrcHash(string str) => Crc32.Compute(Encoding.ASCII.GetBytes(str));

    public static uint CrcHash(byte[] bytes) => Crc32.Compute(bytes);

    /// <summary>MD5 of the UTF-8 bytes as 32 lowercase hexadecimal digits: bundle and script module names.</summary>
    public static string Md5Sum(string str) => Md5Sum(Encoding.UTF8.GetBytes(str));

    public static string Md5Sum(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>FNV-1a over the UTF-16 code units, kept non-negative.</summary>
    public static int HashString(string str)
    {
        var hash = 0x811C9DC5u;
        foreach (var unit in str)
        {
            hash = unchecked((hash ^ unit) * 16777619u);
        }
        return (int)(hash & 0x7FFFFFFF);
    }

    /// <summary>The sum of the UTF-16 code units.</summary>
    public static int StringToHashNum(string str)
    {
        var sum = 0;
        foreach (var unit in str)
        {
            sum = unchecked(sum + unit);
        }
        return sum;
    }
}
