/*
 * Runs FileDownloadClient against a loopback HTTP server and checks the file on disk, the reported
 * percentages and the final error. The constructor subscribes to both client events, and those
 * handlers fill the shared fields that the assertions read. A download advances while
 * RunToCompletion steps the headless host, until the Completed handler sets _completed. A test
 * that starts a second download must clear that flag first.
 */
using Quorvel.Tests.Loopback;

namespace Quorvel.Engine.Tests.Networking;

public class FileDownloadClientTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LoopbackHttpServer _server = new();
    readonly FileDownloadClient _client = new();
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-client-").FullName;
    /// <summary>
    /// Taken while the test object is built, on the thread that later steps the host, so it is the
    /// thread the events are expected on.
    /// </summary>
    readonly int _mainThread = Environment.CurrentManagedThreadId;
    readonly List<int> _percents = new();
    readonly HashSet<int> _threads = new();
    bool _completed;
    Exception? _error;

    public FileDownloadClientTests()
    {
        _client.ProgressChanged += p =>
        {
            _percents.Add(p);
            _threads.Add(Environment.CurrentManagedThreadId);
        };
        _client.Completed += e =>
        {
            _completed = true;
            _error = e;
            _threads.Add(Environment.CurrentManagedThreadId);
        };
    }

    /// <summary>
    /// The client goes first, while the server and host it works with still exist; the directory
    /// goes last, once nothing should be writing into it.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    string Target => Path.Combine(_dir, "target.bin");

    /// <summary>
    /// Returns without stepping a frame if _completed is already true, and fails after FramePump's
    /// default of ten seconds.
    /// </summary>
    void RunToCompletion() => Assert.True(FramePump.Until(_host, () => _completed), "the download did not complete in time");

    [Fact]
    public void A_download_overwrites_the_file_reports_rising_percentages_up_to_100_and_completes_without_error()
    {
        var content = new byte[3 << 20];
        // The fixed seed gives the same 3,145,728 bytes on each run.
        new Random(7).NextBytes(content);
        _server.ServeContent("/big.bin", content);
        File.WriteAllText(Target, "an older, longer file that must not survive the download ...");
        _client.DownloadFileAsync(_server.Url("/big.bin"), Target);
        // No frame has run yet, so the client has to be busy from the call itself.
        Assert.True(_client.IsBusy);
        RunToCompletion();

        Assert.Null(_error);
        Assert.False(_client.IsBusy);
        Assert.Equal(content, File.ReadAllBytes(Target));
        Assert.Equal(100, _percents[^1]);
        // Comparing with a sorted copy allows repeats but no step back: 10, 10, 50 passes and 50,
        // 10 fails.
        Assert.Equal(_percents.Order(), _percents);
        Assert.Equal([_mainThread], _threads);
    }

    [Fact]
    public void An_error_status_completes_with_its_code_and_leaves_the_file_alone()
    {
        File.WriteAllText(Target, "kept");
        // Nothing is mapped at this path, so the server's fallback answers 404 with a short text
        // body, which must not end up in the target.
        _client.DownloadFileAsync(_server.Url("/missing.bin"), Target);
        RunToCompletion();

        var error = Assert.IsType<WebRequestException>(_error);
        Assert.Equal((WebRequestResult.ProtocolError, 404L), (error.Result, error.ResponseCode));
        Assert.Equal("kept", File.ReadAllText(Target));
    }

    [Fact]
    public void Cancel_completes_on_a_later_frame_with_a_cancellation_and_the_client_can_start_again()
    {
        var gate = new TaskCompletionSource();
        // The headers announce 1000 bytes at once but the body waits for the gate, so the transfer
        // cannot finish before it is cancelled.
        _server.Map("/held.bin", _ => Reply.Whole(new byte[1000]).HoldBodyUntil(gate.Task));
        _client.DownloadFileAsync(_server.Url("/held.bin"), Target);
        FramePump.For(_host, 0.2);
        _client.CancelAsync();
        // No frame has run since CancelAsync, so this shows that Completed is not raised inside
        // that call.
        Assert.False(_completed);
        RunToCompletion();
        gate.SetResult();

        Assert.IsType<OperationCanceledException>(_error);
        // Without this reset the next RunToCompletion would return at once and the assertions
        // would look at the cancelled download.
        _completed = false;
        _server.ServeContent("/small.bin", [1, 2, 3]);
        _client.DownloadFileAsync(_server.Url("/small.bin"), Target);
        RunToCompletion();
        Assert.Null(_error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Target));
    }

    /// <summary>
    /// Neighbouring offsets hold different values, so misplaced bytes show up: offset 300 holds 55
    /// and offset 400 holds 243.
    /// </summary>
    static readonly byte[] Body = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7 + 3)).ToArray();

    /// <summary>The file as a broken earlier transfer left it: the first bytes of the body, or more than the
    /// whole body; none for a negative length.</summary>
    void LeaveOnDisk(int length)
    {
        // A length of 1200 writes the 1000 body bytes and then 200 zeros. Zero creates an empty
        // file, which is a different case from no file at all.
        if (length >= 0)
            File.WriteAllBytes(Target, [.. Body.Take(length), .. new byte[Math.Max(0, length - Body.Length)]]);
    }

    [Theory]
    // bytes on disk (-1: no file); the server's answer; the Range asked for; the error's kind and status (none: success); bytes on disk after
    [InlineData(400, "ranges", "bytes=400-", null, 0, 1000)]                                  // 206 from 400 appends
    [InlineData(400, "whole", "bytes=400-", null, 0, 1000)]                                   // 200 starts again from 0
    [InlineData(400, "elsewhere", "bytes=400-", WebRequestResult.DataProcessingError, 206, 400)]
    [InlineData(400, "500", "bytes=400-", WebRequestResult.ProtocolError, 500, 400)]
    [InlineData(1000, "ranges", "bytes=1000-", null, 0, 1000)]                                // 416: nothing more
    [InlineData(1200, "ranges", "bytes=1200-", null, 0, 1200)]                                // 416 leaves the check to the caller
    [InlineData(0, "ranges", null, null, 0, 1000)]
    [InlineData(-1, "ranges", null, null, 0, 1000)]
    public void Resume_continues_the_file_by_byte_range_and_acts_on_the_answer(
        int onDisk, string answer, string? range, WebRequestResult? failure, long status, int after)
    {
        LeaveOnDisk(onDisk);
        // The "elsewhere" answer carries the 600 bytes from offset 400 but labels them
        // 300-899/1000, so appending them would contradict the label.
        _server.Map("/r.bin", request => answer switch
        {
            "ranges" => Reply.Content(Body, request),
            "whole" => Reply.Whole(Body),
            "elsewhere" => Reply.PartialLabelled(Body, 400, 300),
            _ => Reply.WithStatus(500, "Internal Server Error"),
        });
        _client.DownloadFileAsync(_server.Url("/r.bin"), Target, resume: true);
        RunToCompletion();

        // Single also proves that one request was enough, even where the server ignored the range
        // or answered 416.
        Assert.Equal(range, _server.RequestsFor("/r.bin").Single().Header("Range"));
        var error = _error as WebRequestException;
        Assert.Equal((failure, status), (error?.Result, error?.ResponseCode ?? 0));
        // The cast above turns an exception of another type into null, which would pass for
        // success without this check.
        Assert.Equal(failure is null, _error is null);
        var file = File.ReadAllBytes(Target);
        Assert.Equal(after, file.Length);
        // At most the body's 1000 bytes are compared, so in the 1200 case the trailing zeros are
        // covered by the length check alone.
        Assert.Equal(Body.Take(Math.Min(after, Body.Length)), file.Take(Body.Length));
    }

    [Fact]
    public void A_resumed_transfer_that_breaks_keeps_what_arrived_and_its_percentages_count_the_bytes_already_on_disk()
    {
        LeaveOnDisk(400);
        // Announces the 600 bytes from offset 400 and closes after 300 of them.
        _server.Map("/r.bin", request => Reply.Partial(Body, request.RangeStart!.Value).DropAfter(300));
        _client.DownloadFileAsync(_server.Url("/r.bin"), Target, resume: true);
        RunToCompletion();

        Assert.Equal(WebRequestResult.ConnectionError, Assert.IsType<WebRequestException>(_error).Result);
        // 400 bytes on disk plus 300 received is 700 of 1000; counting this transfer alone would
        // give 300 of 600, or 50.
        Assert.Equal(70, _percents[^1]);
        Assert.Equal(Body.Take(700), File.ReadAllBytes(Target));
    }
}
