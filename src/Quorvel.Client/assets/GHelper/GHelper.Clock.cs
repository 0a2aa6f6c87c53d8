using System.Globalization;

namespace Quorvel.Client;

public static partial class GHelper
{
    // Time stamps count seconds from this reading with no time-zone conversion on either side.
    private static readonly DateTime utc_time = new(1970, 1, 1, 0, 0, 0);

    private static int serverTimeOffset;

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to the reading; the smallest integer when out of range.</summary>
    public static int DateTimeToTimeStamp(DateTime dateTime)
    {
        var seconds = Math.Truncate((dateTime - utc_time).TotalSeconds);
        return seconds is >= int.MinValue and <= int.MaxValue ? (int)seconds : int.MinValue;
    }

    public static DateTime TimeStampToDateTime(int timeStamp) => utc_time.AddSeconds(timeStamp);

    public static void SyncTimeFromServer(int serverTime) =>
        serverTimeOffset = unchecked(serverTime - DateTimeToTimeStamp(AssetsEnvironment.UtcNow()));

    /// <summary>Unix seconds corrected by the offset learnt from the server.</summary>
    public static int ServerTime => unchecked(DateTimeToTimeStamp(AssetsEnvironment.UtcNow()) + serverTimeOffset);

    public static DateTime ServerDateTime => TimeStampToDateTime(ServerTime);

    public static string NoCacheUrl(string url) => string.Format(CultureInfo.InvariantCulture, "{0}?r={1}", url, ServerTime);

    /// <summary>The local offset from UTC now, in hours.</summary>
    public static float GetTimeZone()
    {
        var offset = TimeZoneInfo.Local.GetUtcOffset(DateTime.SpecifyKind(AssetsEnvironment.UtcNow(), DateTimeKind.Utc));
        return offset.Hours + offset.Minutes / 60f;
    }

    /// <summary>Milliseconds since 1970 in UTC, kept to the low 32 bits.</summary>
    public static uint iclock() => unchecked((uint)(long)Math.Round((AssetsEnvironment.UtcNow() - utc_time).TotalMilliseconds));

    /// <summary>Calendar-day boundaries crossed from <paramref name="dtStart"/> to <paramref name="dtEnd"/>.</summary>
    public static int GetNaturalDaysCount(DateTime dtStart, DateTime dtEnd) =>
        (int)(dtEnd.Ticks / TimeSpan.TicksPerDay - dtStart.Ticks / TimeSpan.TicksPerDay);

    /// <summary>Whole hours from <paramref name="dtStart"/> to <paramref name="dtEnd"/>, truncated toward zero.</summary>
    public static int GetHoursCount(DateTime dtStart, DateTime dtEnd)
    {
        var span = dtEnd - dtStart;
        return span.Days * 24 + span.Hours;
    }
}
