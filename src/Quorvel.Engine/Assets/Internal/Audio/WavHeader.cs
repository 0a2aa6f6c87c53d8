/*
 * Walks the chunks of a WAVE file to find the sample layout and where the samples start, without
 * decoding them. LooksLike checks the 12-byte preamble, then Parse steps from chunk to chunk,
 * remembers the format fields and returns at the first data chunk. Each failure leaves through
 * Fail, giving null plus a reason.
 */
using System.Buffers.Binary;

namespace Quorvel.Engine.Internal;

/// <summary>The format and data chunks of a RIFF/WAVE file: channels, sample rate, sample size and length, and where
/// the samples start.</summary>
internal readonly record struct WavHeader(int Format, int Channels, int SampleRate, int BitsPerSample, long Samples, int DataOffset = 0, int BlockAlign = 0)
{
    /// <summary>
    /// Parse hands back whichever format code the file holds, so a caller must compare it with
    /// these before decoding samples.
    /// </summary>
    public const int Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    public static bool LooksLike(ReadOnlySpan<byte> data)
        => data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data[8..12].SequenceEqual("WAVE"u8);

    public static WavHeader? Parse(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        if (!LooksLike(data))
            return Fail("not a RIFF/WAVE file", out error);
        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        bool haveFormat = false;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length)
                    return Fail("the format chunk is cut short", out error);
                var f = data.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // The file stores an unsigned 32-bit rate; clamping keeps the cast from turning a
                // huge one negative.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The sample count below divides by the block size, which is known only once the
                // format chunk has been read.
                if (!haveFormat)
                    return Fail("the data chunk comes before the format chunk", out error);
                if (channels == 0 || rate == 0 || blockAlign == 0)
                    return Fail($"the format chunk is not usable ({channels} channels, {rate} Hz, block {blockAlign})", out error);
                // Files written while recording may not fill in the data size; count what is really there.
                long available = Math.Min(size, data.Length - body);
                // Counts whole blocks, one sample per channel each: 1002 bytes with a block of 4
                // give 250, and the odd 2 bytes are dropped.
                return new WavHeader(format, channels, rate, bits, available / blockAlign, body, blockAlign);
            }
            // Chunks are padded to an even length that their size leaves out: a body at 20 with
            // size 5 puts the next chunk at 26.
            at = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        return Fail(haveFormat ? "there is no data chunk" : "there is no format chunk", out error);
    }

    static WavHeader? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
