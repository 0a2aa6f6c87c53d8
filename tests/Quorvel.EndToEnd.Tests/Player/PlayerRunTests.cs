/*
 * Starts the built player headless and in a window, and checks its exit code, its messages and,
 * for windowed runs, the pixels of a screenshot. Each test works in its own temporary folder,
 * which also holds the player's data. ReadPng turns a screenshot into plain RGBA bytes, row by row
 * with four bytes per pixel, and the other window tests use it too.
 */
using Quorvel.Player;
using Raylib_cs;

namespace Quorvel.EndToEnd.Tests.Player;

public sealed class PlayerRunTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-player-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Puts the dll and the data directory ahead of the test's own options; the result follows
    /// "dotnet" on the command line.
    /// </summary>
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
        // The process runs with _dir as its working directory, so the relative name would have
        // ended up here.
        Assert.False(File.Exists(Path.Combine(_dir, "shot.png")));
    }

    [Fact]
    public void Windowed_player_without_a_display_says_so_and_fails_cleanly()
    {
        // An empty DISPLAY overrides the one inherited from the machine, so the test behaves alike
        // on a desktop.
        var result = PlayerProcess.Run("dotnet", Player("--frames", "2"), _dir, Limit, new Dictionary<string, string> { ["DISPLAY"] = "" });
        // Exactly 1 is expected: a crash by signal would give another code, and "not zero" would
        // let it through.
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("No window can be opened", result.Errors);
    }

    [Fact]
    public void Windowed_player_shows_the_boot_screen_in_portrait_proportions()
    {
        var xvfb = PlayerProcess.FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not on PATH: install Xvfb and xauth (see the README's test command) to run the window tests.");
        var shot = Path.Combine(_dir, "shot.png");
        // The boot screen is up for the first few frames, while the version is checked and the game loads.
        var result = PlayerProcess.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", .. Player("--frames", "3", "--screenshot", shot)], _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot written\n" + result);

        var (width, height, rgba) = ReadPng(shot);
        try
        {
            // 1334 / 750 is about 1.779; the 3% margin accepts ratios from about 1.725 to 1.832.
            Assert.InRange(height / (double)width, 1334 / 750.0 * 0.97, 1334 / 750.0 * 1.03);

            // The boot screen: the warm background fills the screen and the logo's cream plate sits in its upper half.
            int warm = 0, plate = 0;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 4;
                    byte r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                    // Strong red, medium green and limited blue: a warm tone. With blue below 150
                    // here and above 205 for the plate, no pixel counts as both.
                    if (r > 200 && g > 100 && g < 230 && b < 150)
                        warm++;
                    // Restricted to the upper half, so cream pixels lower down do not stand in for
                    // the logo.
                    if (y < height / 2 && r > 245 && g > 230 && b > 205 && b < 235)
                        plate++;
                }
            }
            // A double makes the divisions below fractional; with integers both shares would round
            // down to 0 or 1.
            double pixels = width * (double)height;
            Assert.InRange(warm / pixels, 0.7, 1.0);
            // The upper bound matters as well: a screen that is cream all over must not pass as a
            // logo plate. At 750 by 1334 pixels the plate may cover about 20,000 to 200,000.
            Assert.InRange(plate / pixels, 0.02, 0.2);
        }
        catch
        {
            // The temporary folder is deleted after the test, so the picture is copied out before
            // the failure is rethrown.
            var kept = Path.Combine(AppContext.BaseDirectory, "player-start-screen.actual.png");
            File.Copy(shot, kept, overwrite: true);
            Console.WriteLine($"Screenshot kept at {kept}");
            throw;
        }
    }

    [Fact]
    public void The_ui_demo_clips_its_long_list_to_the_scroll_view()
    {
        var xvfb = PlayerProcess.FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not on PATH: install Xvfb and xauth (see the README's test command) to run the window tests.");
        var shot = Path.Combine(_dir, "demo.png");
        var result = PlayerProcess.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", .. Player("--scene", "UiDemo", "--frames", "30", "--screenshot", shot)], _dir, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        var (width, height, rgba) = ReadPng(shot);
        try
        {
            // Thirty entries reach far below the view; under the mask only the page background may show there.
            int Pixel(int x, int y) => (y * width + x) * 4;
            // The pixel near the top left corner serves as the reference for the page's background
            // colour.
            int page = Pixel(4, 4);
            int stray = 0;
            // Scans the strip below the scroll view, the last 3.5% of the height: 47 rows for a
            // height of 1334.
            for (int y = (int)(height * 0.965); y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = Pixel(x, y);
                    // The three channel differences are summed, and a total of up to 12 still
                    // counts as background.
                    if (Math.Abs(rgba[i] - rgba[page]) + Math.Abs(rgba[i + 1] - rgba[page + 1]) + Math.Abs(rgba[i + 2] - rgba[page + 2]) > 12)
                        stray++;
                }
            }
            Assert.Equal(0, stray);
            // ...while inside the view the entries are drawn.
            int entryRow = (int)(height * 0.55), drawn = 0;
            for (int x = 0; x < width; x++)
            {
                int i = Pixel(x, entryRow);
                if (Math.Abs(rgba[i] - rgba[page]) + Math.Abs(rgba[i + 1] - rgba[page + 1]) + Math.Abs(rgba[i + 2] - rgba[page + 2]) > 12)
                    drawn++;
            }
            // Guards the first check, which an empty list would pass too: more than half of this
            // row must differ from the background.
            Assert.True(drawn > width / 2, $"expected list entries across the middle row, found {drawn} drawn pixels");
        }
        catch
        {
            var kept = Path.Combine(AppContext.BaseDirectory, "ui-demo.actual.png");
            File.Copy(shot, kept, overwrite: true);
            Console.WriteLine($"Screenshot kept at {kept}");
            throw;
        }
    }

    internal static unsafe (int Width, int Height, byte[] Rgba) ReadPng(string path)
    {
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        try
        {
            // The file may decode to another layout; after this conversion each pixel has the four
            // bytes that the length below assumes.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // ToArray copies the pixels into managed memory, which has to happen before the image
            // is unloaded.
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            // The image data is native memory that the garbage collector does not free, so it is
            // released on failure too.
            Raylib.UnloadImage(image);
        }
    }
}
