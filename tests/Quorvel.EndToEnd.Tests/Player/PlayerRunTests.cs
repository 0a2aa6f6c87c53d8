using Quorvel.Player;
using Raylib_cs;

namespace Quorvel.EndToEnd.Tests.Player;

public sealed class PlayerRunTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-player-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string[] Player(params string[] args) => [PlayerProcess.PlayerDll(), "--data-dir", Path.Combine(_dir, "data"), .. args];

    [Fact]
    public void Headless_player_runs_its_frames_and_quits_cleanly()
    {
        var result = PlayerProcess.Run("dotnet", Player("--headless", "--frames", "5"), _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")), "the data directory is created");
    }

    [Fact]
    public void Headless_player_refuses_a_screenshot_and_says_why()
    {
        var result = PlayerProcess.Run("dotnet", Player("--headless", "--frames", "5", "--screenshot", "shot.png"), _dir, Limit);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("nothing to capture", result.Errors);
        Assert.False(File.Exists(Path.Combine(_dir, "shot.png")));
    }

    [Fact]
    public void Windowed_player_without_a_display_says_so_and_fails_cleanly()
    {
        var result = PlayerProcess.Run("dotnet", Player("--frames", "2"), _dir, Limit, new Dictionary<string, string> { ["DISPLAY"] = "" });
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("No window can be opened", result.Errors);
    }

    [Fact]
    public void Windowed_player_draws_the_start_screen_in_portrait_proportions()
    {
        var xvfb = PlayerProcess.FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not on PATH: install Xvfb and xauth (see the README's test command) to run the window tests.");
        var shot = Path.Combine(_dir, "shot.png");
        var result = PlayerProcess.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", .. Player("--frames", "60", "--screenshot", shot)], _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot written\n" + result);

        var (width, height, rgba) = ReadPng(shot);
        try
        {
            Assert.InRange(height / (double)width, 1334 / 750.0 * 0.97, 1334 / 750.0 * 1.03);

            var background = StartScene.Background;
            byte br = ToByte(background.r), bg = ToByte(background.g), bb = ToByte(background.b);
            int backgroundPixels = 0;
            var inkRows = new bool[height];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 4;
                    bool isBackground = Math.Abs(rgba[i] - br) <= 3 && Math.Abs(rgba[i + 1] - bg) <= 3 && Math.Abs(rgba[i + 2] - bb) <= 3;
                    if (isBackground)
                        backgroundPixels++;
                    else
                        inkRows[y] = true;
                }
            }
            double share = backgroundPixels / (double)(width * height);
            Assert.InRange(share, 0.8, 0.999);
            // The title and the greeting are two separate bands of drawn rows.
            int bands = inkRows.Where((ink, y) => ink && (y == 0 || !inkRows[y - 1])).Count();
            Assert.True(bands >= 2, $"expected the title and the greeting as two bands of text, found {bands}");
        }
        catch
        {
            var kept = Path.Combine(AppContext.BaseDirectory, "player-start-screen.actual.png");
            File.Copy(shot, kept, overwrite: true);
            Console.WriteLine($"Screenshot kept at {kept}");
            throw;
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static unsafe (int Width, int Height, byte[] Rgba) ReadPng(string path)
    {
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
