namespace Quorvel.Engine;

/// <summary>What the ad-mediation service says about one ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string Placement, double Revenue);
