/*
 * Checks the arithmetic behind the update display with hand-fed times and byte counts, so no
 * download or clock is involved. The speed meter turns samples into a text through a ring average,
 * which is also tested by itself, and the progress record adds ended attempts to the running ones.
 */
namespace Quorvel.Client.Tests.update;

/// <summary>The numbers a resource update shows: overall progress and the speed text.</summary>
public class UpdaterProgressTests
{
    [Fact]
    public void The_speed_is_sampled_at_most_every_tenth_of_a_second_and_averaged_over_ten_slots()
    {
        var meter = new DownloadSpeedMeter(now: 0f);
        meter.Sample(megabytesDone: 1f, now: 0.05f);
        Assert.Equal("", meter.downloadSpeedFormat);

        // 1 MiB/s, averaged with nine empty slots.
        meter.Sample(0.5f, 0.5f);
        // 0.5 MB in 0.5 s is 1 MB/s; a tenth of it is 0.1, shown as 100.0KB, so the text converts
        // by 1000. The sample at 0.05 s left no trace.
        Assert.Equal("100.0KB/S", meter.downloadSpeedFormat);

        float done = 0.5f, now = 0.5f;
        for (int i = 0; i < 10; i++)
            meter.Sample(done += 0.5f, now += 0.25f);
        Assert.Equal("2.0MB/S", meter.downloadSpeedFormat);
        // One sample plus ten: the count goes on past the ten slots.
        Assert.Equal(11, meter.averageCount);
    }

    [Fact]
    public void The_ring_average_overwrites_the_oldest_slot()
    {
        var slots = new float[3];
        Assert.Equal(1f, Updater.CalDownloadAverage(0, 3, slots, 3f));
        Assert.Equal(2f, Updater.CalDownloadAverage(1, 3, slots, 3f));
        Assert.Equal(3f, Updater.CalDownloadAverage(2, 3, slots, 3f));
        // Index 3 wraps to slot 0, where 6 replaces 3: (6 + 3 + 3) / 3 = 4.
        Assert.Equal(4f, Updater.CalDownloadAverage(3, 3, slots, 6f));
    }

    [Fact]
    public void Overall_progress_counts_every_ended_attempt_whole_and_what_the_running_ones_show()
    {
        var record = new DownloadProgressRecord { totalByte = 1000 };
        record.Show(200);
        Assert.Equal(0.2f, record.progress, 5);
        Assert.True(record.RunningShowsMore);

        record.OnAttemptEnded(400);
        record.OnAttemptEnded(400);   // a retry counts again
        // (400 + 400) / 1000: the 200 shown earlier no longer counts once an attempt has ended.
        Assert.Equal(0.8f, record.progress, 5);
        Assert.False(record.RunningShowsMore);

        var empty = new DownloadProgressRecord { totalByte = 0 };
        empty.Show(50);
        Assert.Equal(0f, empty.progress);
    }
}
