using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>What the player was asked to do on its command line.</summary>
public sealed record PlayerOptions
{
    public bool Headless { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;
    public string? DataDirectory { get; init; }
    /// <summary>Frames to run before quitting; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public NetworkReachability Network { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Keys pressed at given frames, for runs driven from the command line.</summary>
    public IReadOnlyList<KeyPress> KeyPresses { get; init; } = [];
    public IReadOnlyList<PointerDrag> PointerDrags { get; init; } = [];
    /// <summary>A root authority (PEM) trusted besides the system's; host names and chains are still checked.</summary>
    public string? TrustedRootFile { get; init; }
    /// <summary>How the desktop ad stand-in answers, over the data directory's "ads.json".</summary>
    public AdFill? Ads { get; init; }
    /// <summary>An application package to run from, as the Android player runs from its package.</summary>
    public string? PackageFile { get; init; }
    /// <summary>A WAV file that records every sound played, mixed on the engine clock.</summary>
    public string? AudioOutPath { get; init; }
    /// <summary>The scripts' memory limit in megabytes (0: none); null keeps the default.</summary>
    public int? ScriptMemoryMegabytes { get; init; }
    /// <summary>The time budget of one call into the scripts in milliseconds (0: no watchdog); null keeps the default.</summary>
    public int? ScriptBudgetMilliseconds { get; init; }
    /// <summary>The scene the run starts in.</summary>
    public string Scene { get; init; } = StartScenes.Loader;
}
