/*
 * Checks that sound files loaded as AudioClip report the format, channels, rate and length read
 * from their headers. SoundFiles builds the bytes, Resource stores them, and damaged variants must
 * load as null with an error naming the file.
 */
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Assets;

public class AudioClipTests : AssetTestBase
{
    [Theory]
    [InlineData(1, 1, 22050, 8, 11025, false)]
    [InlineData(1, 2, 44100, 16, 44100, false)]
    [InlineData(3, 6, 48000, 32, 96000, false)]
    [InlineData(1, 2, 8000, 24, 4000, true)]
    public void A_wav_header_gives_channels_frequency_and_length(int format, int channels, int rate, int bits, int frames, bool listFirst)
    {
        var bytes = SoundFiles.Wav(format, channels, rate, bits, frames, listFirst);
        Resource("sfx/beep.wav", bytes);

        var clip = Resources.Load<AudioClip>("sfx/beep")!;

        Assert.Equal((AudioClipFormat.Wav, channels, rate, frames), (clip.format, clip.channels, clip.frequency, clip.samples));
        // Length is frames divided by rate, whatever the channel count: 96000 frames at 48000 Hz
        // last 2 s with six channels.
        Assert.Equal((float)frames / rate, clip.length, 5);
        Assert.Equal(bytes, clip.bytes);
    }

    [Fact]
    public void An_ogg_vorbis_header_gives_channels_rate_and_the_last_page_of_its_own_stream_gives_the_length()
    {
        var bytes = SoundFiles.OggVorbis(2, 44100, 88200);
        Resource("music/theme.ogg", bytes);
        // The range makes a shorter copy, so the full file stays intact. Losing 5 bytes spoils the
        // last page, and the length falls back from 88200 samples to the 44100 of an earlier page.
        Resource("music/cut.ogg", bytes[..^5]);

        var clip = Resources.Load<AudioClip>("music/theme")!;
        var cut = Resources.Load<AudioClip>("music/cut")!;

        Assert.Equal((AudioClipFormat.Ogg, 2, 44100, 88200, 2f), (clip.format, clip.channels, clip.frequency, clip.samples, clip.length));
        Assert.Equal(44100, cut.samples); // the cut-short last page is not counted
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "cut before the data chunk", SoundFiles.Wav(1, 2, 44100, 16, 10)[..30] },
        { "no channels", Patch(SoundFiles.Wav(1, 2, 44100, 16, 10), 22, 0) },
        { "not a sound", "RIFX...."u8.ToArray() },
        { "ogg without a vorbis header", Patch(SoundFiles.OggVorbis(1, 8000, 100), 29, (byte)'X') },
    };

    /// <summary>
    /// Changes the array it is given and returns that same array, so pass bytes that nobody else
    /// needs unchanged.
    /// </summary>
    static byte[] Patch(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_sound_loads_nothing_and_names_the_file(string why, byte[] bytes)
    {
        Resource("sfx/bad.wav", bytes);
        using var log = new LogCapture();

        Assert.True(Resources.Load<AudioClip>("sfx/bad") is null, why);
        Assert.True(log.Has("Resources/sfx/bad.wav", LogType.Error), why);
    }
}
