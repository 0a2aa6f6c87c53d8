using Quorvel.Tests.Loopback;

namespace Quorvel.Engine.Tests.Networking;

public class FileDownloadClientTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LoopbackHttpServer _server = new();
    readonly FileDownloadClient _client = new();
    readonly string _dir = Directory.CreateTempSubdirectory("quorvel-client-").FullName;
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

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    string Target => Path.Combine(_dir, "target.bin");

    void RunToCompletion() => Assert.True(FramePump.Until(_host, () => _completed), "the download did not complete in time");

    [Fact]
    public void A_download_overwrites_the_file_reports_rising_percentages_up_to_100_and_completes_without_error()
    {
        var content = new byte[3 << 20];
        new Random(7).NextBytes(content);
        _server.ServeContent("/big.bin", content);
        File.WriteAllText(Target, "an older, longer file that must not survive the download ...");
        _client.DownloadFileAsync(_server.Url("/big.bin"), Target);
        Assert.True(_client.IsBusy);
        RunToCompletion();

        Assert.Null(_error);
        Assert.False(_client.IsBusy);
        Assert.Equal(content, File.ReadAllBytes(Target));
        Assert.Equal(100, _percents[^1]);
        Assert.Equal(_percents.Order(), _percents);
        Assert.Equal([_mainThread], _threads);
    }

    [Fact]
    public void An_error_status_completes_with_its_code_and_leaves_the_file_alone()
    {
        File.WriteAllText(Target, "kept");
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
        _server.Map("/held.bin", _ => Reply.Whole(new byte[1000]).HoldBodyUntil(gate.Task));
        _client.DownloadFileAsync(_server.Url("/held.bin"), Target);
        FramePump.For(_host, 0.2);
        _client.CancelAsync();
        Assert.False(_completed);
        RunToCompletion();
        gate.SetResult();

        Assert.IsType<OperationCanceledException>(_error);
        _completed = false;
        _server.ServeContent("/small.bin", [1, 2, 3]);
        _client.DownloadFileAsync(_server.Url("/small.bin"), Target);
        RunToCompletion();
        Assert.Null(_error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Target));
    }
}
