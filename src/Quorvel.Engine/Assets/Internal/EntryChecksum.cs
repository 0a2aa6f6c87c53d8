namespace Quorvel.Engine.Internal;

/// <summary>
/// The CRC-32 a zip entry records for its contents. The zip reader does not check it, so a bundle checks each
/// entry it reads itself: a damaged entry is refused instead of being decoded into garbage.
/// </summary>
internal static class EntryChecksum
{
    static readonly uint[] Table = BuildTable();

    static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}
