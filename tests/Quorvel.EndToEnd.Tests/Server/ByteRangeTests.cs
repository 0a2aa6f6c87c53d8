/*
 * Requests the bundle over HTTP with different Range headers and compares status, Content-Range
 * and body with the bytes held by the served tree. Each test starts its own server on that tree,
 * either with ranges honoured or with --ignore-ranges. The request helper is also used by the
 * other server tests.
 */
namespace Quorvel.EndToEnd.Tests.Server;

public sealed class ByteRangeTests : IDisposable
{
    private readonly ServedTree _tree = ServedTree.Create();

    public void Dispose() => _tree.Dispose();

    [Theory]
    [MemberData(nameof(RangeCases.Single), MemberType = typeof(RangeCases))]
    [MemberData(nameof(RangeCases.Ignored), MemberType = typeof(RangeCases))]
    public async Task A_range_gets_its_status_content_range_and_bytes(string? range, int status, string? contentRange, int start, int length)
    {
        await using var server = await Servers.StartAsync(_tree);
        using var client = Servers.Client();

        using var response = await SendAsync(client, new Uri(server.BaseAddress, ServedTree.BundlePath), range);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(contentRange, response.Content.Headers.ContentRange?.ToString());
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        // A 416 answer carries no slice of the bundle, so start and length mean nothing for those
        // rows.
        if (status != 416)
        {
            Assert.Equal(_tree.Bundle[start..(start + length)], await response.Content.ReadAsByteArrayAsync());
        }
    }

    [Theory]
    [InlineData("bytes=1000-")]
    [InlineData("bytes=0-99")]
    [InlineData("bytes=300001-")]
    public async Task Ignoring_ranges_answers_200_with_the_whole_body(string range)
    {
        await using var server = await Servers.StartAsync(_tree, "--ignore-ranges");
        using var client = Servers.Client();

        using var response = await SendAsync(client, new Uri(server.BaseAddress, ServedTree.BundlePath), range);

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Null(response.Content.Headers.ContentRange);
        // Accept-Ranges must be absent too, or a client would be told that resuming works.
        Assert.Empty(response.Headers.AcceptRanges);
        Assert.Equal(_tree.Bundle, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// A null range sends no Range header at all, which is how a row asks for the plain request.
    /// </summary>
    internal static Task<HttpResponseMessage> SendAsync(HttpClient client, Uri url, string? range)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (range is not null)
        {
            // Added without validation so that a malformed range reaches the server as written
            // instead of being rejected by HttpClient's header parser.
            request.Headers.TryAddWithoutValidation("Range", range);
        }

        return client.SendAsync(request);
    }
}
