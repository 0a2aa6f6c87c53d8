using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>One run of the player: the simulated device, the window (or none), the start scene and the frame loop.</summary>
public static class PlayerRun
{
    static string FontFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The bundled CJK font, with a Latin font behind it for the letters it lacks.</summary>
    public static Font LoadBundledFont()
    {
        var font = Font.FromFile(Path.Combine(FontFolder, "DroidSansFallbackFull.ttf"));
        font.fallback = Font.FromFile(Path.Combine(FontFolder, "DejaVuSans.ttf"));
        return font;
    }

    public static int Run(PlayerOptions options)
    {
        var device = options.Platform == RuntimePlatform.IPhonePlayer ? DeviceProfile.IPhone() : DeviceProfile.Android();
        device.PersistentDataPath = Path.GetFullPath(options.DataDirectory ?? DeviceProfile.DefaultDataRoot());
        device.Reachability = options.Network;
        Directory.CreateDirectory(device.PersistentDataPath);
        Font.Default = LoadBundledFont();

        IPlatformBackend backend = options.Headless
            ? new HeadlessBackend()
            : new RaylibBackend(new RaylibWindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                KeepLastFrame = options.ScreenshotPath is not null,
            });

        EngineHost host;
        try
        {
            host = new EngineHost(backend, device, new StopwatchClock(), device.ProductName);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"quorvel: {e.Message}");
            return 1;
        }

        using (host)
        {
            StartScenes.Register();
            if (!SceneManager.HasScene(options.Scene))
            {
                Console.Error.WriteLine($"quorvel: there is no scene named {options.Scene}.");
                return 2;
            }
            SceneManager.LoadScene(options.Scene);
            int exitCode = host.Run(options.Frames ?? -1);
            if (options.ScreenshotPath is { } path && !host.SaveScreenshot(path))
            {
                Console.Error.WriteLine($"quorvel: no frame was captured for {path}.");
                return exitCode != 0 ? exitCode : 1;
            }
            return exitCode;
        }
    }
}
