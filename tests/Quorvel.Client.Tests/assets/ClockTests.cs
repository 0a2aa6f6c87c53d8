/*
 * Checks the time helpers of GHelper: Unix time stamps, the server clock, the wrapping millisecond
 * clock and the day and hour counts. Tests that depend on the current time replace
 * AssetsEnvironment.UtcNow with a fixed reading, which the base class restores afterwards. The
 * server offset is static state inside GHelper, so Dispose has to reset it separately.
 */
using Quorvel.Client;

namespace Quorvel.Client.Tests.Assets;

public class ClockTests : AssetsTest
{
    public override void Dispose()
    {
        // The base call comes first because it restores the real clock. Syncing against a faked
        // clock would leave a large offset for later tests, whereas syncing the real clock with
        // itself leaves about zero.
        base.Dispose();
        GHelper.SyncTimeFromServer(GHelper.DateTimeToTimeStamp(DateTime.UtcNow));
    }

    /// <summary>
    /// Results outside the int range come out as int.MinValue on both sides, as the last two rows
    /// show, and not as a wrapped or clamped number.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00", 0)]
    [InlineData("1970-01-01T00:00:01.999", 1)]
    [InlineData("1969-12-31T23:59:59.5", 0)] // truncated toward zero
    [InlineData("2024-02-29T12:00:00", 1709208000)]
    [InlineData("2038-01-19T03:14:07", int.MaxValue)]
    [InlineData("2038-01-19T03:14:08", int.MinValue)] // out of range
    [InlineData("0001-01-01T00:00:00", int.MinValue)]
    public void Time_stamp_counts_whole_seconds_from_1970(string reading, int expected)
    {
        Assert.Equal(expected, GHelper.DateTimeToTimeStamp(DateTime.Parse(reading, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Time_stamp_ignores_the_kind_of_the_reading()
    {
        // Both readings show the same clock time, and no zone conversion is applied, so the result
        // does not depend on the machine's time zone.
        var local = new DateTime(2024, 2, 29, 12, 0, 0, DateTimeKind.Local);
        var utc = new DateTime(2024, 2, 29, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(GHelper.DateTimeToTimeStamp(utc), GHelper.DateTimeToTimeStamp(local));
        Assert.Equal(new DateTime(2024, 2, 29, 12, 0, 0), GHelper.TimeStampToDateTime(1709208000));
    }

    [Fact]
    public void Server_time_follows_the_offset_learnt_at_sync()
    {
        var now = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        AssetsEnvironment.UtcNow = () => now;

        GHelper.SyncTimeFromServer(GHelper.DateTimeToTimeStamp(now) + 90);
        // The hook reads the variable on each call, so this assignment moves the clock. Ten
        // seconds passed plus the offset of 90 makes 100 s, or 00:01:40.
        now = now.AddSeconds(10);

        Assert.Equal(GHelper.DateTimeToTimeStamp(now) + 90, GHelper.ServerTime);
        Assert.Equal(new DateTime(2024, 1, 1, 0, 1, 40), GHelper.ServerDateTime);
        Assert.Equal($"http://cdn/a?r={GHelper.ServerTime}", GHelper.NoCacheUrl("http://cdn/a"));
    }

    [Fact]
    public void Millisecond_clock_wraps_after_two_to_the_32_milliseconds()
    {
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        AssetsEnvironment.UtcNow = () => epoch.AddMilliseconds(4294967295);
        Assert.Equal(uint.MaxValue, GHelper.iclock());

        // 4294967296 is 2 to the power of 32, so the count starts again and only the extra 25
        // remain.
        AssetsEnvironment.UtcNow = () => epoch.AddMilliseconds(4294967296 + 25);
        Assert.Equal(25u, GHelper.iclock());
    }

    /// <summary>
    /// Days count the midnights crossed, hours the full hours elapsed. Two seconds around midnight
    /// are 1 day and 0 hours; 71.5 hours give 71, and -71.5 gives -71 because the fraction is
    /// dropped toward zero.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01T23:59:59", "2024-01-02T00:00:01", 1, 0)]
    [InlineData("2024-01-01T00:00:00", "2024-01-01T23:59:59", 0, 23)]
    [InlineData("2024-01-01T10:00:00", "2024-01-04T09:30:00", 3, 71)]
    [InlineData("2024-01-04T09:30:00", "2024-01-01T10:00:00", -3, -71)]
    public void Day_and_hour_counts(string start, string end, int days, int hours)
    {
        var from = DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture);
        var to = DateTime.Parse(end, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(days, GHelper.GetNaturalDaysCount(from, to));
        Assert.Equal(hours, GHelper.GetHoursCount(from, to));
    }
}
