using System.Globalization;

namespace Quorvel.Client;

/// <summary>The speed text of a resource update: samples at most every 0.1 s, averaged over a ring of ten.</summary>
internal sealed class DownloadSpeedMeter
{
    const int Slots = 10;

    public float lastNodeProcess;
    public float lastNodeTime;
    public float timeThreshold = 0.1f;
    public int averageCount;
    public readonly float[] averageList = new float[Slots];
    public string downloadSpeedFormat = "";

    public DownloadSpeedMeter(float now) => lastNodeTime = now;

    /// <summary>Takes a sample when enough time has passed since the last one.</summary>
    /// <param name="megabytesDone">MiB of the whole update done so far.</param>
    public void Sample(float megabytesDone, float now)
    {
        if (now - lastNodeTime <= timeThreshold)
            return;
        float speed = (megabytesDone - lastNodeProcess) / (now - lastNodeTime);
        float average = Updater.CalDownloadAverage(averageCount, Slots, averageList, speed);
        lastNodeProcess = megabytesDone;
        lastNodeTime = now;
        downloadSpeedFormat = average < 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.0}{1}", average * 1000, "KB/S")
            : string.Format(CultureInfo.InvariantCulture, "{0:0.0}{1}", average, "MB/S");
        averageCount += 1;
    }
}
