/*
 * Runs the early version request and the later check against an HTTP listener on the loopback
 * address. Serve answers on a background task and notes what was asked in _asked, which the tests
 * read through Asked to count requests. A typical test calls VersionPrefetch.Start, lets the boot
 * steps settle the local version, then builds the request URL and hands it to Updater.CheckUpdate
 * or VersionPrefetch.Take. That order matters, because the URL depends on the settled version. The
 * configuration, preferences and pending request are static, so they outlast a single call.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Tests.Update;

namespace Quorvel.Client.Tests.boot;

/// <summary>The version request sent before the window opens, and the version check taking it or sending its own.</summary>
public sealed class VersionPrefetchTests : IDisposable
{
    readonly UpdaterWorld _world = new();
    readonly HttpListener _service = new();
    /// <summary>
    /// Filled by the Serve task and read by the test thread, hence the lock on it wherever it is
    /// touched.
    /// </summary>
    readonly List<string> _asked = [];
    readonly string _root;

    public VersionPrefetchTests()
    {
        int port = FreePort();
        _root = $"http://127.0.0.1:{port}/";
        _service.Prefixes.Add(_root);
        _service.Start();
        // Must follow Start: the loop in Serve runs while the listener is listening and would
        // otherwise end at once.
        _ = Task.Run(Serve);
        GameConfig.versionRequestUrl = _root + "api/ver/get2";
    }

    public void Dispose()
    {
        // The pending request is held statically, so it is dropped before its service closes and
        // cannot be taken by a later test.
        VersionPrefetch.Drop();
        _service.Close();
        _world.Dispose();
    }

    // Answers every request with a version record one sub-version above the built-in one.
    async Task Serve()
    {
        while (_service.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Closing or stopping the listener makes this wait throw, which is how the loop
                // ends.
                context = await _service.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            // Noted before the answer is sent, so once a client has its answer the request is sure
            // to be counted.
            lock (_asked)
                _asked.Add(context.Request.Url!.PathAndQuery);
            // Same main version with a higher sub-version, which the check is expected to report
            // as UpdateFlag.Resource. A different main version would not fit those assertions.
            var record = new GameConfig.VersionInfo(GameConfig.version.MainVersion, GameConfig.version.SubVersion + 1);
            // The record is serialised on its own first and then embedded as a string, the escaped
            // form the client parses.
            var answer = JsonSerializer.Serialize(new { code = 0, data = new { ver = new { @default = VersionServiceJson.Serialize(record) } } });
            var body = Encoding.UTF8.GetBytes(answer);
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The probe is stopped before returning because
    /// the HTTP listener has to bind that same port.
    /// </summary>
    static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    string[] Asked()
    {
        // Returns a copy taken under the lock, so assertions can enumerate it while Serve adds
        // more.
        lock (_asked)
            return [.. _asked];
    }

    // What the boot does before the check: the preferences, then the local version.
    static void ReconcileAsTheBootDoes()
    {
        PrefsHelper.Load();
        Updater.FetchLocalVersion();
    }

    [Fact]
    public void The_check_takes_the_early_request_and_acts_on_its_answer_without_asking_again()
    {
        VersionPrefetch.Start();
        // Waiting for the arrival fixes the count at one before the check runs, so a second
        // request from the check would show up below.
        _world.StepUntil(() => Asked().Length == 1, "the early request reached the service");
        ReconcileAsTheBootDoes();

        _world.RunToEnd(Updater.CheckUpdate(GameConfig.MakeVersionRequestUrl(), _world.Progress));

        Assert.Single(Asked());
        Assert.Equal(UpdateFlag.Resource, Updater.flag_);
        Assert.Equal(GameConfig.version.SubVersion + 1, Updater._newVersion!.SubVersion);
        Assert.Contains(_world.Lines, l => l.StartsWith("Updater.CheckUpdate: " + GameConfig.versionRequestUrl + "?ver=" + GameConfig.version.GetVersion() + "&"));
    }

    [Theory]
    [InlineData(null)]         // a first launch: no preferences yet
    [InlineData(1001130)]      // a resource update installed earlier: newer, same main version
    [InlineData(1001000)]      // older than the built-in version
    [InlineData(1011200)]      // another main version
    [InlineData(-1)]           // a damaged preferences file
    public void The_early_request_asks_for_the_version_the_boot_settles_on(int? stored)
    {
        // The stored value selects the file's state: null writes nothing, -1 writes broken JSON,
        // and other numbers are stored as a version code, such as 1001130 for main 100 and sub
        // 1130.
        var file = Path.Combine(_world.Data, "preferences");
        if (stored == -1)
            File.WriteAllText(file, "{ not json");
        else if (stored is { } code)
            _world.StoreVersion(code);
        // The reset comes after the file is written, so that Start works from the file and not
        // from values loaded earlier.
        PrefsHelper.ResetForTests();

        VersionPrefetch.Start();
        ReconcileAsTheBootDoes();

        // Take hands over the request only if it asked the same question, so a non-null result
        // proves that Start predicted the version the boot arrived at.
        Assert.NotNull(VersionPrefetch.Take(GameConfig.MakeVersionRequestUrl()));
    }

    [Fact]
    public void An_early_request_that_asked_something_else_is_dropped_and_the_check_sends_its_own()
    {
        VersionPrefetch.Start();
        _world.StepUntil(() => Asked().Length == 1, "the early request reached the service");
        ReconcileAsTheBootDoes();
        // Changed after the early request has gone out, so the URL built next carries an extra
        // channel parameter and the two questions differ.
        GameConfig.channel = "beta";
        var url = GameConfig.MakeVersionRequestUrl();

        _world.RunToEnd(Updater.CheckUpdate(url, _world.Progress));

        // The first entry is the early request and the second the check's own, which alone carries
        // the channel.
        Assert.Equal(2, Asked().Length);
        Assert.EndsWith("&channel=beta", Asked()[1]);
        Assert.Contains("Updater.CheckUpdate: " + url + " current:" + GameConfig.version.GetVersion(), _world.Lines);
        Assert.Equal(UpdateFlag.Resource, Updater.flag_);
        Assert.Null(VersionPrefetch.Take(url));
    }

    [Fact]
    public void A_failed_early_request_fails_the_check_as_its_own_would()
    {
        // With the listener stopped the early request cannot succeed; the check must then log the
        // failure and leave no flag and no new version.
        _service.Stop();
        VersionPrefetch.Start();
        ReconcileAsTheBootDoes();

        _world.RunToEnd(Updater.CheckUpdate(GameConfig.MakeVersionRequestUrl(), _world.Progress));

        Assert.Contains(_world.Lines, l => l.StartsWith("Updater.CheckUpdate failed. "));
        Assert.Equal(UpdateFlag.None, Updater.flag_);
        Assert.Null(Updater._newVersion);
    }

    [Fact]
    public void Nothing_goes_out_early_without_a_version_service_or_before_the_iphone_players_network_probe()
    {
        GameConfig.versionRequestUrl = "";
        VersionPrefetch.Start();
        Assert.Null(VersionPrefetch.Take(GameConfig.MakeVersionRequestUrl()));

        var device = DeviceProfile.IPhone();
        device.PersistentDataPath = _world.Data;
        // Creating this host makes it the current one, so the finally block has to make the
        // world's host current again before Dispose runs.
        using var iphone = EngineHost.CreateHeadless(device);
        try
        {
            GameConfig.versionRequestUrl = _root + "api/ver/get2";
            VersionPrefetch.Start();
            Assert.Null(VersionPrefetch.Take(GameConfig.MakeVersionRequestUrl()));

            // On the iPhone profile, Start sends nothing until this preference is 1; the same call
            // returned no request just above.
            PrefsHelper.SetInt("ReqNet", 1);
            PrefsHelper.Save();
            VersionPrefetch.Start();
            Assert.NotNull(VersionPrefetch.Take(GameConfig.MakeVersionRequestUrl()));
        }
        finally
        {
            _world.Host.MakeCurrent();
        }
    }

    /// <summary>
    /// The time value is ignored wherever the parameter stands and whatever its length: 100 matches
    /// 20000. The name must match whole, so uptime=1 and uptime=2 remain different questions, as do
    /// a changed host, a changed version or an added channel.
    /// </summary>
    [Theory]
    [InlineData("https://v/api?ver=1.0.1&udid=u&os=android&time=100&appid=a", "https://v/api?ver=1.0.1&udid=u&os=android&time=101&appid=a", true)]
    [InlineData("https://v/api?ver=1.0.1&udid=u&os=android&time=100&appid=a", "https://v/api?ver=1.0.2&udid=u&os=android&time=100&appid=a", false)]
    [InlineData("https://v/api?ver=1.0.1&time=100&appid=a", "https://v/api?ver=1.0.1&time=100&appid=a&channel=x", false)]
    [InlineData("https://v/api?ver=1.0.1&time=100", "https://w/api?ver=1.0.1&time=100", false)]
    [InlineData("https://v/api?ver=1.0.1&time=100", "https://v/api?ver=1.0.1&time=20000", true)]
    [InlineData("https://v/api?time=1&ver=1.0.1", "https://v/api?time=2&ver=1.0.1", true)]
    [InlineData("https://v/api?ver=1.0.1&uptime=1", "https://v/api?ver=1.0.1&uptime=2", false)]
    public void Two_requests_ask_the_same_when_only_their_time_stamps_differ(string a, string b, bool same)
    {
        Assert.Equal(same, VersionPrefetch.SameQuestion(a, b));
    }
}
