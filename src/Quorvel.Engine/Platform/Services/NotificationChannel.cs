namespace Quorvel.Engine;

/// <summary>A channel notifications are posted on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
