using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// One file transfer at a time into a given path, over the engine's file client. The owner polls
/// <see cref="Downloading"/>, <see cref="Finish"/> and <see cref="ExceptionError"/> from a routine; the progress
/// callback is thinned to steps of <see cref="notifyDelta"/> percentage points. Notifications arrive on the main
/// thread between frames, so the fields need no lock.
/// </summary>
public class WebDownloader
{
    private FileDownloadClient _webCient = null!;
    private readonly Action<int>? _progressCallback;
    private readonly Action<bool>? _completeCallback;

    /// <summary>Last percentage the client reported, 0..100.</summary>
    public int Progress;

    /// <summary>The last transfer completed without error.</summary>
    public bool Finish;

    public bool Downloading;

    /// <summary>The error of the last transfer, or none.</summary>
    public Exception? ExceptionError;

    /// <summary>Minimum step, in percentage points, between two progress callbacks.</summary>
    public int notifyDelta = 10;

    /// <summary>Percentage at the last progress callback.</summary>
    public int lastProgress;

    public WebDownloader(Action<int>? progress, Action<bool>? complete)
    {
        _progressCallback = progress;
        _completeCallback = complete;
        init();
    }

    public WebDownloader() => init();

    public void init()
    {
        _webCient?.Dispose();
        _webCient = new FileDownloadClient();
        _webCient.ProgressChanged += OnProgressChanged;
        _webCient.Completed += OnCompleted;
        Progress = 0;
        Finish = false;
        Downloading = false;
    }

    /// <summary>Starts the transfer of <paramref name="url"/> into the file <paramref name="path"/> (created or overwritten).</summary>
    public void Download(string url, string path) => Download(url, path, resume: false);

    /// <summary>As <see cref="Download(string, string)"/>; with <paramref name="resume"/> the bytes already in
    /// <paramref name="path"/> are kept and only the rest is asked for (see <see cref="FileDownloadClient"/>).</summary>
    public void Download(string url, string path, bool resume)
    {
        _webCient.DownloadFileAsync(url, path, resume);
        Progress = 0;
        lastProgress = 0;
        Finish = false;
        Downloading = true;
    }

    /// <summary>Asks the client to stop; the completion, as a failure, follows at the start of the next frame.</summary>
    public void Cancel() => _webCient.CancelAsync();

    internal void OnProgressChanged(int percent)
    {
        Progress = percent;
        if (_progressCallback is not null && percent - lastProgress >= notifyDelta)
        {
            _progressCallback(percent);
            lastProgress = percent;
        }
    }

    internal void OnCompleted(Exception? error)
    {
        ExceptionError = error;
        Finish = error is null;
        _completeCallback?.Invoke(Finish);
        Downloading = false;
    }
}
