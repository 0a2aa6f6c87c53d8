/*
 * Turns the argument list into an options record or one error message that names the bad option.
 * Parse walks the arguments once, left to right, and for each option replaces its record with a
 * changed copy, stopping at the first argument it can't accept. The Try helpers convert numbers,
 * keys and points and report failure as false, so the wording of the messages stays in Parse. A
 * rule that spans two options is checked after the loop, when their order no longer matters.
 */
using System.Globalization;
using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>Parses the player's command line.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse doesn't read this text, so a new option or a changed default has to be edited here as
    /// well as in the code. The indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: quorvel [options]

          --headless               run without a window (real time, nothing drawn)
          --platform android|iphone
                                   the device the player presents itself as (default: android)
          --data-dir DIR           where the game keeps its files (default: the user's data folder)
          --frames N               run N frames, then quit
          --screenshot FILE        write the last frame as PNG (needs a window)
          --network wifi|mobile    the network the device reports (default: wifi)
          --width W, --height H    window size in pixels (one alone keeps the phone's proportions)
          --scene NAME             start in another scene (UiDemo: the UI toolkit's demo; WorldDemo, EffectsDemo, ...:
                                   the game boots and runs the script module demos.world, demos.effects, ...)
          --press-key KEY@FRAME    press a key in that frame, e.g. escape@60 (the back key); repeatable
          --drag X,Y:X,Y@FRAME     drag the pointer from one point to another over 12 frames from that frame; points
                                   are fractions of the screen from the top left, e.g. 0.5,0.6:0.5,0.3@120; repeatable
          --trust-root FILE        trust this root authority (PEM) besides the system's, for a private server
          --ads fill|fail-load|fail-show
                                   how the desktop ad stand-in answers (default: the data directory's ads.json, else fill)
          --audio-out FILE.wav     also mix every sound that plays into this WAV file, on the engine clock
          --script-memory-mb N     memory the game scripts may hold (default 1024; 0: no limit)
          --script-budget-ms N     how long one call into the scripts may run (default 10000; 0: no watchdog)
          --package FILE.apk       run from an application package made by 'quorvel-res package': the data path is
                                   the package, the streaming assets are read from inside it
          --help                   show this text
        """;

    /// <summary>The options, or an error message that names the bad argument.</summary>
    public static (PlayerOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Options that aren't given keep the defaults of PlayerOptions. When a single-valued
        // option is repeated, the last one wins, because each copy overwrites the property.
        var o = new PlayerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument as the option's value and moves the captured loop index past
            // it: with "--frames 30" at 0, i becomes 1 and the loop goes on at 2. Returns null,
            // leaving i alone, at the end of the list or when the next argument starts with "--".
            // Call it once per option, as a second call would swallow another argument.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }
            switch (arg)
            {
                // Parsing goes on after this, so a bad argument later in the line still gives an
                // error instead of the help.
                case "--help" or "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--platform":
                    // A missing value is null and lands in the default arm, with the same message
                    // as an unknown word.
                    switch (Value()?.ToLowerInvariant())
                    {
                        case "android": o = o with { Platform = RuntimePlatform.Android }; break;
                        case "iphone" or "ios": o = o with { Platform = RuntimePlatform.IPhonePlayer }; break;
                        default: return Fail("--platform takes android or iphone.");
                    }
                    break;
                case "--network":
                    switch (Value()?.ToLowerInvariant())
                    {
                        case "wifi": o = o with { Network = NetworkReachability.ReachableViaLocalAreaNetwork }; break;
                        case "mobile": o = o with { Network = NetworkReachability.ReachableViaCarrierDataNetwork }; break;
                        default: return Fail("--network takes wifi or mobile.");
                    }
                    break;
                case "--data-dir":
                    // The pattern fails for a missing value and for an empty argument alike.
                    if (Value() is not { Length: > 0 } dir)
                        return Fail("--data-dir needs a directory.");
                    o = o with { DataDirectory = dir };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene)
                        return Fail("--scene needs a scene name.");
                    o = o with { Scene = scene };
                    break;
                case "--press-key":
                    if (!TryKeyPress(Value(), out var press))
                        return Fail("--press-key needs KEY@FRAME, e.g. escape@60.");
                    // Builds a new list from the old one, so repeated options accumulate in
                    // command-line order.
                    o = o with { KeyPresses = [.. o.KeyPresses, press] };
                    break;
                case "--drag":
                    if (!TryDrag(Value(), out var drag))
                        return Fail("--drag needs X,Y:X,Y@FRAME with X and Y from 0 to 1, e.g. 0.5,0.6:0.5,0.3@120.");
                    o = o with { PointerDrags = [.. o.PointerDrags, drag] };
                    break;
                case "--trust-root":
                    if (Value() is not { Length: > 0 } root)
                        return Fail("--trust-root needs a PEM certificate file.");
                    o = o with { TrustedRootFile = root };
                    break;
                case "--ads":
                    if (AdMediationSettings.ParseFill(Value() ?? "") is not { } fill)
                        return Fail("--ads takes fill, fail-load or fail-show.");
                    o = o with { Ads = fill };
                    break;
                case "--package":
                    // The suffix test is case-sensitive, so "GAME.APK" is refused. Whether the
                    // file exists is checked later, in PlayerRun.Run.
                    if (Value() is not { Length: > 0 } package || !package.EndsWith(".apk", StringComparison.Ordinal))
                        return Fail("--package needs an application package file, FILE.apk.");
                    o = o with { PackageFile = package };
                    break;
                case "--audio-out":
                    if (Value() is not { Length: > 0 } wav)
                        return Fail("--audio-out needs a WAV file name.");
                    o = o with { AudioOutPath = wav };
                    break;
                case "--script-memory-mb" or "--script-budget-ms":
                    // Only digits pass, so "-1" and "+5" fail, as does a number too large for an
                    // int. Zero is accepted here, unlike in TryPositive, because it means no
                    // limit.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int limit))
                        return Fail($"{arg} needs a whole number (0: no limit).");
                    o = arg == "--script-memory-mb" ? o with { ScriptMemoryMegabytes = limit } : o with { ScriptBudgetMilliseconds = limit };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } file)
                        return Fail("--screenshot needs a file name.");
                    o = o with { ScreenshotPath = file };
                    break;
                case "--frames" or "--width" or "--height":
                    if (!TryPositive(Value(), out int number))
                        return Fail($"{arg} needs a positive whole number.");
                    // The last arm can only be "--height", since the case label admits just these
                    // three names.
                    o = arg switch
                    {
                        "--frames" => o with { Frames = number },
                        "--width" => o with { WindowWidth = number },
                        _ => o with { WindowHeight = number },
                    };
                    break;
                default:
                    // A surplus value ends up here too: in "--frames 10 20" the 20 is read as an
                    // argument of its own.
                    return Fail($"Unknown argument '{arg}'.");
            }
        }
        // Skipped when help was asked for, so the help still shows.
        if (o.Headless && o.ScreenshotPath is not null && !o.ShowHelp)
            return Fail("--screenshot needs a window: with --headless nothing is drawn, so there is nothing to capture.");
        return (o, null);
    }

    /// <summary>
    /// Needs exactly one '@', with a frame of at least 1 because frames count from 1. Enum.TryParse
    /// would also accept a number such as "27" as a key, so numeric names are turned away first.
    /// </summary>
    static bool TryKeyPress(string? text, out KeyPress press)
    {
        press = default;
        var parts = text?.Split('@');
        if (parts is not [var key, var frame] || !TryPositive(frame, out int number)
            || int.TryParse(key, out _) || !Enum.TryParse(key, ignoreCase: true, out KeyCode code))
            return false;
        press = new KeyPress(code, number);
        return true;
    }

    /// <summary>
    /// Splits at '@', then the path at ':'. "0.5,0.6:0.5,0.3@120" holds the pointer down from frame
    /// 120 to 132, using the default 12 steps, and lets go in frame 133.
    /// </summary>
    static bool TryDrag(string? text, out PointerDrag drag)
    {
        drag = default;
        var parts = text?.Split('@');
        if (parts is not [var path, var frame] || !TryPositive(frame, out int number) || path.Split(':') is not [var from, var to]
            || !TryPoint(from, out var a) || !TryPoint(to, out var b))
            return false;
        drag = new PointerDrag(a, b, number);
        return true;
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal mark on every system, which matters because
    /// the comma separates X from Y. The range tests are negated so that NaN, which parses but
    /// fails both comparisons, is rejected too.
    /// </summary>
    static bool TryPoint(string text, out System.Numerics.Vector2 point)
    {
        point = default;
        if (text.Split(',') is not [var xs, var ys]
            || !float.TryParse(xs, NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(ys, NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !(x is >= 0f and <= 1f) || !(y is >= 0f and <= 1f))
            return false;
        point = new System.Numerics.Vector2(x, y);
        return true;
    }

    /// <summary>
    /// Accepts 1 up to int.MaxValue, digits only; null, signs, spaces and overflow give false.
    /// </summary>
    static bool TryPositive(string? text, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    /// <summary>
    /// Null options are how the caller recognises a failure.
    /// </summary>
    static (PlayerOptions?, string?) Fail(string message) => (null, message);
}
