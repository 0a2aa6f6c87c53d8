using System.Text.Json;

namespace Quorvel.Engine;

/// <summary>
/// How the desktop ad-mediation stand-in behaves, read from "ads.json" in the data directory when present:
/// <c>{ "fill": "fill" | "fail-load" | "fail-show", "loadDelay": 1.5, "watchSeconds": 5, "revenue": 0.012 }</c>.
/// A player option may override the fill.
/// </summary>
public sealed class AdMediationSettings
{
    public const string FileName = "ads.json";

    public AdFill Fill { get; init; } = AdFill.Fill;
    public double LoadDelaySeconds { get; init; } = 1.5;
    public double WatchSeconds { get; init; } = 5;
    public double Revenue { get; init; } = 0.012;

    /// <summary>The fill set on the command line; wins over the file.</summary>
    public static AdFill? FillOverride { get; set; }

    public static AdFill? ParseFill(string text) => text switch
    {
        "fill" => AdFill.Fill,
        "fail-load" => AdFill.FailToLoad,
        "fail-show" => AdFill.FailToShow,
        _ => null,
    };

    /// <summary>The settings of the data directory (defaults when there is no file; a bad file is logged and ignored).</summary>
    public static AdMediationSettings Load()
    {
        var path = Path.Combine(Application.persistentDataPath, FileName);
        var settings = new AdMediationSettings();
        if (File.Exists(path))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(path));
                var root = document.RootElement;
                settings = new AdMediationSettings
                {
                    Fill = root.TryGetProperty("fill", out var f) && ParseFill(f.GetString() ?? "") is { } fill ? fill : settings.Fill,
                    LoadDelaySeconds = root.TryGetProperty("loadDelay", out var d) ? Math.Clamp(d.GetDouble(), 0, 60) : settings.LoadDelaySeconds,
                    WatchSeconds = root.TryGetProperty("watchSeconds", out var w) ? Math.Clamp(w.GetDouble(), 0, 120) : settings.WatchSeconds,
                    Revenue = root.TryGetProperty("revenue", out var r) ? r.GetDouble() : settings.Revenue,
                };
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or FormatException)
            {
                Log.Error("{0}: not ad settings ({1}); using the defaults", path, e.Message);
            }
        }
        return FillOverride is { } over ? new AdMediationSettings { Fill = over, LoadDelaySeconds = settings.LoadDelaySeconds, WatchSeconds = settings.WatchSeconds, Revenue = settings.Revenue } : settings;
    }
}
