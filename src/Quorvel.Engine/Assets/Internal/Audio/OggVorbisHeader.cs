using System.Buffers.Binary;

namespace Quorvel.Engine.Internal;

/// <summary>
/// What an Ogg Vorbis file's headers say: channels and sample rate from the identification header on the
/// first page, and the length from the granule position (samples per channel) of the stream's last page.
/// </summary>
internal readonly record struct OggVorbisHeader(int Channels, int SampleRate, long Samples)
{
    const int PageHeaderSize = 27;

    public static bool LooksLike(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static OggVorbisHeader? Parse(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        if (!TryPage(data, 0, out var first))
            return Fail("the first Ogg page is damaged or cut short", out error);
        var packet = data.Slice(first.BodyStart, first.BodyLength);
        if (packet.Length < 30 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
            return Fail("the first Ogg packet is not a Vorbis identification header", out error);
        int channels = packet[11];
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(12, 4));
        if (channels == 0 || rate == 0 || rate > int.MaxValue)
            return Fail($"the identification header is not usable ({channels} channels, {rate} Hz)", out error);

        long samples = 0;
        for (int at = 0; TryPage(data, at, out var page); at = page.BodyStart + page.BodyLength)
        {
            // -1 marks a page on which no packet ends; other streams multiplexed in the file don't count.
            if (page.Serial == first.Serial && page.Granule >= 0)
                samples = page.Granule;
        }
        return new OggVorbisHeader(channels, (int)rate, samples);
    }

    readonly record struct Page(long Granule, uint Serial, int BodyStart, int BodyLength);

    static bool TryPage(ReadOnlySpan<byte> data, int at, out Page page)
    {
        page = default;
        if (at < 0 || at + PageHeaderSize > data.Length || !data.Slice(at, 4).SequenceEqual("OggS"u8) || data[at + 4] != 0)
            return false;
        int segments = data[at + 26];
        int tableEnd = at + PageHeaderSize + segments;
        if (tableEnd > data.Length)
            return false;
        int body = 0;
        foreach (var lacing in data[(at + PageHeaderSize)..tableEnd])
            body += lacing;
        if (tableEnd + body > data.Length)
            return false;
        page = new Page(BinaryPrimitives.ReadInt64LittleEndian(data.Slice(at + 6, 8)),
            BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 14, 4)), tableEnd, body);
        return true;
    }

    static OggVorbisHeader? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
