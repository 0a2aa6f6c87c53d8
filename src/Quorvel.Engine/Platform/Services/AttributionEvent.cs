/*
 * Gathers the data that Attribution.TrackEvent turns into one record; amount and currency are set
 * only together, through SetRevenue.
 */
namespace Quorvel.Engine;

/// <summary>One attribution event: its token, optional revenue and transaction id, partner parameters.</summary>
public sealed class AttributionEvent(string eventToken)
{
    public string EventToken { get; } = eventToken;
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? TransactionId { get; set; }
    /// <summary>
    /// Keeps insertion order and repeated keys; the last value wins when the event is written.
    /// </summary>
    public List<KeyValuePair<string, string>> PartnerParameters { get; } = [];

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddPartnerParameter(string key, string value) => PartnerParameters.Add(new(key, value));
}
