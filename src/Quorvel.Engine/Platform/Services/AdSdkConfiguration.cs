namespace Quorvel.Engine;

/// <summary>What the ad-mediation service reports about itself.</summary>
public sealed record AdSdkConfiguration(string CountryCode, bool IsSuccessfullyInitialized);
