using System.Buffers;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The network side of one request: sends it on the thread pool, streams the body into the handler's sink and
/// posts every change of the request's state to the main thread, where the request applies it.
/// </summary>
internal sealed class WebTransfer
{
    const int ReadBufferSize = 1 << 20;

    readonly MainThreadQueue _mainThread;
    readonly CancellationTokenSource _cancel = new();
    long _received;
    int _progressPosted;

    public WebTransfer(WebRequest request, MainThreadQueue mainThread)
    {
        Request = request;
        _mainThread = mainThread;
    }

    public WebRequest Request { get; }

    public void Post(Action action) => _mainThread.Post(action);

    /// <summary>Stops the network work; whatever it posts afterwards finds the request done and is dropped.</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Start(HttpClient client, HttpRequestMessage message, IBodySink sink, int timeoutSeconds)
    {
        if (timeoutSeconds > 0)
            _cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        _ = Task.Run(() => RunAsync(client, message, sink));
    }

    async Task RunAsync(HttpClient client, HttpRequestMessage message, IBodySink sink)
    {
        var token = _cancel.Token;
        byte[]? buffer = null;
        try
        {
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            var headers = ResponseHeaders.Collect(response);
            Post(() => Request.ApplyResponse(code, headers, length));

            bool isError = code >= 400;
            if (!isError || sink.AcceptsErrorBody)
            {
                Guard(() => sink.Begin(code, length, headers));
                await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                buffer = ArrayPool<byte>.Shared.Rent(ReadBufferSize);
                int n;
                while ((n = await body.ReadAsync(buffer.AsMemory(0, ReadBufferSize), token).ConfigureAwait(false)) > 0)
                {
                    await WriteAsync(sink, buffer.AsMemory(0, n), token).ConfigureAwait(false);
                    CountReceived(n);
                }
                Guard(sink.End);
            }
            var error = isError ? ResponseHeaders.StatusLine(response) : null;
            Post(() => Request.Finish(isError ? WebRequestResult.ProtocolError : WebRequestResult.Success, error));
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // An abort has already ended the request; otherwise the time limit ran out.
            PostFailure(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (SinkFailure e)
        {
            Log.Exception(e.InnerException!);
            PostFailure(WebRequestResult.DataProcessingError, e.InnerException!.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            PostFailure(WebRequestResult.ConnectionError, Describe(e));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            PostFailure(WebRequestResult.ConnectionError, Describe(e));
        }
        finally
        {
            try { sink.Close(); }
            catch (Exception e) { Log.Exception(e); }
            if (buffer is not null)
                ArrayPool<byte>.Shared.Return(buffer);
            message.Dispose();
            _cancel.Dispose();
        }
    }

    void PostFailure(WebRequestResult result, string error) => Post(() => Request.Finish(result, error));

    /// <summary>Publishes the byte count to the main thread; at most one such post waits at a time.</summary>
    void CountReceived(int count)
    {
        Interlocked.Add(ref _received, count);
        if (Interlocked.Exchange(ref _progressPosted, 1) == 0)
            Post(PublishProgress);
    }

    void PublishProgress()
    {
        Volatile.Write(ref _progressPosted, 0);
        Request.ApplyProgress(Interlocked.Read(ref _received));
    }

    static async ValueTask WriteAsync(IBodySink sink, ReadOnlyMemory<byte> chunk, CancellationToken token)
    {
        try { await sink.WriteAsync(chunk, token).ConfigureAwait(false); }
        catch (Exception e) when (e is not OperationCanceledException) { throw new SinkFailure(e); }
    }

    static void Guard(Action sinkCall)
    {
        try { sinkCall(); }
        catch (Exception e) { throw new SinkFailure(e); }
    }

    /// <summary>The message of the error and of its causes, most general first, without repeats.</summary>
    internal static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (!string.IsNullOrEmpty(x.Message) && !parts.Contains(x.Message))
                parts.Add(x.Message);
        }
        return string.Join(" ", parts);
    }

    /// <summary>Marks an error raised by the handler's sink rather than by the network.</summary>
    sealed class SinkFailure(Exception inner) : Exception(inner.Message, inner);
}
