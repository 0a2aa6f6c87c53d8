namespace Quorvel.Client;

/// <summary>The overall progress of a resource update, shared with the downloader's notifications.</summary>
internal sealed class DownloadProgressRecord
{
    /// <summary>Overall progress, 0..1 (past 1 once failed attempts have been counted again).</summary>
    public float progress;

    /// <summary>Bytes of the entries whose attempt has ended, retries included.</summary>
    public long downloadedByte;

    public long entrySize;
    public long totalByte;

    /// <summary>Seconds since the last progress notification of the current transfer.</summary>
    public float progressFreezedTime;

    /// <summary>The notification of the current entry at <paramref name="percent"/>.</summary>
    public void OnEntryProgress(int percent)
    {
        progress = Ratio(percent / 100f * entrySize + downloadedByte);
        progressFreezedTime = 0;
    }

    /// <summary>An attempt has ended, whatever its outcome.</summary>
    public void OnAttemptEnded()
    {
        downloadedByte += entrySize;
        progress = Ratio(downloadedByte);
    }

    // An update whose entries all announce size 0 stays at 0 rather than showing NaN.
    float Ratio(float bytes) => totalByte > 0 ? bytes / totalByte : 0f;
}
