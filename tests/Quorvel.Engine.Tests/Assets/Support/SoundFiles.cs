/*
 * Builds small sound files in memory so that readers of their headers can be tested against known
 * channel counts, rates and lengths. Wav writes one RIFF file with silent sample data, optionally
 * with an extra chunk in front. OggVorbis assembles pages through Page, adding some that a reader
 * must not take for the end of the stream.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorvel.Engine.Tests.Assets.Support;

/// <summary>Hand-built WAV and Ogg Vorbis files with known header values.</summary>
public static class SoundFiles
{
    public static byte[] Wav(int format, int channels, int rate, int bits, int frames, bool listChunkFirst = false)
    {
        // Bytes per frame across all channels: 2 channels of 16 bits give 4, so 100 frames take
        // 400 bytes.
        int blockAlign = channels * bits / 8;
        var data = new byte[frames * blockAlign];
        using var s = new MemoryStream();
        var w = new BinaryWriter(s, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (listChunkFirst)
        {
            w.Write("LIST"u8);
            w.Write(3); // odd size: padded to even
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = s.ToArray();
        // The RIFF size leaves out its own eight-byte header. Without the LIST chunk the headers
        // take 44 bytes, so 400 data bytes give 444 in all and 436 is stored.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>An Ogg Vorbis stream: identification page, header page, audio pages ending at <paramref name="samples"/>.</summary>
    public static byte[] OggVorbis(int channels, int rate, long samples)
    {
        using var s = new MemoryStream();
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        id[29] = 1; // framing bit
        Page(s, 0x02, 0, 7, 0, id);
        Page(s, 0x00, 0, 7, 1, new byte[40]);
        // The granule position is the running sample count, so this page stands at the halfway
        // point and only the last page of stream 7 carries the full length. Stream 99 has a larger
        // value, which catches a reader that ignores serial numbers.
        Page(s, 0x00, samples / 2, 7, 2, new byte[300]);
        Page(s, 0x00, -1, 7, 3, new byte[255]);       // no packet ends here
        Page(s, 0x00, samples * 9, 99, 0, new byte[10]); // another stream in the same file
        Page(s, 0x04, samples, 7, 4, new byte[20]);
        return s.ToArray();
    }

    /// <summary>
    /// The segment count is stored in one byte, so a body must stay under 255 * 255 = 65,025 bytes.
    /// </summary>
    static void Page(Stream s, byte type, long granule, uint serial, uint sequence, byte[] body)
    {
        var lacing = new List<byte>();
        int left = body.Length;
        // Splits the length into segment sizes of 255 and a remainder that is written even when
        // zero: 300 gives 255 and 45, while 255 gives 255 and 0.
        while (left >= 255)
        {
            lacing.Add(255);
            left -= 255;
        }
        lacing.Add((byte)left);
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        header[5] = type;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = (byte)lacing.Count;
        s.Write(header);
        s.Write(lacing.ToArray());
        s.Write(body);
    }
}
