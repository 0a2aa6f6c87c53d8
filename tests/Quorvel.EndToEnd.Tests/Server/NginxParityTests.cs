/*
 * Sends the same requests to the tool's server and to nginx, both serving one tree, and requires
 * matching answers for version queries and byte ranges. Attempts to leave or list the root go to
 * nginx alone and are judged by the helpers of PathSafetyTests. Range rows come from RangeCases,
 * so nginx is held to the same table as the tool's server.
 */
namespace Quorvel.EndToEnd.Tests.Server;

/// <summary>
/// The class fixture starts the pair once for all these tests, so a test must not change the tree
/// or stop a server.
/// </summary>
public sealed class NginxParityTests(NginxPair pair) : IClassFixture<NginxPair>
{
    /// <summary>
    /// Covers no query, a full one, an unknown channel, a channel with encoded ../ steps, and
    /// another os; the bodies must agree byte for byte in each case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?ver=1.0.1125&udid=FakeUdidForVersionCheck&os=android&time=1766448000&appid=3a9f27b1d04e6c8b&channel=beta")]
    [InlineData("?channel=nosuch")]
    [InlineData("?channel=..%2F..%2Fversion")]
    [InlineData("?os=ios&channel=default")]
    public async Task Nginx_answers_the_version_request_with_the_same_bytes(string query)
    {
        using var client = Servers.Client();

        using var ours = await client.GetAsync(new Uri(pair.Ours.BaseAddress, "/api/ver/get2" + query));
        using var nginx = await client.GetAsync(new Uri(pair.Nginx.BaseAddress, "/api/ver/get2" + query));

        Assert.Equal(200, (int)ours.StatusCode);
        Assert.Equal(200, (int)nginx.StatusCode);
        // Compares the media type alone, so a differing charset parameter doesn't fail the test.
        Assert.Equal(ours.Content.Headers.ContentType?.MediaType, nginx.Content.Headers.ContentType?.MediaType);
        Assert.Equal(await ours.Content.ReadAsByteArrayAsync(), await nginx.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [MemberData(nameof(RangeCases.Single), MemberType = typeof(RangeCases))]
    public async Task Nginx_answers_a_range_with_the_same_status_content_range_and_bytes(string? range, int status, string? contentRange, int start, int length)
    {
        using var client = Servers.Client();

        using var ours = await ByteRangeTests.SendAsync(client, new Uri(pair.Ours.BaseAddress, ServedTree.BundlePath), range);
        using var nginx = await ByteRangeTests.SendAsync(client, new Uri(pair.Nginx.BaseAddress, ServedTree.BundlePath), range);

        // Checked against the table first and then against the tool's server, so two servers that
        // are wrong in the same way still fail.
        Assert.Equal((status, contentRange), Answer(nginx));
        Assert.Equal(Answer(ours), Answer(nginx));
        // Error bodies for 416 are each server's own wording and aren't compared.
        if (status != 416)
        {
            var body = await nginx.Content.ReadAsByteArrayAsync();
            Assert.Equal(pair.Tree.Bundle[start..(start + length)], body);
            Assert.Equal(await ours.Content.ReadAsByteArrayAsync(), body);
        }
    }

    [Theory]
    [MemberData(nameof(PathSafetyTests.Attempts), MemberType = typeof(PathSafetyTests))]
    public async Task Nginx_refuses_the_same_attempts_to_leave_or_list_the_root(string attempt)
    {
        // The target is passed as text because Uri would fold dot segments away before they were
        // sent.
        var (status, response) = await RawHttp.GetAsync(pair.Nginx.BaseAddress, PathSafetyTests.Target(pair.Tree, attempt));

        // Which refusal comes back may depend on the attempt, so any of the three passes; what
        // counts is that nothing of the tree leaks.
        Assert.Contains(status, new[] { 400, 403, 404 });
        PathSafetyTests.AssertNothingLeaked(pair.Tree, response);
    }

    /// <summary>
    /// Tuples compare by value, and a missing Content-Range stays null, so one assertion covers
    /// both parts.
    /// </summary>
    private static (int, string?) Answer(HttpResponseMessage response) =>
        ((int)response.StatusCode, response.Content.Headers.ContentRange?.ToString());
}
