/*
 * Turns an in-memory Ogg Vorbis file into one managed float array by loading it as a native wave,
 * checking it, and copying its samples out. Each failure that Decode handles is reported through
 * the problem text and a null result, and both native buffers are released on the way out.
 */
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>Decodes Ogg Vorbis data to float samples with the decoder built into Raylib; needs no window and no
/// audio device.</summary>
internal static class VorbisDecoder
{
    /// <summary>
    /// Lets one thread at a time into the native load; the checks and the sample copy run outside
    /// it.
    /// </summary>
    static readonly object Gate = new();

    /// <summary>Interleaved samples in [-1, 1], or null with the reason.</summary>
    public static unsafe float[]? Decode(byte[] data, out int channels, out int rate, out string? problem)
    {
        channels = rate = 0;
        problem = null;
        Wave wave;
        lock (Gate)
        {
            try
            {
                wave = Raylib.LoadWaveFromMemory(".ogg", data);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                problem = "no Vorbis decoder is available: " + e.Message;
                return null;
            }
        }
        try
        {
            if (wave.SampleCount == 0 || wave.Channels == 0 || wave.Data == null)
            {
                problem = "the Vorbis stream does not decode";
                return null;
            }
            channels = (int)wave.Channels;
            rate = (int)wave.SampleRate;
            // SampleCount is per channel, so 48,000 of them in stereo give 96,000 floats. The cast
            // to long comes before the multiplication, so the product cannot wrap before the limit
            // is tested.
            long count = (long)wave.SampleCount * channels;
            if (count > int.MaxValue / 2)
            {
                problem = "the decoded clip is too long to hold in memory";
                return null;
            }
            float* samples = Raylib.LoadWaveSamples(wave);
            try
            {
                // The copy must be complete before the finally block frees the native buffer.
                return new ReadOnlySpan<float>(samples, (int)count).ToArray();
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
