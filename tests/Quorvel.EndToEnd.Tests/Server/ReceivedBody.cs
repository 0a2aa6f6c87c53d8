/*
 * Downloads a body chunk by chunk and keeps what arrived even when the transfer fails, so a test
 * can examine a cut, stalled or partial answer.
 */
namespace Quorvel.EndToEnd.Tests.Server;

/// <summary>What a client got of a response body before the body ended, the connection broke or the client gave up.</summary>
internal sealed record ReceivedBody(int Status, long? AnnouncedLength, byte[] Bytes, Exception? EndedBy)
{
    public static async Task<ReceivedBody> GetAsync(HttpClient client, Uri url, string? range = null, TimeSpan? giveUpAfter = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (range is not null)
        {
            // Skips header validation so that malformed ranges such as "bytes=abc-" can be sent
            // too.
            request.Headers.TryAddWithoutValidation("Range", range);
        }

        using var giveUp = new CancellationTokenSource(giveUpAfter ?? TimeSpan.FromSeconds(10));
        // Returns once the headers are in, which leaves body failures to the loop below. A failure
        // before that point is thrown to the caller.
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, giveUp.Token);
        await using var body = await response.Content.ReadAsStreamAsync(giveUp.Token);
        var received = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk, giveUp.Token)) > 0)
            {
                received.Write(chunk, 0, read);
            }

            return new ReceivedBody((int)response.StatusCode, response.Content.Headers.ContentLength, received.ToArray(), null);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            // The announced length stays beside the shorter byte array, so the two can be
            // compared.
            return new ReceivedBody((int)response.StatusCode, response.Content.Headers.ContentLength, received.ToArray(), e);
        }
    }
}
