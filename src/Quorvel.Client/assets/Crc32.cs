/*
 * Computes 32-bit checksums, either block by block through the HashAlgorithm base class or in one
 * static call. The base class feeds data to HashCore and ends with HashFinal or TryHashFinal,
 * which both go through Finish. The running state sits in _standard when that is set and otherwise
 * in _hash, never in both. The static Compute methods share the table code but touch no instance
 * state.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Quorvel.Client;

/// <summary>
/// CRC-32 as in IEEE 802.3 and zlib (reflected polynomial, complemented result), as an incremental
/// hash object and as static one-shot helpers. The default polynomial and seed run on the vectorised
/// implementation of System.IO.Hashing; any other polynomial or seed runs on a lookup table.
/// </summary>
public sealed class Crc32 : HashAlgorithm
{
    public const uint DefaultPolynomial = 0xEDB88320u;
    public const uint DefaultSeed = 0xFFFFFFFFu;

    private static readonly uint[] defaultTable = InitializeTable(DefaultPolynomial);

    private readonly uint _seed;
    private readonly uint[] _table;
    /// <summary>
    /// The running register, not yet complemented; Finish inverts it into _hashResult.
    /// </summary>
    private uint _hash;
    private uint _hashResult;

    // Set only for the default polynomial and seed, where the library's result is the same value.
    private readonly System.IO.Hashing.Crc32? _standard;

    public Crc32() : this(DefaultPolynomial, DefaultSeed)
    {
    }

    public Crc32(uint polynomial, uint seed)
    {
        _seed = seed;
        // The default table is shared by instances; another polynomial costs a new 256-entry table
        // per instance.
        _table = polynomial == DefaultPolynomial ? defaultTable : InitializeTable(polynomial);
        if (polynomial == DefaultPolynomial && seed == DefaultSeed)
        {
            _standard = new System.IO.Hashing.Crc32();
        }
        HashSizeValue = 32;
        Initialize();
    }

    /// <summary>
    /// Leaves _hashResult alone, so GetHashResult still works after ComputeHash, which calls this
    /// once it has finished.
    /// </summary>
    public override void Initialize()
    {
        _hash = _seed;
        _standard?.Reset();
    }

    /// <summary>The value of the last finished hash.</summary>
    public uint GetHashResult() => _hashResult;

    protected override void HashCore(byte[] array, int ibStart, int cbSize) => HashCore(array.AsSpan(ibStart, cbSize));

    protected override void HashCore(ReadOnlySpan<byte> source)
    {
        if (_standard != null)
        {
            _standard.Append(source);
        }
        else
        {
            _hash = CalculateHash(_table, _hash, source);
        }
    }

    protected override byte[] HashFinal()
    {
        var bytes = new byte[4];
        Finish(bytes);
        return bytes;
    }

    protected override bool TryHashFinal(Span<byte> destination, out int bytesWritten)
    {
        // A short destination is refused before Finish runs, so _hashResult keeps its earlier
        // value.
        if (destination.Length < 4)
        {
            bytesWritten = 0;
            return false;
        }
        Finish(destination);
        bytesWritten = 4;
        return true;
    }

    private void Finish(Span<byte> destination)
    {
        // The library's value is already complemented; the table register isn't.
        _hashResult = _standard != null ? _standard.GetCurrentHashAsUInt32() : ~_hash;
        // Big-endian order makes the bytes read like the printed number: the ASCII text 123456789
        // gives 0xCBF43926, stored as CB F4 39 26.
        BinaryPrimitives.WriteUInt32BigEndian(destination, _hashResult);
    }

    public static uint Compute(byte[] buffer) => System.IO.Hashing.Crc32.HashToUInt32(buffer);

    public static uint Compute(uint seed, byte[] buffer) => Compute(DefaultPolynomial, seed, buffer);

    /// <summary>
    /// The seed is the raw starting register, not an earlier checksum. To continue from a result c,
    /// pass ~c. An empty buffer returns ~seed, which is 0 for the default seed.
    /// </summary>
    public static uint Compute(uint polynomial, uint seed, byte[] buffer)
    {
        if (polynomial == DefaultPolynomial && seed == DefaultSeed)
        {
            return Compute(buffer);
        }
        var table = polynomial == DefaultPolynomial ? defaultTable : InitializeTable(polynomial);
        return ~CalculateHash(table, seed, buffer);
    }

    private static uint[] InitializeTable(uint polynomial)
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var entry = n;
            for (var bit = 0; bit < 8; bit++)
            {
                // Shifts out one low bit and folds in the polynomial when that bit was 1. For n =
                // 128, seven shifts bring it down to 1, and the eighth leaves the polynomial
                // itself as the entry.
                entry = (entry & 1) != 0 ? (entry >> 1) ^ polynomial : entry >> 1;
            }
            table[n] = entry;
        }
        return table;
    }

    private static uint CalculateHash(uint[] table, uint register, ReadOnlySpan<byte> buffer)
    {
        foreach (var b in buffer)
        {
            // One lookup replaces eight single-bit steps: the low register byte, mixed with the
            // input byte, picks the entry, and the other 24 bits move down.
            register = table[(register ^ b) & 0xFF] ^ (register >> 8);
        }
        return register;
    }
}
