/*
 * Starts the server with one kind of fault per test and checks what a client sees: dropped or
 * stalled bodies, a changed byte, error statuses, endless data and delays. Most tests also request
 * a path outside the fault's pattern, or compare with the served tree's bytes, to prove that the
 * rest is served unharmed. ReceivedBody is used where a body ends early, because the test needs
 * both the bytes that arrived and the exception that ended them.
 */
namespace Quorvel.EndToEnd.Tests.Server;

public sealed class FaultInjectionTests : IDisposable
{
    private readonly ServedTree _tree = ServedTree.Create();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// The count runs over the body sent, not the file offset: with bytes=500- the client gets file
    /// bytes 500 to 1499, again 1000 of them.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("bytes=500-", 500)]
    public async Task Drop_after_closes_the_connection_after_that_many_body_bytes(string? range, int start)
    {
        await using var server = await Servers.StartAsync(_tree, "--drop-after", "1000@android/bundle/*");
        using var client = Servers.Client();

        var bundle = await ReceivedBody.GetAsync(client, new Uri(server.BaseAddress, ServedTree.BundlePath), range);
        var manifest = await ReceivedBody.GetAsync(client, new Uri(server.BaseAddress, ServedTree.ManifestPath));

        // The headers still announce the full remaining length, so the client can tell that the
        // body was cut short.
        Assert.Equal(ServedTree.BundleLength - start, bundle.AnnouncedLength);
        Assert.Equal(_tree.Bundle[start..(start + 1000)], bundle.Bytes);
        // Accepts types derived from IOException, since the HTTP stack may throw a more specific
        // one.
        Assert.IsAssignableFrom<IOException>(bundle.EndedBy);
        Assert.Null(manifest.EndedBy);
        Assert.Equal(_tree.Manifest, manifest.Bytes);
    }

    [Fact]
    public async Task Stall_after_sends_that_many_bytes_then_nothing_while_the_connection_stays_open()
    {
        await using var server = await Servers.StartAsync(_tree, "--stall-after", "4096");
        using var client = Servers.Client();

        // The server won't end this response, so the client's limit does; it must still leave time
        // for the first 4096 bytes to arrive.
        var bundle = await ReceivedBody.GetAsync(client, new Uri(server.BaseAddress, ServedTree.BundlePath), giveUpAfter: TimeSpan.FromSeconds(1.5));

        Assert.Equal(200, bundle.Status);
        Assert.Equal(_tree.Bundle[..4096], bundle.Bytes);
        // Ended by the client giving up, not by the server closing.
        Assert.IsAssignableFrom<OperationCanceledException>(bundle.EndedBy);
    }

    [Fact]
    public async Task Corrupt_inverts_one_byte_of_the_named_file_wherever_it_is_served()
    {
        await using var server = await Servers.StartAsync(_tree, "--corrupt", "ui_main.*");
        using var client = Servers.Client();
        var bundleUrl = new Uri(server.BaseAddress, ServedTree.BundlePath);

        var whole = await client.GetByteArrayAsync(bundleUrl);
        using var tail = await ByteRangeTests.SendAsync(client, bundleUrl, "bytes=150000-");
        var manifest = await client.GetByteArrayAsync(new Uri(server.BaseAddress, ServedTree.ManifestPath));

        Assert.Equal(_tree.Bundle.Length, whole.Length);
        // Collects each differing index, so a second changed byte would fail the test as surely as
        // none. The position belongs to the file, at half its length, and a ranged answer must
        // therefore match the same part of the whole one.
        var changed = Enumerable.Range(0, whole.Length).Where(i => whole[i] != _tree.Bundle[i]).ToArray();
        Assert.Equal([ServedTree.BundleLength / 2], changed);
        Assert.Equal(whole[150_000..], await tail.Content.ReadAsByteArrayAsync());
        Assert.Equal(_tree.Manifest, manifest);
    }

    [Fact]
    public async Task Fail_answers_its_paths_with_the_status_for_as_many_requests_as_asked()
    {
        // The form is pattern=status, with an optional xN limiting how many requests fail. Without
        // it the failure lasts.
        await using var server = await Servers.StartAsync(_tree,
            "--fail", "android/manifest.1234=503x2",
            "--fail", "/api/ver/get2=500",
            "--fail", "**/version.json=418");
        using var client = Servers.Client();

        async Task<int> Status(string path)
        {
            using var response = await client.GetAsync(new Uri(server.BaseAddress, path));
            return (int)response.StatusCode;
        }

        // Awaited one after another because each request uses up one of the two failures: 503,
        // 503, then 200.
        var manifest = new[] { await Status(ServedTree.ManifestPath), await Status(ServedTree.ManifestPath), await Status(ServedTree.ManifestPath) };
        // The first request carries a query and still fails, so the pattern is matched against the
        // path alone.
        var version = new[] { await Status("/api/ver/get2?channel=beta"), await Status("/api/ver/get2") };

        Assert.Equal([503, 503, 200], manifest);
        Assert.Equal([500, 500], version);
        Assert.Equal(418, await Status("/version.json"));
        Assert.Equal(200, await Status(ServedTree.BundlePath));
    }

    [Fact]
    public async Task Endless_sends_blanks_past_any_length_and_only_on_its_paths()
    {
        await using var server = await Servers.StartAsync(_tree, "--endless", "manifest.*");
        using var client = Servers.Client();

        // Returns once the headers are in; the default would try to buffer a body that has no end.
        using var response = await client.GetAsync(new Uri(server.BaseAddress, ServedTree.ManifestPath), HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var buffer = new byte[64 * 1024];
        long received = 0;
        var blanks = true;
        // The shift binds before the comparison, so reading goes on to 32 MiB (33,554,432 bytes),
        // then stops by the test's choice.
        while (received < 32 << 20)
        {
            int read = await body.ReadAsync(buffer);
            // IndexOfAnyExcept gives -1 when the part just read is all blanks; one other byte
            // turns the flag false for good.
            blanks &= buffer.AsSpan(0, read).IndexOfAnyExcept((byte)' ') < 0;
            received += read;
        }

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Null(response.Content.Headers.ContentLength);
        Assert.True(blanks);
        Assert.Equal(_tree.Bundle, await client.GetByteArrayAsync(new Uri(server.BaseAddress, ServedTree.BundlePath)));
    }

    [Fact]
    public async Task Delay_holds_back_only_the_responses_it_is_scoped_to()
    {
        await using var server = await Servers.StartAsync(_tree, "--delay", "30000@android/bundle/**");
        // One second is far shorter than the delay, so this client gives up first, while the
        // ordinary client shows that the manifest isn't held back.
        using var impatient = Servers.Client(TimeSpan.FromSeconds(1));
        using var client = Servers.Client();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => impatient.GetAsync(new Uri(server.BaseAddress, ServedTree.BundlePath)));
        Assert.Equal(_tree.Manifest, await client.GetByteArrayAsync(new Uri(server.BaseAddress, ServedTree.ManifestPath)));
    }
}
