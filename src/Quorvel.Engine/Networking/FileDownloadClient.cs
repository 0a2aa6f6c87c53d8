namespace Quorvel.Engine;

/// <summary>
/// Downloads one URL at a time into a file, with percentage progress, completion and cancel. Both events are
/// raised on the main thread between frames. The file is created or overwritten once the server answers with
/// a success status. In resume mode an existing file is continued by byte range instead.
/// </summary>
public sealed class FileDownloadClient : IDisposable
{
    WebRequest? _request;
    long _resumeFrom;
    bool _cancelled;

    /// <summary>Percent 0..100 of the announced length (0 while no length is known).</summary>
    public event Action<int>? ProgressChanged;

    /// <summary>The transfer ended: no error on success, otherwise what went wrong (a cancelled transfer
    /// gives an <see cref="OperationCanceledException"/>).</summary>
    public event Action<Exception?>? Completed;

    public bool IsBusy => _request is not null;

    /// <summary>Seconds a transfer may take; 0 for no limit.</summary>
    public int Timeout { get; set; }

    public void DownloadFileAsync(string url, string path) => DownloadFileAsync(url, path, resume: false);

    /// <summary>With <paramref name="resume"/>, a file already holding N bytes asks for "bytes=N-": a 206 from N
    /// appends, a 200 rewrites the file, a 206 from elsewhere fails without writing, and a 416 completes without
    /// writing (the file already holds the whole body, or something the caller's own check will refuse).</summary>
    public void DownloadFileAsync(string url, string path, bool resume)
    {
        if (_request is not null)
            throw new InvalidOperationException("A download is already under way.");
        _cancelled = false;
        _resumeFrom = resume && File.Exists(path) ? new FileInfo(path).Length : 0;
        var request = new WebRequest(url, WebRequest.MethodGet, new FileWritingDownloadHandler(path, _resumeFrom)) { timeout = Timeout };
        if (_resumeFrom > 0)
            request.SetRequestHeader("Range", $"bytes={_resumeFrom}-");
        _request = request;
        request.ProgressChanged += OnProgress;
        request.SendWebRequest().completed += _ => OnCompleted(request);
    }

    /// <summary>Stops the running transfer; <see cref="Completed"/> follows at the start of the next frame.</summary>
    public void CancelAsync()
    {
        if (_request is null)
            return;
        _cancelled = true;
        _request.Abort();
    }

    public void Dispose()
    {
        ProgressChanged = null;
        Completed = null;
        _request?.Dispose();
        _request = null;
    }

    void OnProgress(WebRequest request)
    {
        // A resumed body is the rest of the file: the bytes already on disk count as done.
        long kept = request.responseCode == 206 ? _resumeFrom : 0;
        if (request.ContentLength is > 0 and var length)
            ProgressChanged?.Invoke((int)Math.Min(100, (kept + (long)request.downloadedBytes) * 100 / (kept + length)));
    }

    void OnCompleted(WebRequest request)
    {
        if (!ReferenceEquals(request, _request))
            return;
        _request = null;
        Exception? error = request.result switch
        {
            WebRequestResult.Success => null,
            WebRequestResult.ProtocolError when _resumeFrom > 0 && request.responseCode == 416 => null,
            _ when _cancelled => new OperationCanceledException("The download was cancelled."),
            _ => new WebRequestException(request.result, request.responseCode, request.error ?? request.result.ToString()),
        };
        request.Dispose();
        Completed?.Invoke(error);
    }
}
