/*
 * Builds audio input for the sound tests and measures the recorder's output. ConstantWav lays out
 * a 16-bit PCM WAV by hand, Constant loads those bytes as a clip, and Tone does the same with an
 * embedded Ogg file. ReadStereo goes the other way and turns a finished recording back into
 * floats. Writer and reader share the 44-byte header layout and the 32767 scale, so a value of 0.5
 * comes back as about 0.5 and levels can be compared directly.
 */
using System.Buffers.Binary;

namespace Quorvel.Engine.Tests.Audio;

/// <summary>Clips with known samples, and a reader for what the recorder wrote.</summary>
public static class AudioFixtures
{
    /// <summary>A 16-bit WAV that holds one value on every sample, so a mix of it is easy to measure.</summary>
    public static AudioClip Constant(string name, float seconds, float value = 0.5f, int channels = 1, int rate = 8000)
        => AudioClip.FromBytes(name, ConstantWav(seconds, value, channels, rate), out _)!;

    /// <summary>
    /// Returns plain bytes, so a test can also store them as an asset file instead of loading a
    /// clip at once. The value should lie within -1 to 1 so that the scaled sample fits a short; it
    /// goes to all channels alike.
    /// </summary>
    public static byte[] ConstantWav(float seconds, float value = 0.5f, int channels = 1, int rate = 8000)
    {
        // Rounded, not cut, because a float product may land just under a whole number and lose a
        // frame; 0.25 s at 8000 Hz gives 2000 frames.
        int frames = (int)Math.Round(seconds * rate);
        // The header takes 44 bytes and each sample two, so 2000 mono frames make 4044 bytes.
        var bytes = new byte[44 + frames * channels * 2];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the tag and the size field itself, hence the 8: a 4044-byte
        // file stores 4036.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The body of the fmt chunk is 16 bytes, the plain PCM form without extra fields, which
        // puts the data chunk at offset 36.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        // Format tag 1 means uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes per second: 8000 Hz in stereo gives 8000 * 2 * 2 = 32000.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * 2);
        // Bytes per frame across the channels, so 2 for mono and 4 for stereo.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        // Counts the sample bytes alone, so it equals the file length minus 44.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * channels * 2);
        // Scaled by 32767 so that 1 maps to the largest short. The default 0.5 gives 16383.5,
        // which Math.Round takes to the even 16384.
        short sample = (short)Math.Round(value * 32767);
        // Walks samples rather than frames, so interleaved channels need no loop of their own.
        for (int at = 44; at < bytes.Length; at += 2)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(at), sample);
        return bytes;
    }

    /// <summary>Half a second of a 440 Hz tone at half volume, mono 22.05 kHz, encoded as Ogg Vorbis.</summary>
    public static AudioClip Tone() => AudioClip.FromBytes("tone", Convert.FromBase64String(ToneOgg), out _)!;

    /// <summary>The left and right samples of a 16-bit stereo WAV file.</summary>
    public static (float[] Left, float[] Right, int Rate) ReadStereo(string path)
    {
        // The recording must be stopped before this call, since the sizes used below come from the
        // finished header.
        var bytes = File.ReadAllBytes(path);
        // Fixed offsets replace a search through the chunks, which holds only while fmt comes
        // first with 16 bytes and data follows straight after it.
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        // A stereo frame is two 16-bit samples, four bytes, so a data size of 17640 means 4410
        // frames, a tenth of a second at 44100 Hz.
        int frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            // Left comes first in each frame and right two bytes later. Dividing by 32767 undoes
            // the scale of ConstantWav: 16384 reads back as about 0.50002.
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 4)) / 32767f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + i * 4)) / 32767f;
        }
        return (left, right, rate);
    }

    /// <summary>
    /// Base64 text that Tone decodes on each call. The Ogg test measures length, zero crossings and
    /// power, so a replacement must keep the same duration, pitch and level or those expected
    /// numbers have to change with it.
    /// </summary>
    const string ToneOgg =
        "T2dnUwACAAAAAAAAAACBSyYjAAAAALYJzvkBHgF2b3JiaXMAAAAAASJWAAAAAAAAHp0AAAAAAACpAU9nZ1MAAAAAAAAAAAAAgUsm" +
        "IwEAAACJ+a0LDmD////////////////FA3ZvcmJpczQAAABYaXBoLk9yZyBsaWJWb3JiaXMgSSAyMDIwMDcwNCAoUmVkdWNpbmcg" +
        "RW52aXJvbm1lbnQpAQAAABgAAABDb21tZW50PVByb2Nlc3NlZCBieSBTb1gBBXZvcmJpcyJCQ1YBAEAAABhCECoFrWOOOsgVIYwZ" +
        "oqBCyinHHULQIaMkQ4g6xjXHGGNHuWSKQsmB0JBVAABAAACkHFdQckkt55xzoxhXzHHoIOecc+UgZ8xxCSXnnHOOOeeSco4x55xz" +
        "oxhXDnIpLeecc4EUR4pxpxjnnHOkHEeKcagY55xzbTG3knLOOeecc+Ygh1JyrjXnnHOkGGcOcgsl55xzxiBnzHHrIOecc4w1t9Ry" +
        "zjnnnHPOOeecc84555xzjDHnnHPOOeecc24x5xZzrjnnnHPOOeccc84555xzIDRkFQCQAACgoSiK4igOEBqyCgDIAAAQQHEUR5EU" +
        "S7Ecy9EkDQgNWQUAAAEACAAAoEiGpEiKpViOZmmeJnqiKJqiKquyacqyLMuy67ouEBqyCgBIAABQURTFcBQHCA1ZBQBkAAAIYCiK" +
        "oziO5FiSpVmeB4SGrAIAgAAABAAAUAxHsRRN8STP8jzP8zzP8zzP8zzP8zzP8zzP8zwNCA1ZBQAgAAAAgihkGANCQ1YBAEAAAAgh" +
        "GhlDnVISXAoWQhwRQx1CzkOppYPgKYUlY9JTrEEIIXzvPffee++B0JBVAAAQAABhFDiIgcckCCGEYhQnRHGmIAghhOUkWMp56CQI" +
        "3YMQQrice8u59957IDRkFQAACADAIIQQQgghhBBCCCmklFJIKaaYYoopxxxzzDHHIIMMMuigk046yaSSTjrKJKOOUmsptRRTTLHl" +
        "FmOttdacc69BKWOMMcYYY4wxxhhjjDHGGCMIDVkFAIAAABAGGWSQQQghhBRSSCmmmHLMMcccA0JDVgEAgAAAAgAAABxFUiRHciRH" +
        "kiTJkixJkzzLszzLszxN1ERNFVXVVW3X9m1f9m3f1WXf9mXb1WVdlmXdtW1d1l1d13Vd13Vd13Vd13Vd13Vd14HQkFUAgAQAgI7k" +
        "OI7kOI7kSI6kSAoQGrIKAJABABAAgKM4iuNIjuRYjiVZkiZplmd5lqd5mqiJHhAasgoAAAQAEAAAAAAAgKIoiqM4jiRZlqZpnqd6" +
        "oiiaqqqKpqmqqmqapmmapmmapmmapmmapmmapmmapmmapmmapmmapmmapmkCoSGrAAAJAAAdx3EcR3Ecx3EkR5IkIDRkFQAgAwAg" +
        "AABDURxFcizHkjRLszzL00TP9FxRNnVTV20gNGQVAAAIACAAAAAAAADHczzHczzJkzzLczzHkzxJ0zRN0zRN0zRN0zRN0zRN0zRN" +
        "0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRNA0JDVgIAZAAAEJOQSk6xV0YpxiS0XiqkFJPUe6iYYkw67alCBikHuYdKIaWg094ypZBS" +
        "DHunmELIGOqhg5AxhbDX2nPPvfceCA1ZEQBEAQAAxiDGEGPIMSYlgxIxxyRkUiLnnJROSialpFZazKSEmEqLkXNOSiclk1JaC6ll" +
        "kkprJaYCAAACHAAAAiyEQkNWBABRAACIMUgppBRSSjGnmENKKceUY0gp5ZxyTjnHmHQQKucYdA5KpJRyjjmnnHMSMgeVcw5CJp0A" +
        "AIAABwCAAAuh0JAVAUCcAACAkHOKMQgRYxBCCSmFUFKqnJPSQUmpg5JSSanFklKMlXNSOgkpdRJSKinFWFKKLaRUY2kt19JSjS3G" +
        "nFuMvYaUYi2p1Vpaq7nFWHOLNffIOUqdlNY6Ka2l1mpNrdXaSWktpNZiaS3G1mLNKcacMymthZZiK6nF2GLLNbWYc2kt1xRjzynG" +
        "nmusucecgzCt1ZxayznFmHvMseeYcw+Sc5Q6Ka11UlpLrdWaWqs1k9Jaaa3GkFqLLcacW4sxZ1JaLKnFWFqKMcWYc4st19BarinG" +
        "nFOLOcdag5Kx9l5aqznFmHuKreeYczA2x547SrmW1nourfVecy5C1tyLaC3n1GoPKsaec87B2NyDEK3lnGrsPcXYe+45GNtz8K3W" +
        "4FvNRcicg9C5+KZ7MEbV2oPMtQiZcxA66CJ08Ml4lGoureVcWus91hp8zTkI0VruKcbeU4u9156bsL0HIVrLPcXYg4ox+JpzMDrn" +
        "YlStwcecg5C1FqF7L0rnIJSqtQeZa1Ay1yJ08MXooIsvAABgwAEAIMCEMlBoyIoAIE4AgEHIOaUYhEopCKGElEIoKVWMSciYg5Ix" +
        "J6WUUloIJbWKMQiZY1Iyx6SEEloqJbQSSmmplNJaKKW1llqMKbUWQymphVJaK6W0llqqMbVWY8SYlMw5KZljUkoprZVSWqsck5Ix" +
        "KKmDkEopKcVSUouVc1Iy6Kh0EEoqqcRUUmmtpNJSKaXFklJsKcVUW4u1hlJaLKnEVlJqMbVUW4sx14gxKRlzUjLnpJRSUiultJY5" +
        "J6WDjkrmoKSSUmulpBQz5qR0DkrKIKNSUootpRJTKKW1klJspaTWWoy1ptRaLSW1VlJqsZQSW4sx1xZLTZ2U1koqMYZSWmsx5ppa" +
        "izGUElspKcaSSmytxZpbbDmGUlosqcRWSmqx1ZZja7Hm1FKNKbWaW2y5xpRTj7X2nFqrNbVUY2ux5lhbb7XWnDsprYVSWislxZha" +
        "i7HFWHMoJbaSUmylpBhbbLm2FmMPobRYSmqxpBJjazHmGFuOqbVaW2y5ptRirbX2HFtuPaUWa4ux5tJSjTXX3mNNORUAADDgAAAQ" +
        "YEIZKDRkJQAQBQAAGMMYYxAapZxzTkqDlHPOScmcgxBCSplzEEJIKXNOQkotZc5BSKm1UEpKrcUWSkmptRYLAAAocAAACLBBU2Jx" +
        "gEJDVgIAUQAAiDFKMQahMUYp5yA0xijFGIRKKcack1ApxZhzUDLHnINQSuaccxBKCSGUUkpKIYRSSkmpAACAAgcAgAAbNCUWByg0" +
        "ZEUAEAUAABhjnDPOIQqdpc5SJKmj1lFrKKUaS4ydxlZ767nTGnttuTeUSo2p1o5ry7nV3mlNPbccCwAAO3AAADuwEAoNWQkA5AEA" +
        "EMYoxZhzzhmFGHPOOecMUow555xzijHnnIMQQsWYc85BCCFzzjkIoYSSOecchBBK6JyDUEoppXTOQQihlFI65yCEUkopnXMQSiml" +
        "lAIAgAocAAACbBTZnGAkqNCQlQBAHgAAYAxCzklprWHMOQgt1dgwxhyUlGKLnIOQUou5RsxBSCnGoDsoKbUYbPCdhJRaizkHk1KL" +
        "Nefeg0iptZqDzj3VVnPPvfecYqw1595zLwAAd8EBAOzARpHNCUaCCg1ZCQDkAQAQCCnFmHPOGaUYc8w554xSjDHmnHOKMcacc85B" +
        "xRhjzjkHIWPMOecghJAx5pxzEELonHMOQgghdM45ByGEEDrnoIMQQgidcxBCCCGEAgCAChwAAAJsFNmcYCSo0JCVAEA4AAAAIYQQ" +
        "QgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQ" +
        "QgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEELonHPOOeecc84555xzzjnnnHPOOScAyLfCAcD/wcYZVpLO" +
        "CkeDCw1ZCQCEAwAACkEopWIQSiklkk46KZ2TUEopkYNSSumklFJKCaWUUkoIpZRSSggdlFJCKaWUUkoppZRSSimllFI6KaWUUkop" +
        "pZTKOSmlk1JKKaVEzkkpIZRSSimlhFJKKaWUUkoppZRSSimllFJKKaWEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEII" +
        "IYQCALgbHAAgEmycYSXprHA0uNCQlQBASAAAoBRzjkoIKZSQUqiYoo5CKSmkUkoKEWPOSeochVBSKKmDyjkIpaSUQiohdc5BByWF" +
        "kFIJIZWOOugolFBSKiWU0jkopYQUSkoplZBCSKl0lFIoJZWUQiohlVJKSCWVEEoKnaRUSgqppFRSCJ10kEInJaSSSgqpk5RSKiWl" +
        "lEpKJXRSQioppRBCSqmUEEpIKaVOUkmppBRCKCGFlFJKJaWSSkohlVRCCaWklFIooaRUUkoppZJSKQAA4MABACDACDrJqLIIG024" +
        "8AAUGrISACADAECUdNZpp0kiCDFFmScNKcYgtaQswxBTkonxFGOMOShGQw4x5JQYF0oIoYNiPCaVQ8pQUbm31DkFxRZjfO+xFwEA" +
        "AAgCAASEBAAYICiYAQAGBwgjBwIdAQQObQCAgQiZCQwKocFBJgA8QERIBQCJCYrShS4IIYJ0EWTxwIUTN5644YQObRAAAAAAABAA" +
        "8AEAkFAAERHRzFVYXGBkaGxwdHh8gIQEAAAAAAAIAHwAACQiQERENHMVFhcYGRobHB0eHyAhAQAAAAAAAAAAQEBAAAAAAAAgAAAA" +
        "QEBPZ2dTAAQRKwAAAAAAAIFLJiMCAAAAA6s35Bg0FRgaGhkZGBoaGxoZGRoaGhoaGhoYI1x0s50eyjccfY8A4AwUSKFacFtaWgIA" +
        "xrbZ7h0xYsSIESPatm3btm3bdmdnZ6cBCFEURT8AdLWtErZAuwAAAABAiggA2WfmEhcAOjsrdyYA0GGXAN7hTQAAAAAAm6vwcIsE" +
        "/jtbdkoAYEBH2CWAvza1AAAAAADoV53XAQD+O1t2UgMwoAPsKgAAAAAAQG4AACSrbDguAL47G3dKABC/DXYJ4D+/AgAAAABg+nZf" +
        "BQC+Oxt3PAAwICPsKgAAAAAAQEwZAKg//jgBvjsbdzIAiN8IuwTwv+8CAAAAALAezSQA3jubdzIAMCAD7CoAAAAAAEBpwQCgbGmj" +
        "uAD+O1t2SgBgQAfYJYA/fY8BAAAAAKj0P+gBAP47W3ZKAGBAR9hVAAAAAACAxmUDgMZJX8UQAP47W3ZSAzCgA+wqAAAAAABAm2IA" +
        "oPwwFScA3jubd0oAYEBG2CWA/302AAAAAABrn1YNAN47m3cyADAgI+wqAAAAAABAkBIA8IINcQG+Oxt3SgBgQDbYVQAAAAAAgLEt" +
        "ABh5Nf8AAN47m3cyAIjfALsKAAAAAACQ1jAASIb4IB4A/jtbdkoAYEAH2CWAf6dqAAAAAAD0jw7qAgD+O1t2SgBgQEfYVQAAAAAA" +
        "gDaFAKAn55VjAf47W3ZSAzCgA+wqAAAAAABA4wYAQDK/zbEB3jubd0oAYEBG2CWA/3yPAAAAAACoDulqAQD+O1t2SgBgQEfYVQAA" +
        "AAAAgJIpA4Cy97s4AZ47G3ZaBBC/HXYVAAAAAABgNQYA0z07Bl4b63YiAEQg0QcAAAAAAkANDVDCJFUue/zO64HCVNAASFkAnjma" +
        "z0IsFnBAogfQPV2OE7Zti4IBMhR1///O/Z+1YWiyJnvJPd25rKW82XP0ukn2pZ7TdX6qpbzZPe1Nsi95Tte5rKW82Z3vJHuJASJb" +
        "6R5RLMgGACFU4k132QE=";
}
