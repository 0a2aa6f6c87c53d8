using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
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
        if (!options.Headless)
            RaylibBackend.PrepareDisplay();
        Quorvel.Client.BootWarmUp.Start();
        if (options.TrustedRootFile is { } rootFile && !TrustRoot(rootFile))
            return 2;
        var device = options.Platform == RuntimePlatform.IPhonePlayer ? DeviceProfile.IPhone() : DeviceProfile.Android();
        device.PersistentDataPath = Path.GetFullPath(options.DataDirectory ?? DeviceProfile.DefaultDataRoot());
        device.Reachability = options.Network;
        if (options.PackageFile is { } package)
        {
            if (!File.Exists(package))
            {
                Console.Error.WriteLine($"quorvel: --package {package}: there is no such file.");
                return 2;
            }
            ApplicationPackage.RunFrom(device, package);
        }
        AdMediationSettings.FillOverride = options.Ads;
        Directory.CreateDirectory(device.PersistentDataPath);
        // Read on a worker (megabytes of font) while the window opens; nothing measures or draws text before the
        // first scene.
        var bundledFont = Task.Run(LoadBundledFont);
        if (options.ScriptMemoryMegabytes is { } megabytes)
            Quorvel.Client.ScriptLimits.MemoryLimitBytes = (long)megabytes << 20;
        if (options.ScriptBudgetMilliseconds is { } milliseconds)
            Quorvel.Client.ScriptLimits.CallBudget = TimeSpan.FromMilliseconds(milliseconds);

        IPlatformBackend backend = options.Headless
            ? new HeadlessBackend()
            : new RaylibBackend(new RaylibWindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                KeepLastFrame = options.ScreenshotPath is not null,
            });
        if (options.KeyPresses.Count > 0)
            backend = new KeyPressBackend(backend, options.KeyPresses);
        if (options.PointerDrags.Count > 0)
            backend = new PointerDragBackend(backend, options.PointerDrags);
        // The start scenes, the catalogue and the game's version request need only the engine world, so they are
        // under way (the last two on a worker) before the window's slow start rather than after it.
        string? scene = null;
        Task? startScenesReady = null;
        backend = new EarlyWorkBackend(backend, () => startScenesReady = StartScenes.Register(() =>
            (scene = StartScenes.Resolve(options.Scene)) == StartScenes.Loader));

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
            if (options.AudioOutPath is { } wav && !AudioRecording.StartRecording(wav))
                return 2;
            Font.Default = bundledFont.GetAwaiter().GetResult();
            startScenesReady?.GetAwaiter().GetResult();
            if (scene is null)
            {
                Console.Error.WriteLine($"quorvel: there is no scene named {options.Scene}.");
                return 2;
            }
            SceneManager.LoadScene(scene);
            int exitCode = host.Run(options.Frames ?? -1);
            if (options.ScreenshotPath is { } path && !host.SaveScreenshot(path))
            {
                Console.Error.WriteLine($"quorvel: no frame was captured for {path}.");
                return exitCode != 0 ? exitCode : 1;
            }
            return exitCode;
        }
    }

    // Before any request is sent: the version request goes out during the first frames.
    static bool TrustRoot(string file)
    {
        X509Certificate2 root;
        try
        {
            root = X509Certificate2.CreateFromPem(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            Console.Error.WriteLine($"quorvel: --trust-root {file}: not a readable PEM certificate ({e.Message}).");
            return false;
        }
        CertificateTrust.AddRootAuthority(root);
        return true;
    }
}
