/*
 * Checks how WebDownloader reports a transfer: throttled progress, one completion callback with
 * its result, and the state left in its properties. The constructor wires both callbacks to lists
 * and records the thread they run on. Tests then start a transfer to Target and pump frames until
 * Downloading turns false, and read the lists and files after that.
 */
using Quorvel.Engine;
using Quorvel.Tests.Loopback;

namespace Quorvel.Client.Tests.update;

/// <summary>The WebDownloader over the engine's file client.</summary>
public class DownloaderTests : DownloadTestBed
{
    readonly List<int> _progressCalls = new();
    readonly List<bool> _completeCalls = new();
    readonly HashSet<int> _threads = new();
    readonly WebDownloader _downloader;

    public DownloaderTests()
    {
        _downloader = new WebDownloader(
            p => { _progressCalls.Add(p); _threads.Add(Environment.CurrentManagedThreadId); },
            ok => { _completeCalls.Add(ok); _threads.Add(Environment.CurrentManagedThreadId); });
    }

    string Target => InSaveDir("entry.bin.temp");

    void RunToEnd() => RunUntil(() => !_downloader.Downloading, "the transfer ends");

    [Fact]
    public void Progress_is_called_back_only_after_moving_by_notifyDelta_points()
    {
        // Traced from 0 with a step of 5: 3 and 4 are too close, 9 is reported and becomes
        // lastProgress, 10 is only 1 further, and 14 is exactly 5 further, which is enough.
        _downloader.notifyDelta = 5;
        foreach (var percent in new[] { 3, 4, 9, 10, 14 })
            _downloader.OnProgressChanged(percent);

        Assert.Equal([9, 14], _progressCalls);
        Assert.Equal((14, 14), (_downloader.Progress, _downloader.lastProgress));
    }

    [Fact]
    public void A_transfer_fills_the_file_and_reports_progress_and_success_on_the_main_thread()
    {
        var content = Content(2 << 20);
        Server.ServeContent("/bundle/a.123", content);
        Assert.Equal(10, _downloader.notifyDelta);

        _downloader.Download(Server.Url("/bundle/a.123"), Target);
        Assert.Equal((true, false), (_downloader.Downloading, _downloader.Finish));
        RunToEnd();

        Assert.Equal((true, 100), (_downloader.Finish, _downloader.Progress));
        Assert.Null(_downloader.ExceptionError);
        Assert.Equal([true], _completeCalls);
        Assert.Equal(100, _progressCalls[^1]);
        // Compares each reported value with the one after it; 10 is the default notifyDelta
        // asserted above.
        Assert.All(_progressCalls.Zip(_progressCalls.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 10));
        Assert.Equal(content, File.ReadAllBytes(Target));
        Assert.Equal([MainThread], _threads);
        // Unlike DownloadHelper, this transfer asks for the whole file and sends no range.
        Assert.Null(Server.Requests.Single().Header("Range"));
    }

    [Fact]
    public void A_failed_transfer_calls_back_false_and_the_downloader_is_reused_for_the_next_one()
    {
        _downloader.Download(Server.Url("/bundle/missing.1"), Target);
        RunToEnd();

        Assert.Equal([false], _completeCalls);
        Assert.False(_downloader.Finish);
        Assert.Equal(404, Assert.IsType<WebRequestException>(_downloader.ExceptionError).ResponseCode);
        Assert.False(File.Exists(Target));

        Server.ServeContent("/bundle/b.7", [7, 7, 7]);
        // The same instance runs again, so the error of the first transfer must be cleared, while
        // the test's own list keeps both results.
        _downloader.Download(Server.Url("/bundle/b.7"), Target);
        RunToEnd();
        Assert.Equal([false, true], _completeCalls);
        Assert.True(_downloader.Finish);
        Assert.Null(_downloader.ExceptionError);
    }

    [Fact]
    public void Cancel_ends_the_transfer_as_a_failure()
    {
        var body = new TaskCompletionSource();
        Server.Map("/bundle/slow.9", _ => Reply.Whole(new byte[10_000]).HoldBodyUntil(body.Task));
        _downloader.Download(Server.Url("/bundle/slow.9"), Target);
        RunUntil(() => Server.Requests.Count == 1, "the request reaches the server");

        _downloader.Cancel();
        RunToEnd();
        // Released only after the transfer has ended, so the end can come from Cancel and not from
        // a finished body.
        body.SetResult();

        Assert.Equal([false], _completeCalls);
        Assert.IsType<OperationCanceledException>(_downloader.ExceptionError);
        Assert.False(_downloader.Finish);
    }
}
