namespace Quorvel.Engine;

/// <summary>One ad-revenue record for the attribution service.</summary>
public sealed class AttributionAdRevenue(string source)
{
    /// <summary>The source identifier of the ad-mediation service this build uses.</summary>
    public const string SourceMediation = "mediation_stand_in";

    public string Source { get; } = source;
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
