using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Local notifications on the notification service's one channel.</summary>
[Quorvel.Lua.ScriptVisible]
public static class NotificationHelper
{
    public const string ChannelId = "brellmoor_normal_channel";

    public static void RegisterNotificationChannel()
        => LocalNotifications.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "Generic notifications", 4));

    /// <summary>
    /// Today at <paramref name="hour"/>:<paramref name="minute"/>, repeating daily; with a negative hour, today at
    /// the current hour and that minute, repeating hourly. A time already past is handed over unchanged.
    /// </summary>
    public static int SendRepeatNotification(int hour, int minute, string content)
    {
        var now = LocalNotifications.Now();
        bool hourly = hour < 0;
        var fire = new DateTime(now.Year, now.Month, now.Day, hourly ? now.Hour : hour, minute, 0, DateTimeKind.Local);
        return LocalNotifications.Send(ChannelId, "", content, fire, hourly ? TimeSpan.FromHours(1) : TimeSpan.FromDays(1));
    }

    public static int SendNotification(int year, int month, int day, int hour, int minute, string content)
        => LocalNotifications.Send(ChannelId, "", content, new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Local), null);

    public static void CancelNotification(int identifier) => LocalNotifications.Cancel(identifier);

    /// <summary>Waits one frame and ends; the callback is not called on this platform.</summary>
    public static IEnumerator CheckNotificationAuthorization(Action<bool>? callback)
    {
        yield return null;
    }

    public static void ScheduleRepeatNotification(int hour, int minute, string content) { }

    public static void ScheduleNotification(int year, int month, int day, int hour, int minute, string content) { }

    public static void RemoveScheduledNotification(int identifier) { }

    public static void RemoveDeliveredNotification(int identifier) { }
}
