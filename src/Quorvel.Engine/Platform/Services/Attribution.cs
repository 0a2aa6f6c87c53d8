/*
 * Records attribution calls as lines of JSON in a local file. Start stores the configuration that
 * opens the gate; the tracking methods build a JsonObject and pass it to Write, which adds the
 * time and appends it. Until Start has run, and again after Reset, Write drops records with a
 * warning.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Engine;

/// <summary>
/// The desktop stand-in of the attribution service: once started, every event, revenue and ad-revenue record is
/// appended as one JSON line to "attribution.jsonl" in the data directory (where the real service would send it).
/// Records before the start are dropped with a warning.
/// </summary>
public static class Attribution
{
    public const string FileName = "attribution.jsonl";
    /// <summary>
    /// Serialises the directory check and append, so lines written from several threads do not
    /// interleave.
    /// </summary>
    static readonly object Gate = new();
    static AttributionConfig? _config;

    public static bool IsStarted => _config is not null;

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void Start(AttributionConfig config)
    {
        // Must be set before Write, which would otherwise drop the start record itself. A second
        // Start replaces the configuration and writes another start line.
        _config = config;
        Write(new JsonObject { ["kind"] = "start", ["appToken"] = config.AppToken, ["environment"] = config.Environment });
        config.LogDelegate?.Invoke($"attribution started ({config.Environment}, log level {config.LogLevel})");
    }

    public static void TrackEvent(AttributionEvent e)
    {
        var record = new JsonObject { ["kind"] = "event", ["token"] = e.EventToken };
        // Only a null revenue is left out; an amount of 0 is still written, together with its
        // currency.
        if (e.Revenue is { } revenue)
        {
            record["revenue"] = revenue;
            record["currency"] = e.Currency;
        }
        if (e.TransactionId is not null)
            record["transactionId"] = e.TransactionId;
        if (e.PartnerParameters.Count > 0)
        {
            var partners = new JsonObject();
            // Assigning by key means a repeated key keeps its last value: a=1 then a=2 is written
            // as a=2.
            foreach (var (key, value) in e.PartnerParameters)
                partners[key] = value;
            record["partnerParameters"] = partners;
        }
        Write(record);
    }

    public static void TrackAdRevenue(AttributionAdRevenue ad) => Write(new JsonObject
    {
        ["kind"] = "adRevenue",
        ["source"] = ad.Source,
        ["revenue"] = ad.Revenue,
        ["currency"] = ad.Currency,
        ["network"] = ad.AdRevenueNetwork,
        ["unit"] = ad.AdRevenueUnit,
        ["placement"] = ad.AdRevenuePlacement,
    });

    /// <summary>Forgets the start (tests, a restart of the process).</summary>
    public static void Reset() => _config = null;

    static void Write(JsonObject record)
    {
        if (_config is null)
        {
            Log.Warning("[attribution stand-in] not started; {0} dropped", record["kind"]);
            return;
        }
        record["time"] = DateTime.UtcNow.ToString("O");
        // The relaxed encoder leaves non-ASCII text readable. Line breaks inside values are still
        // escaped, so each record stays on one line.
        var line = record.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        try
        {
            lock (Gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.AppendAllText(FilePath, line + "\n");
            }
        }
        catch (IOException ex)
        {
            // A failed write loses this record but does not throw an IOException into the game
            // code that tracked it.
            Log.Error("[attribution stand-in] cannot write {0}: {1}", FilePath, ex.Message);
        }
    }
}
