/*
 * Runs DownloadHelper and DownloadFileHandler against a loopback HTTP server and checks the Range
 * header sent, the files left on disk, the log lines and the progress reported. A test maps a
 * reply for a path, often puts a partial temporary file in place first, starts the download and
 * pumps the host's frames with RunUntil until the routine is done; only then are the final files
 * compared. Where a state in the middle of a transfer matters, a TaskCompletionSource holds the
 * reply's body back until the test releases it. OnProgress gathers values and thread ids in
 * fields, which start empty because xUnit builds a new instance for each test case.
 */
using Quorvel.Client.Tests.boot;
using Quorvel.Engine;
using Quorvel.Tests.Loopback;

namespace Quorvel.Client.Tests.update;

public class DownloadHelperTests : DownloadTestBed
{
    /// <summary>
    /// Seeded, so the bytes are the same on every run. The tests cut this at 600 or 1000 bytes to
    /// leave a known rest, such as 500 after 1000.
    /// </summary>
    readonly byte[] _content = Content(1500);
    readonly List<double> _progress = new();
    /// <summary>
    /// A set, so callbacks from a single thread leave one id, and a callback from any other thread
    /// adds a second and fails the comparison.
    /// </summary>
    readonly HashSet<int> _callbackThreads = new();

    void OnProgress(double p)
    {
        _progress.Add(p);
        _callbackThreads.Add(Environment.CurrentManagedThreadId);
    }

    void WriteTemp(string name, byte[] bytes) => File.WriteAllBytes(InSaveDir(name), bytes);

    [Fact]
    public void A_partial_temporary_file_is_resumed_from_its_length_and_reported_against_the_whole_size()
    {
        // While the body is held, only the headers can move progress, so the first value above
        // zero must be the 1000 bytes on disk over the whole 1500.
        var body = new TaskCompletionSource();
        Server.Map("/media/intro.mp4", r => Reply.Content(_content, r).HoldBodyUntil(body.Task));
        WriteTemp("intro.temp", _content[..1000]);

        var routine = DownloadHelper.Download(Server.Url("/media/intro.mp4"), SaveDir, OnProgress);
        // Values of zero may come before the length is known, so both this wait and the later
        // check skip them.
        RunUntil(() => _progress.Any(p => p > 0), "the announced length shows in the progress");
        body.SetResult();
        RunUntil(() => routine!.IsDone, "the download ends");

        Assert.Equal("bytes=1000-", Server.Requests.Single().Header("Range"));
        Assert.Equal(1000.0 / 1500, _progress.First(p => p > 0));
        Assert.Equal(1.0, _progress[^1]);
        Assert.Equal(_content, File.ReadAllBytes(InSaveDir("intro.mp4")));
        // The temporary file has to be gone as well: finishing moves it to the final name and
        // leaves no copy.
        Assert.False(File.Exists(InSaveDir("intro.temp")));
        Assert.Equal([MainThread], _callbackThreads);
    }

    [Fact]
    public void The_receiver_counts_the_bytes_on_disk_plus_the_announced_rest()
    {
        var body = new TaskCompletionSource();
        Server.Map("/media/intro.mp4", r => Reply.Content(_content, r).HoldBodyUntil(body.Task));
        WriteTemp("intro.temp", _content[..1000]);
        // The temporary file must exist before the handler is built, because nowLength is read for
        // the Range header before anything is sent. It is 1000 here, so the server is asked for
        // the last 500 bytes.
        var handler = new DownloadFileHandler(SaveDir, "intro.mp4");
        using var request = new WebRequest(Server.Url("/media/intro.mp4"), downloadHandler: handler);
        request.SetRequestHeader("Range", "bytes=" + handler.nowLength + "-");
        request.SendWebRequest();

        // sumLength stays 0 until the reply's headers arrive, then becomes 1000 on disk + 500
        // announced = 1500, while nowLength has not moved because the body is still held.
        RunUntil(() => handler.sumLength != 0, "the length is announced");
        Assert.Equal((1500UL, 1000UL, 1000.0 / 1500, false), (handler.sumLength, handler.nowLength, handler.downloadProgress, handler.IsDone));
        body.SetResult();
        RunUntil(() => request.isDone, "the request ends");
        Assert.Equal((1500UL, 1.0, true), (handler.nowLength, handler.downloadProgress, handler.IsDone));
    }

    [Fact]
    public void A_second_download_of_the_same_url_joins_the_first_without_a_second_request()
    {
        Server.ServeContent("/files/README", _content);
        var secondCallback = new List<double>();

        var first = DownloadHelper.Download(Server.Url("/files/README"), SaveDir, OnProgress);
        // No frame is pumped between the two calls, so the second one meets a download that is
        // still under way.
        var second = DownloadHelper.Download(Server.Url("/files/README"), SaveDir, secondCallback.Add);
        Assert.NotNull(first);
        Assert.Same(first, second);
        RunUntil(() => first!.IsDone, "the download ends");
        // A finished successful download is still remembered by its URL: the same routine comes
        // back and no request is made. A failed one is replaced by a new routine, as the dropped
        // connection test shows.
        var afterwards = DownloadHelper.Download(Server.Url("/files/README"), SaveDir, secondCallback.Add);

        Assert.Same(first, afterwards);
        Assert.Single(Server.Requests);
        // Joining does not attach the new callback; progress goes to the callback of the call that
        // started the download.
        Assert.Empty(secondCallback);
        Assert.Equal(_content, File.ReadAllBytes(InSaveDir("README")));
    }

    [Fact]
    public void A_connection_dropped_half_way_keeps_what_arrived_and_the_next_download_completes_the_file()
    {
        var content = Content(100_000);
        int served = 0;
        // The count is raised with Interlocked because the reply may be built on a server thread.
        // The first request is cut after 40,000 bytes and later ones are served in full from the
        // offset they ask for.
        Server.Map("/big.bin", r => Interlocked.Increment(ref served) == 1
            ? Reply.Content(content, r).DropAfter(40_000)
            : Reply.Content(content, r));
        using var log = new LogRecorder();

        var broken = DownloadHelper.Download(Server.Url("/big.bin"), SaveDir, OnProgress);
        RunUntil(() => broken!.IsDone, "the broken download ends");
        // The length kept here is the offset of the next request, so a byte lost or added at this
        // point would shift the rest of the file.
        Assert.Equal(content[..40_000], File.ReadAllBytes(InSaveDir("big.temp")));
        Assert.False(File.Exists(InSaveDir("big.bin")));
        Assert.Contains(log.Errors, e => e.Contains("big.bin download failed (ConnectionError"));

        var resumed = DownloadHelper.Download(Server.Url("/big.bin"), SaveDir, OnProgress);
        Assert.NotSame(broken, resumed);
        RunUntil(() => resumed!.IsDone, "the resumed download ends");
        // A download with no temporary file still sends a range, starting at 0.
        Assert.Equal(["bytes=0-", "bytes=40000-"], Server.Requests.Select(r => r.Header("Range")));
        Assert.Equal(content, File.ReadAllBytes(InSaveDir("big.bin")));
        Assert.Equal(1.0, _progress[^1]);
    }

    [Fact]
    public void A_server_that_ignores_the_range_starts_the_temporary_file_afresh()
    {
        Server.Map("/clip.bin", _ => Reply.Whole(_content));
        // The other seed makes kept bytes visible. Had the reply been appended, the file would
        // hold 700 + 1500 = 2200 bytes instead of 1500.
        WriteTemp("clip.temp", Content(700, seed: 99)); // bytes of some other version of the file

        var routine = DownloadHelper.Download(Server.Url("/clip.bin"), SaveDir, OnProgress);
        RunUntil(() => routine!.IsDone, "the download ends");

        Assert.Equal("bytes=700-", Server.Requests.Single().Header("Range"));
        Assert.Equal(_content, File.ReadAllBytes(InSaveDir("clip.bin")));
        Assert.Equal(1.0, _progress[^1]);
    }

    /// <summary>
    /// The first text is also the key of the switch in the test. A key that matches no arm falls to
    /// the default reply, so a renamed row must be renamed there too.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "range starting elsewhere", "asked for bytes from 1000 but the server sent range 'bytes 500-1499/1500'" },
        { "nothing past the end", "has nothing past byte 1500 (HTTP 416); the temporary file" },
        { "not found", "download failed (ProtocolError, HTTP 404)" },
        { "server error", "download failed (ProtocolError, HTTP 503)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_answer_fails_the_download_keeps_the_temporary_file_and_moves_nothing_into_place(string refusal, string logged)
    {
        // With all 1500 bytes on disk the request starts at byte 1500, which is past the end, so
        // the ordinary ranged reply becomes a 416. The other rows hold 1000 bytes and would
        // otherwise be resumable.
        var onDisk = refusal == "nothing past the end" ? _content : _content[..1000];
        WriteTemp("clip.temp", onDisk);
        Server.Map("/clip.bin", r => refusal switch
        {
            "range starting elsewhere" => Reply.PartialLabelled(_content, 500, 500),
            "not found" => Reply.WithStatus(404, "Not Found", "no such file"),
            "server error" => Reply.WithStatus(503, "Service Unavailable", "try later"),
            _ => Reply.Content(_content, r),
        });
        using var log = new LogRecorder();

        var routine = DownloadHelper.Download(Server.Url("/clip.bin"), SaveDir, OnProgress);
        RunUntil(() => routine!.IsDone, "the download ends");

        Assert.Contains(log.Errors, e => e.Contains(logged));
        Assert.Equal(onDisk, File.ReadAllBytes(InSaveDir("clip.temp")));
        Assert.False(File.Exists(InSaveDir("clip.bin")));
        // Holds even for the 416 row, where the temporary file already has the full length:
        // completion is not reported for a file that was not moved into place.
        Assert.DoesNotContain(1.0, _progress);
    }

    [Fact]
    public void StopDownload_aborts_every_download_keeps_the_temporary_files_and_a_later_download_resumes()
    {
        var body = new TaskCompletionSource();
        Server.Map("/a.bin", r => Reply.Content(_content, r).HoldBodyUntil(body.Task));
        Server.Map("/b.bin", r => Reply.Content(_content, r).HoldBodyUntil(body.Task));
        WriteTemp("a.temp", _content[..1000]);
        var a = DownloadHelper.Download(Server.Url("/a.bin"), SaveDir, OnProgress);
        var b = DownloadHelper.Download(Server.Url("/b.bin"), SaveDir, OnProgress);
        // Stopping earlier could hit a download whose request has not left yet, and the abort of a
        // running transfer would go untested.
        RunUntil(() => Server.Requests.Count == 2, "both requests reach the server");

        DownloadHelper.StopDownload();
        // Checked without pumping a frame, so StopDownload itself must leave both routines done.
        Assert.True(a!.IsDone && b!.IsDone);
        int callbacksAtStop = _progress.Count;
        // The bodies are released only after the stop, and frames then run for a while, so a late
        // callback or a late move into place would have its chance to show.
        body.SetResult();
        FramePump.For(Host, 0.3);

        Assert.Equal(callbacksAtStop, _progress.Count);
        Assert.Equal(_content[..1000], File.ReadAllBytes(InSaveDir("a.temp")));
        Assert.False(File.Exists(InSaveDir("a.bin")) || File.Exists(InSaveDir("b.bin")));

        Server.ServeContent("/a.bin", _content);
        var again = DownloadHelper.Download(Server.Url("/a.bin"), SaveDir, OnProgress);
        // Stopping also forgets the routines, otherwise the finished one would be handed back and
        // nothing would be fetched.
        Assert.NotSame(a, again);
        RunUntil(() => again!.IsDone, "the new download ends");
        // The aborted request is listed for this path too, so the last one is the resumed
        // download.
        Assert.Equal("bytes=1000-", Server.RequestsFor("/a.bin").Last().Header("Range"));
        Assert.Equal(_content, File.ReadAllBytes(InSaveDir("a.bin")));
    }

    /// <summary>
    /// Only the last extension gives way to the postfix, so pack.tar.gz becomes pack.tar.temp.
    /// </summary>
    [Theory]
    [InlineData("intro.mp4", "intro.temp")]
    [InlineData("README", "README.temp")]   // no extension: the postfix is added
    [InlineData("pack.tar.gz", "pack.tar.temp")]
    [InlineData("clip.temp", "clip.temp")]  // its own temporary file
    public void A_download_resumes_through_the_temporary_name_of_its_url_and_lands_under_the_url_name(string name, string tempName)
    {
        Server.ServeContent("/d/" + name, _content);
        WriteTemp(tempName, _content[..600]);

        var routine = DownloadHelper.Download(Server.Url("/d/" + name), SaveDir, OnProgress);
        RunUntil(() => routine!.IsDone, "the download ends");

        Assert.Equal("bytes=600-", Server.Requests.Single().Header("Range"));
        Assert.Equal(_content, File.ReadAllBytes(InSaveDir(name)));
        // The whole directory is listed, so a leftover temporary file fails the row. For clip.temp
        // both names are the same, and clearing up must not remove the result.
        Assert.Equal([name], Directory.GetFiles(SaveDir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The names are empty, a dot, two dots, or hold a separator once percent-decoded: %2e is a
    /// dot, %2F a slash and %5C a backslash.
    /// </summary>
    [Theory]
    [InlineData("/d/")]
    [InlineData("/d/..")]
    [InlineData("/d/%2e%2e")]
    [InlineData("/d/..%2Fescape.bin")]
    [InlineData("/d/sub%2Fescape.bin")]
    [InlineData("/d/sub%5Cescape.bin")]
    [InlineData("/d/.")]
    public void A_url_whose_file_name_could_leave_the_save_directory_is_not_downloaded(string path)
    {
        // This folder does not exist yet, so the check below shows that a refused URL does not
        // even create it.
        var saveDir = InSaveDir("inner");
        using var log = new LogRecorder();

        var routine = DownloadHelper.Download($"http://127.0.0.1:{Server.Port}{path}", saveDir, OnProgress);
        // Gives a request that was wrongly started time to reach the server before its absence is
        // asserted.
        FramePump.For(Host, 0.1);

        Assert.Null(routine);
        Assert.Contains(log.Errors, e => e.Contains("does not end in a file name that can be saved"));
        Assert.Empty(Server.Requests);
        Assert.False(Directory.Exists(saveDir));
        // The handler refuses such names by itself too, given the last segment still encoded, such
        // as "..%2Fescape.bin", or empty for "/d/".
        Assert.Throws<ArgumentException>(() => new DownloadFileHandler(saveDir, path[(path.LastIndexOf('/') + 1)..]));
    }
}
