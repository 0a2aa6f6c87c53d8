using System.Buffers.Binary;

namespace Quorvel.EndToEnd.Tests.Player;

/// <summary>The world demo in the real player under a virtual display, recording its sound with --audio-out.</summary>
public sealed class WorldDemoRunTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-world-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_world_demo_draws_its_map_and_records_the_run_into_a_complete_wav_file()
    {
        var xvfb = PlayerProcess.FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not on PATH: install Xvfb and xauth (see the README's test command) to run the window tests.");
        string shot = Path.Combine(_dir, "world.png"), wav = Path.Combine(_dir, "sound", "world.wav");
        var result = PlayerProcess.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", PlayerProcess.PlayerDll(),
            "--data-dir", Path.Combine(_dir, "data"), "--scene", "WorldDemo", "--frames", "120", "--screenshot", shot, "--audio-out", wav], _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("stack traceback", result.Output + result.Errors);
        // Without a sound card one line says so (and the system's sound library adds none of its own).
        string all = result.Output + result.Errors;
        Assert.True(all.Split("No sound device").Length <= 2, result.ToString());
        Assert.DoesNotContain("ALSA lib", all);

        // The ground fills the middle of the picture and the sky its top.
        var (width, height, rgba) = PlayerRunTests.ReadPng(shot);
        int Green(int x, int y) => rgba[(y * width + x) * 4 + 1] - rgba[(y * width + x) * 4];
        Assert.True(Green(width / 2, height * 3 / 4) > 30, "no ground in the lower middle");
        Assert.True(rgba[(2 * width + width / 2) * 4 + 2] > 180, "no sky at the top");

        // A finished file: the header's sizes cover the samples, about as long as the run (120 frames at 60 a second).
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        double seconds = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / (44100.0 * 4);
        Assert.InRange(seconds, 1.0, 30.0);
    }

    [Fact]
    public void The_audio_out_option_needs_a_file_name()
    {
        var (options, error) = Quorvel.Player.CommandLine.Parse(["--audio-out", "--headless"]);
        Assert.Null(options);
        Assert.Contains("--audio-out", error);
        Assert.Equal("x.wav", Quorvel.Player.CommandLine.Parse(["--audio-out", "x.wav"]).Options!.AudioOutPath);
    }
}
