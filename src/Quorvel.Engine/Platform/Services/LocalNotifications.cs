using System.Text.Json;

namespace Quorvel.Engine;

/// <summary>
/// The desktop stand-in of the local-notification service: scheduled notifications are kept in
/// "notifications.json" in the data directory (so they outlive the process, as the real ones do), and a due
/// notification appears as a small banner at the top of the window. Times are local.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";
    static readonly Dictionary<string, NotificationChannel> Channels = new(StringComparer.Ordinal);
    static List<ScheduledNotification>? _scheduled;

    /// <summary>The clock due times are compared with; tests set their own.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static IReadOnlyCollection<NotificationChannel> RegisteredChannels => Channels.Values;

    public static IReadOnlyList<ScheduledNotification> Scheduled => Store();

    public static void RegisterChannel(NotificationChannel channel) => Channels[channel.Id] = channel;

    /// <summary>Schedules a notification; returns its id.</summary>
    public static int Send(string channelId, string title, string text, DateTime fireTime, TimeSpan? repeatInterval)
    {
        if (!Channels.ContainsKey(channelId))
            Log.Warning("[notifications stand-in] channel {0} is not registered", channelId);
        var store = Store();
        int id = store.Count == 0 ? 1 : store.Max(n => n.Id) + 1;
        store.Add(new ScheduledNotification(id, channelId, title, text, fireTime, repeatInterval));
        Save();
        NotificationBanner.EnsureWatching();
        return id;
    }

    public static void Cancel(int id)
    {
        if (Store().RemoveAll(n => n.Id == id) > 0)
            Save();
    }

    /// <summary>The notifications now due, once each: one-shot ones leave the store, repeating ones move to their next time.</summary>
    public static List<ScheduledNotification> TakeDue()
    {
        var now = Now();
        var store = Store();
        var due = store.Where(n => n.FireTime <= now).ToList();
        if (due.Count == 0)
            return due;
        foreach (var n in due)
        {
            store.Remove(n);
            if (n.RepeatInterval is { } interval && interval > TimeSpan.Zero)
            {
                var next = n.FireTime;
                while (next <= now)
                    next += interval;
                store.Add(n with { FireTime = next });
            }
        }
        Save();
        return due;
    }

    /// <summary>Forgets what was read (tests, another data directory).</summary>
    public static void Reset()
    {
        _scheduled = null;
        Channels.Clear();
    }

    static List<ScheduledNotification> Store()
    {
        if (_scheduled is not null)
            return _scheduled;
        _scheduled = [];
        if (File.Exists(FilePath))
        {
            try
            {
                _scheduled = JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(FilePath)) ?? [];
            }
            catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
            {
                // The damaged store is kept aside rather than overwritten, so nothing is lost silently.
                Log.Error("[notifications stand-in] {0} is not a notification store ({1}); kept as {0}.bad", FilePath, e.Message);
                File.Move(FilePath, FilePath + ".bad", overwrite: true);
            }
        }
        return _scheduled;
    }

    static void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temporary = FilePath + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(_scheduled));
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Error("[notifications stand-in] cannot write {0}: {1}", FilePath, e.Message);
        }
    }
}
