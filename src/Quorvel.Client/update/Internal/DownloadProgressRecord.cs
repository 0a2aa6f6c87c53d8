namespace Quorvel.Client;

/// <summary>The overall progress of a resource update.</summary>
internal sealed class DownloadProgressRecord
{
    /// <summary>Overall progress, 0..1 (past 1 once failed attempts have been counted again).</summary>
    public float progress;

    /// <summary>Bytes of the entries whose attempt has ended, retries included.</summary>
    public long downloadedByte;

    public long totalByte;

    /// <summary>The ended attempts plus what the running ones show.</summary>
    public void Show(long runningBytes) => progress = Ratio(downloadedByte + runningBytes);

    /// <summary>The running attempts have moved the progress past what the ended ones account for.</summary>
    public bool RunningShowsMore => progress > Ratio(downloadedByte);

    /// <summary>An attempt at an entry of <paramref name="entrySize"/> bytes has ended, whatever its outcome.</summary>
    public void OnAttemptEnded(long entrySize)
    {
        downloadedByte += entrySize;
        progress = Ratio(downloadedByte);
    }

    // An update whose entries all announce size 0 stays at 0 rather than showing NaN.
    float Ratio(float bytes) => totalByte > 0 ? bytes / totalByte : 0f;
}
