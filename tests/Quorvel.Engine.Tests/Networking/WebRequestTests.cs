/*
 * Exercises WebRequest end to end against a loopback server: headers and bodies, kinds of failure,
 * streaming callbacks, coroutines and aborting. A test maps a path, sends the request and then
 * steps the headless host until isDone, because notifications are delivered during frames. Where
 * the point is that something must not happen, the test runs extra frames before asserting, so
 * that a late callback would be caught.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quorvel.Tests.Loopback;

namespace Quorvel.Engine.Tests.Networking;

public class WebRequestTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// Taken while the test object is built, on the thread that steps the host, and compared with
    /// the threads the callbacks report.
    /// </summary>
    readonly int _mainThread = Environment.CurrentManagedThreadId;

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Being done is not the same as success: failed and aborted requests end the wait too, so
    /// tests check result afterwards.
    /// </summary>
    void RunToEnd(WebRequest request) =>
        Assert.True(FramePump.Until(_host, () => request.isDone), "the request did not end in time");

    /// <summary>
    /// The i / 256 term shifts the pattern from one 256-byte block to the next, so swapped or
    /// repeated blocks are noticed: index 0 gives 0 and index 256 gives 1, where i * 7 alone would
    /// give 0 for both.
    /// </summary>
    static byte[] Numbered(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + i / 256)).ToArray();

    [Fact]
    public void A_ranged_get_sends_its_headers_and_reads_the_answer_status_headers_and_body()
    {
        var content = Encoding.ASCII.GetBytes("0123456789");
        _server.Map("/r", r => Reply.Content(content, r).WithHeader("X-Served-By", "loopback"));
        using var request = WebRequest.Get(_server.Url("/r"));
        request.SetRequestHeader("Range", "bytes=4-");
        request.SetRequestHeader("X-Client", "quorvel");
        request.SendWebRequest();
        RunToEnd(request);

        var seen = Assert.Single(_server.Requests);
        Assert.Equal(("GET", "bytes=4-", "quorvel"), (seen.Method, seen.Header("Range"), seen.Header("X-Client")));
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(206, request.responseCode);
        // Offsets 4 to 9 of ten bytes make the six-byte body. The lower-case name also shows that
        // header lookup ignores case.
        Assert.Equal("bytes 4-9/10", request.GetResponseHeader("content-range"));
        Assert.Equal("6", request.GetResponseHeader("Content-Length"));
        Assert.Equal("loopback", request.GetResponseHeader("x-served-by"));
        Assert.Equal("456789", request.downloadHandler!.text);
        // The count covers the six bytes transferred, not the ten-byte resource.
        Assert.Equal((6UL, 1f), (request.downloadedBytes, request.downloadProgress));
    }

    [Fact]
    public void Post_sends_its_body_and_type_and_head_reads_headers_without_a_body()
    {
        // Echoes the content type and body in one string, so a single comparison checks both.
        _server.Map("/echo", r => Reply.Text($"{r.Header("Content-Type")}|{Encoding.UTF8.GetString(r.Body)}"));
        using var post = WebRequest.Post(_server.Url("/echo"), "a=1&b=2");
        post.SendWebRequest();
        _server.Map("/big", _ => Reply.Whole(new byte[4096]));
        using var head = WebRequest.Head(_server.Url("/big"));
        // Sent before the POST has been waited for, so both requests are under way on the same
        // host.
        head.SendWebRequest();
        RunToEnd(post);
        RunToEnd(head);

        Assert.Equal("application/x-www-form-urlencoded|a=1&b=2", post.downloadHandler!.text);
        // The header announces 4096 bytes although no body follows, so the download count has to
        // stay 0.
        Assert.Equal((WebRequestResult.Success, "4096", 0UL), (head.result, head.GetResponseHeader("Content-Length"), head.downloadedBytes));
        Assert.Equal("HEAD", _server.RequestsFor("/big").Single().Method);
    }

    /// <summary>
    /// Columns are the scenario, the expected kind, the status and a fragment of the error text.
    /// The status is 0 where no response arrived; the dropped transfer keeps 200 because its
    /// headers came before the break.
    /// </summary>
    public static TheoryData<string, WebRequestResult, long, string> Failures => new()
    {
        { "not found", WebRequestResult.ProtocolError, 404, "404" },
        { "server error", WebRequestResult.ProtocolError, 500, "500" },
        { "no answer within the timeout", WebRequestResult.ConnectionError, 0, "timeout" },
        { "connection refused", WebRequestResult.ConnectionError, 0, "refused" },
        { "dropped half-way", WebRequestResult.ConnectionError, 200, "prematurely" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_end_in_the_right_kind_with_the_status_and_an_error_text(string failure, WebRequestResult kind, long code, string errorPart)
    {
        string url = failure switch
        {
            "not found" => _server.Url("/missing"),
            "connection refused" => $"http://127.0.0.1:{UnusedPort()}/x",
            _ => _server.Url("/f"),
        };
        // Only the three scenarios that request /f get here; the default arm announces 10,000
        // bytes and closes after 4,000.
        _server.Map("/f", _ => failure switch
        {
            "server error" => Reply.WithStatus(500, "Internal Server Error", "broken"),
            "no answer within the timeout" => Reply.NoAnswer(),
            _ => Reply.Whole(new byte[10_000]).DropAfter(4_000),
        });
        using var request = WebRequest.Get(url);
        // Ends the scenario in which the server stays silent; it has to expire before RunToEnd
        // gives up after ten seconds.
        request.timeout = 1;
        request.SendWebRequest();
        RunToEnd(request);

        Assert.Equal((kind, code), (request.result, request.responseCode));
        Assert.Contains(errorPart, request.error, StringComparison.OrdinalIgnoreCase);
        if (kind == WebRequestResult.ProtocolError)
            Assert.NotEmpty(request.downloadHandler!.text!); // an error page stays readable
    }

    /// <summary>
    /// Lets the system assign a port and releases it again, so a connection made right afterwards
    /// finds no listener there.
    /// </summary>
    static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Theory]
    [InlineData(300_000)]
    [InlineData(12 << 20)] // more than the worker may queue for the main thread at once: it has to wait for frames
    public void A_streaming_receiver_is_called_in_order_on_the_main_thread_in_pieces_of_its_buffer(int length)
    {
        var content = Numbered(length);
        _server.ServeContent("/s", content);
        var receiver = new RecordingReceiver(bufferSize: 1000);
        using var request = new WebRequest(_server.Url("/s"), downloadHandler: receiver);
        // Stays at -1 if the callback never runs, which makes the final thread check fail.
        int completedOn = -1;
        request.SendWebRequest().completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.Empty(receiver.Calls); // nothing inside the call: every notification waits for a frame
        RunToEnd(request);

        // The receiver folds consecutive pieces into one "data" entry, so this also proves that no
        // other call came between them.
        Assert.Equal(["response 200", $"length {length}", "data", "complete"], receiver.Calls);
        Assert.Equal(content, receiver.Received.ToArray());
        // Equality shows both that no piece exceeded the buffer and that at least one filled it.
        Assert.Equal(1000, receiver.LargestPiece);
        Assert.Equal([_mainThread], receiver.Threads);
        Assert.Equal(_mainThread, completedOn);
    }

    [Fact]
    public void A_routine_yielding_the_operation_resumes_when_the_request_is_done()
    {
        _server.Map("/t", _ => Reply.Text("ready"));
        string? seen = null;
        var runner = new GameObject("runner").AddComponent<RoutineRunner>();
        runner.StartCoroutine(Fetch());
        IEnumerator Fetch()
        {
            // The request is disposed when the routine ends, so its state is copied into seen
            // before that.
            using var request = WebRequest.Get(_server.Url("/t"));
            yield return request.SendWebRequest();
            seen = $"{request.isDone} {request.downloadHandler!.text}";
        }
        // The routine sets seen after its yield, so a routine that is never resumed makes this
        // time out.
        Assert.True(FramePump.Until(_host, () => seen is not null));
        Assert.Equal("True ready", seen);
    }

    /// <summary>
    /// Adds no behaviour; it gives the coroutine a component to run on.
    /// </summary>
    sealed class RoutineRunner : Behaviour;

    [Fact]
    public void Abort_ends_the_request_at_once_announces_it_next_frame_and_stops_the_receiver()
    {
        var gate = new TaskCompletionSource();
        // Holding the body pins the request between headers and data, the state in which it is
        // aborted.
        _server.Map("/slow", _ => Reply.Whole(new byte[50_000]).HoldBodyUntil(gate.Task));
        var receiver = new RecordingReceiver();
        using var request = new WebRequest(_server.Url("/slow"), downloadHandler: receiver);
        bool announced = false;
        request.SendWebRequest().completed += _ => announced = true;
        // The two calls are the response and its length, so the abort below happens after the
        // headers have been delivered.
        Assert.True(FramePump.Until(_host, () => receiver.Calls.Count == 2), "headers did not arrive");

        request.Abort();
        Assert.Equal((true, WebRequestResult.ConnectionError, "Request aborted"), (request.isDone, request.result, request.error));
        // No frame has run since Abort: the request is already done, but its completed event has
        // not been raised.
        Assert.False(announced);
        // Lets the server send its 50,000 bytes after the abort, and the frames that follow give
        // them time to show up if they were still being delivered.
        gate.SetResult();
        FramePump.For(_host, 0.3);

        Assert.True(announced);
        Assert.Equal(["response 200", "length 50000"], receiver.Calls);
        // Checked again after those frames, as the late body must not change the result.
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
    }

    [Fact]
    public void Error_answers_never_reach_a_file_or_a_receiver_and_a_refusing_receiver_fails_the_request()
    {
        // The random name makes sure that no earlier file exists, so finding one later would mean
        // the error page had been written.
        string file = Path.Combine(Path.GetTempPath(), $"quorvel-http-{Guid.NewGuid():N}.bin");
        using var toFile = new WebRequest(_server.Url("/missing"), downloadHandler: new FileWritingDownloadHandler(file));
        var notFoundReceiver = new RecordingReceiver();
        using var toReceiver = new WebRequest(_server.Url("/missing"), downloadHandler: notFoundReceiver);
        _server.ServeContent("/ok", Numbered(5000));
        // Refuses in OnResponse, after the response has been noted, which is why one call is still
        // expected below.
        var refusing = new RecordingReceiver { Accept = _ => false };
        using var refused = new WebRequest(_server.Url("/ok"), downloadHandler: refusing);
        foreach (var r in new[] { toFile, toReceiver, refused })
            r.SendWebRequest();
        foreach (var r in new[] { toFile, toReceiver, refused })
            RunToEnd(r);
        // Further frames after all three have ended, so that a notification arriving late would
        // show in the lists.
        FramePump.For(_host, 0.2);

        Assert.Equal((WebRequestResult.ProtocolError, 404L), (toFile.result, toFile.responseCode));
        Assert.False(File.Exists(file));
        Assert.Equal(WebRequestResult.ProtocolError, toReceiver.result);
        Assert.Empty(notFoundReceiver.Calls);
        Assert.Equal(WebRequestResult.DataProcessingError, refused.result);
        // Neither the length nor any data follows a refusal.
        Assert.Equal(["response 200"], refusing.Calls);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_a_data_processing_error()
    {
        _server.ServeContent("/ok", Numbered(100));
        // The randomly named directory is never created, so the file inside it cannot be opened.
        string unwritable = Path.Combine(Path.GetTempPath(), $"quorvel-missing-{Guid.NewGuid():N}", "x.bin");
        using var request = new WebRequest(_server.Url("/ok"), downloadHandler: new FileWritingDownloadHandler(unwritable));
        request.SendWebRequest();
        RunToEnd(request);

        // The status stays 200 because the server did answer; the failure lies in storing the
        // body.
        Assert.Equal((WebRequestResult.DataProcessingError, 200L), (request.result, request.responseCode));
        Assert.False(string.IsNullOrEmpty(request.error));
    }
}
