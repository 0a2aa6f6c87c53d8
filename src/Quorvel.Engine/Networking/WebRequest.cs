using System.Text;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// One HTTP request. Set it up, call <see cref="SendWebRequest"/> and yield the returned operation from a routine
/// (or poll <see cref="isDone"/>). The network work runs on the thread pool; every change of state, every call
/// to a streaming receiver and the completion arrive on the main thread, at the start of a frame. Use from the
/// main thread only.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";
    public const string MethodHead = "HEAD";

    readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    IReadOnlyDictionary<string, string>? _responseHeaders;
    WebTransfer? _transfer;
    WebRequestAsyncOperation? _operation;
    long? _contentLength;
    bool _disposed;

    public WebRequest(string url, string method = MethodGet, DownloadHandler? downloadHandler = null, byte[]? uploadData = null)
    {
        this.url = url;
        this.method = method;
        this.downloadHandler = downloadHandler;
        this.uploadData = uploadData;
    }

    /// <summary>A GET whose body is kept in memory.</summary>
    public static WebRequest Get(string url) => new(url, MethodGet, new BufferedDownloadHandler());

    public static WebRequest Head(string url) => new(url, MethodHead);

    /// <summary>A POST of <paramref name="body"/>; the answer's body is kept in memory.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        var request = new WebRequest(url, MethodPost, new BufferedDownloadHandler(), body);
        request.SetRequestHeader("Content-Type", contentType);
        return request;
    }

    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded") =>
        Post(url, Encoding.UTF8.GetBytes(body), contentType);

    public string url { get; set; }
    public string method { get; set; }

    /// <summary>Seconds the whole request may take before it ends in a connection error; 0 for no limit.</summary>
    public int timeout { get; set; }

    public DownloadHandler? downloadHandler { get; set; }
    public byte[]? uploadData { get; set; }

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer; 0 until one arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, or none.</summary>
    public string? error { get; private set; }

    /// <summary>Bytes received of the announced length (0 when none was announced); 1 once done successfully.</summary>
    public float downloadProgress { get; private set; }

    public ulong downloadedBytes { get; private set; }

    /// <summary>Raised on the main thread whenever <see cref="downloadedBytes"/> has moved on.</summary>
    internal event Action<WebRequest>? ProgressChanged;

    /// <summary>The announced body length of the answer, when there was one.</summary>
    internal long? ContentLength => _contentLength;

    public void SetRequestHeader(string name, string value)
    {
        if (_transfer is not null)
            throw new InvalidOperationException("Headers cannot change once the request is sent.");
        _requestHeaders[name] = value;
    }

    public string? GetRequestHeader(string name) => _requestHeaders.GetValueOrDefault(name);

    /// <summary>A header of the answer (message or content header, any case), or none.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders?.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => _responseHeaders;

    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null)
            throw new InvalidOperationException("A request is sent once.");
        _operation = new WebRequestAsyncOperation(this);
        var transfer = new WebTransfer(this, EngineWorld.Current.MainThread);
        _transfer = transfer;
        HttpRequestMessage message;
        try
        {
            message = BuildMessage();
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            transfer.Post(() => Finish(WebRequestResult.ConnectionError, e.Message));
            return _operation;
        }
        var sink = (downloadHandler ?? DiscardingHandler.Instance).OpenSink(transfer);
        transfer.Start(SharedHttpClients.For(CertificateTrust.ExtraRootAuthorities), message, sink, timeout);
        return _operation;
    }

    /// <summary>Stops a request under way: it is done at once with a connection error; its completion is
    /// announced at the start of the next frame.</summary>
    public void Abort()
    {
        if (_transfer is null || isDone)
            return;
        EndOnMainThread(WebRequestResult.ConnectionError, "Request aborted");
    }

    /// <summary>Aborts a request under way and releases its handler.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Abort();
        _disposed = true;
        downloadHandler?.Dispose();
    }

    HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(method), new Uri(url, UriKind.Absolute));
        if (uploadData is not null)
            message.Content = new ByteArrayContent(uploadData);
        foreach (var (name, value) in _requestHeaders)
        {
            // Content headers (Content-Type and the like) belong to the body, when there is one.
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    /// <summary>Ends the request from the main thread (abort, a refusing receiver): state now, completion
    /// announced between frames, network work stopped.</summary>
    internal void EndOnMainThread(WebRequestResult outcome, string message)
    {
        if (isDone)
            return;
        SetDone(outcome, message);
        _transfer!.Cancel();
        var operation = _operation!;
        _transfer.Post(operation.Complete);
    }

    internal void ApplyResponse(long code, IReadOnlyDictionary<string, string> headers, long? contentLength)
    {
        if (isDone)
            return;
        responseCode = code;
        _responseHeaders = headers;
        _contentLength = contentLength;
    }

    internal void ApplyProgress(long received)
    {
        if (isDone)
            return;
        downloadedBytes = (ulong)received;
        downloadProgress = _contentLength is > 0 ? Math.Min(1f, (float)((double)received / _contentLength.Value)) : 0f;
        _operation!.ReportProgress(downloadProgress);
        ProgressChanged?.Invoke(this);
    }

    /// <summary>The transfer's own end, posted by its worker.</summary>
    internal void Finish(WebRequestResult outcome, string? message)
    {
        if (isDone)
            return;
        SetDone(outcome, message);
        if (outcome == WebRequestResult.Success)
            downloadProgress = 1f;
        _operation!.Complete();
    }

    void SetDone(WebRequestResult outcome, string? message)
    {
        result = outcome;
        error = message;
        isDone = true;
    }
}
