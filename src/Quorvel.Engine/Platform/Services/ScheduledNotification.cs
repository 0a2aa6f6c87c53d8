namespace Quorvel.Engine;

/// <summary>A notification kept by the notification service: its text, when it fires, and how often it repeats (none: once).</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval);
