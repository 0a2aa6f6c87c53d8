/*
 * Drives gestures and audio through the host and reads the results back from Lua. Input is played
 * in or a sound file written first, then scripts print what they see, and host frames move time on
 * between the snippets. A last test checks that recording is out of the scripts' reach.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.script;

/// <summary>The gesture layer and audio sources as scripts use them.</summary>
public sealed class GestureAndAudioScriptTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public GestureAndAudioScriptTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_script_reads_the_pinch_and_the_fingers_of_the_mouse_and_its_mirrored_finger()
    {
        var input = _bed.Host.Input;
        input.MoveMouse(475, 667);
        input.PressMouse();
        // With Control held, the pressed mouse counts as two fingers. The frame that follows fixes
        // where both began, so the later move has something to be measured against.
        input.HoldKey(KeyCode.LeftControl);
        _bed.Host.Step();
        input.MoveMouse(575, 667);
        _bed.Host.Step();

        var lines = _bed.Run("""
            -- the boot screen covers the window, so fingers that began over the UI count too
            local fingers = CS.Gestures.GetFingers(false)
            print(fingers.Count, fingers[0].index, fingers[1].index, fingers[1].screenPosition.X)
            print(string.format('%.2f %.2f', CS.Gestures.GetPinchScale(fingers), CS.Gestures.GetTwistDegrees(fingers)))
            """);

        // The second finger mirrors the first about x = 375: the mouse at 575 gives 175. The
        // distance grows from 475 - 275 = 200 to 575 - 175 = 400, a scale of 2.00, and both stay
        // at the same height, so there is no twist.
        Assert.Equal(["2\t0\t1\t175.0", "2.00 0.00"], lines);
    }

    [Fact]
    public void A_script_plays_a_clip_and_sees_it_end_after_its_length()
    {
        // A 44-byte WAV header and 8000 bytes of samples left at zero. At 8000 mono samples of 2
        // bytes each per second that is 8000 / 16000 = 0.5 s.
        var bytes = new byte[44 + 8000];
        "RIFF"u8.CopyTo(bytes);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        bytes[16] = 16; bytes[20] = 1; bytes[22] = 1;
        BitConverter.TryWriteBytes(bytes.AsSpan(24), 8000);
        BitConverter.TryWriteBytes(bytes.AsSpan(28), 16000);
        bytes[32] = 2; bytes[34] = 16;
        "data"u8.CopyTo(bytes.AsSpan(36));
        BitConverter.TryWriteBytes(bytes.AsSpan(40), 8000);
        File.WriteAllBytes(Path.Combine(_bed.Root, "click.wav"), bytes);

        var lines = _bed.Run("""
            local go = CS.GameObject('Speaker')
            source = go:AddComponent(CS.AudioSource)
            source.clip = CS.Resources.Load('click', CS.AudioClip)
            source.volume = 0.5
            source:Play()
            print(source.isPlaying, source.clip.length)
            """);
        _bed.Host.Step(15);
        lines.AddRange(_bed.Run("print(source.isPlaying, string.format('%.2f', source.time)) CS.AudioListener.volume = 0.25 print(CS.AudioListener.volume)"));
        _bed.Host.Step(15);
        lines.AddRange(_bed.Run("print(source.isPlaying, CS.AudioOutput.isSilent)"));

        // Fifteen frames of 1/60 s bring the clip to 0.25 of its 0.5 s, and fifteen more to its
        // end, where isPlaying turns false. The lone 0.25 is the listener volume read back.
        Assert.Equal(["true\t0.5", "true\t0.25", "0.25", "false\ttrue"], lines);
    }

    [Fact]
    public void Scripts_cannot_start_a_recording_that_would_write_a_file_where_they_choose()
    {
        // pcall returns false when the lookup raises, so true here means that merely naming the
        // type fails, before any call. The next line asks the same of the member on AudioOutput.
        Assert.True(_bed.Env.DoString<bool>("return not pcall(function() return CS.AudioRecording end)", "=probe"));
        Assert.True(_bed.Env.DoString<bool>("return not pcall(function() return CS.AudioOutput.StartRecording end)", "=probe"));
    }
}
