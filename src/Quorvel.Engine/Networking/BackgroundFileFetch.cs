using System.Buffers;
using System.Net.Http.Headers;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Fetches one URL into a file on the calling worker, never through the main thread, for transfer pipelines that
/// run beside the frame. It shares <see cref="WebRequest"/>'s connections (kept alive between requests) and its
/// trust. Resuming a file of N bytes asks for "bytes=N-": a 206 from N appends, any other success rewrites the
/// file, a 206 from elsewhere is refused without writing, and a 416 ends done without writing (the caller's own
/// check then decides). An error answer never touches the file.
/// </summary>
public static class BackgroundFileFetch
{
    const int ReadBufferSize = 256 << 10;

    /// <param name="onStart">Called before the first byte is written, with whether the kept bytes stay the
    /// start of the body (false: the file starts again from nothing).</param>
    /// <param name="onData">Each piece of the body, as written.</param>
    public static async Task<FileFetchOutcome> ToFileAsync(string url, string path, long resumeFrom,
        Action<bool> onStart, Action<ReadOnlySpan<byte>> onData, CancellationToken token)
    {
        HttpRequestMessage message;
        try
        {
            message = new HttpRequestMessage(HttpMethod.Get, new Uri(url, UriKind.Absolute));
        }
        catch (UriFormatException e)
        {
            return FileFetchOutcome.Failed(e.Message);
        }
        if (resumeFrom > 0)
            message.Headers.Range = new RangeHeaderValue(resumeFrom, null);
        byte[]? buffer = null;
        try
        {
            var client = SharedHttpClients.For(CertificateTrust.ExtraRootAuthorities);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (resumeFrom > 0 && code == 416)
            {
                onStart(true);
                return FileFetchOutcome.Success;
            }
            if (code >= 400)
                return FileFetchOutcome.Failed(ResponseHeaders.StatusLine(response));
            bool resumed = resumeFrom > 0 && code == 206;
            if (resumed && response.Content.Headers.ContentRange?.From != resumeFrom)
                return FileFetchOutcome.Failed($"Asked to resume at byte {resumeFrom}, the server sent the range '{response.Content.Headers.ContentRange}'.", writtenIsWorthless: true);
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            buffer = ArrayPool<byte>.Shared.Rent(ReadBufferSize);
            return await CopyAsync(body, path, resumed ? resumeFrom : 0, buffer, onStart, onData, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return FileFetchOutcome.Failed("The download was cancelled.");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return FileFetchOutcome.Failed(WebTransfer.Describe(e));
        }
        finally
        {
            message.Dispose();
            if (buffer is not null)
                ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static async Task<FileFetchOutcome> CopyAsync(Stream body, string path, long keep, byte[] buffer,
        Action<bool> onStart, Action<ReadOnlySpan<byte>> onData, CancellationToken token)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, keep > 0 ? FileMode.Open : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileFetchOutcome.Failed(e.Message, writtenIsWorthless: true);
        }
        using (file)
        {
            try
            {
                if (keep > 0)
                {
                    file.SetLength(keep);
                    file.Position = keep;
                }
                onStart(keep > 0);
            }
            catch (IOException e)
            {
                return FileFetchOutcome.Failed(e.Message, writtenIsWorthless: true);
            }
            int n;
            while ((n = await body.ReadAsync(buffer.AsMemory(), token).ConfigureAwait(false)) > 0)
            {
                try
                {
                    file.Write(buffer, 0, n);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return FileFetchOutcome.Failed(e.Message, writtenIsWorthless: true);
                }
                onData(buffer.AsSpan(0, n));
            }
        }
        return FileFetchOutcome.Success;
    }
}
