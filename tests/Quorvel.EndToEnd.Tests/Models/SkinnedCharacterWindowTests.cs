/*
 * Runs the player's effects demo under a virtual X display, takes a screenshot when its 90 frames
 * are done and counts pixels of the apron's colour in the area where the cook stands. The player's
 * data and the screenshot live in a temporary folder that is deleted after the test, so a failing
 * check first copies the picture out.
 */
using Quorvel.EndToEnd.Tests.Player;

namespace Quorvel.EndToEnd.Tests.Models;

/// <summary>The effects demo's cook, dressed from imported glTF parts, drawn by the real player in a window.</summary>
public sealed class SkinnedCharacterWindowTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-skinned-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_dressed_character_shows_its_apron_at_the_top_right_of_the_effects_demo()
    {
        // A missing tool fails the test with instructions and does not pass unnoticed.
        var xvfb = PlayerProcess.FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not on PATH: install Xvfb and xauth (see the README's test command) to run the window tests.");
        var shot = Path.Combine(_dir, "effects.png");
        var result = PlayerProcess.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", PlayerProcess.PlayerDll(),
            "--data-dir", Path.Combine(_dir, "data"), "--scene", "EffectsDemo", "--frames", "90", "--screenshot", shot], _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        var (width, height, rgba) = PlayerRunTests.ReadPng(shot);
        try
        {
            // The apron's red (sRGB about 217, 64, 51) on the cook beside the sparkles: no effect draws that colour there.
            int apron = 0;
            // The searched area is the right 30% of the width, between 8% and 28% of the height.
            for (int y = (int)(height * 0.08); y < (int)(height * 0.28); y++)
            {
                for (int x = (int)(width * 0.7); x < width; x++)
                {
                    int i = (y * width + x) * 4;
                    // Accepts red 193 to 241, green 40 to 88 and blue 27 to 75, which leaves room
                    // for shading.
                    if (Math.Abs(rgba[i] - 217) < 25 && Math.Abs(rgba[i + 1] - 64) < 25 && Math.Abs(rgba[i + 2] - 51) < 25)
                        apron++;
                }
            }
            Assert.True(apron > 100, $"expected the apron's red at the top right, found {apron} pixels");
        }
        catch
        {
            // Dispose deletes the temporary folder, so the copy goes beside the test assembly.
            var kept = Path.Combine(AppContext.BaseDirectory, "effects-demo.actual.png");
            File.Copy(shot, kept, overwrite: true);
            Console.WriteLine($"Screenshot kept at {kept}");
            throw;
        }
    }
}
