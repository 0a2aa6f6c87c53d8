/*
 * Drives the Lua module game.decor_download against a local HTTP server and checks requests,
 * callbacks and the file on disk. The constructor registers one pack, points Updater at the server
 * and loads the module; the Ensure snippet then starts a download whose progress goes to the Lua
 * global trace and whose end is printed as a "done" line. The transfer advances while frames are
 * pumped, so tests wait with FramePump. Tests that interrupt a transfer hold the reply's body
 * behind a gate.
 */
using Quorvel.Client.Tests.script;
using Quorvel.Engine;
using Quorvel.Tests.Loopback;

namespace Quorvel.Client.Tests.update;

/// <summary>
/// The sample game's decor download as the shop drives it from Lua (game.decor_download over DownloadStrategy),
/// against a loopback content server holding the one pack of the "decor" category.
/// </summary>
public sealed class DeferredDownloadScriptTests : IDisposable
{
    /// <summary>
    /// Static, so the bytes exist before the instance field _decor takes their checksum and size.
    /// </summary>
    static readonly byte[] DecorBytes = Content(250_000);

    readonly ScriptTestBed _bed = new();
    readonly LoopbackHttpServer _server = new();
    readonly XManifest.Pack _decor = new()
    {
        name = "decor", checksum = System.IO.Hashing.Crc32.HashToUInt32(DecorBytes), size = (uint)DecorBytes.Length,
        location = XManifest.Location.Data, packageType = XManifest.PackageType.Package1,
        files = ["decor/plant.png"],
    };

    public DeferredDownloadScriptTests()
    {
        // The module is handed to the bed before the boot and required last, once the pack and the
        // server address are in place. The request path ends in the pack's name and checksum, so
        // BundleUrl is built from the same _decor that goes into the manifest.
        var module = Path.Combine(ScriptTestBed.RepoRoot(), "content", "scripts", "game", "decor_download.lua");
        _bed.Module("game.decor_download", File.ReadAllText(module)).Module("main", "").BootFromLoader();
        XManifest.Instance.Add(_decor);
        Updater._newVersion = new GameConfig.VersionInfo { ResRoot = _server.Url("/") };
        BundleUrl = "/" + XManifest.GetPlatformFolder() + "/bundle/decor." + _decor.checksum;
        _bed.Run("decor = require 'game.decor_download' trace = {}");
    }

    string BundleUrl { get; }

    string DecorPath => Path.Combine(Application.persistentDataPath, "bundle", "decor");

    public void Dispose()
    {
        // DownloadStrategy, Updater and CoroutineHelper keep static state that would outlive the
        // bed, so it is cleared for the next test. The server goes last, after the code that talks
        // to it.
        DownloadStrategy.ResetForTests();
        Updater.ResetForTests();
        CoroutineHelper.Destroy();
        _bed.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Progress is kept as fraction/total, such as 0.5/250000. The done line holds four values
    /// split by tabs: the word, the result, whether the category is present and whether a download
    /// still runs.
    /// </summary>
    const string Ensure = """
        decor.ensure('decor',
          function(p, total) trace[#trace + 1] = string.format('%.1f/%d', p, total) end,
          function(ok) print('done', ok, decor.is_present('decor'), decor.is_downloading()) end)
        """;

    void StepUntilPrinted(string line) =>
        Assert.True(FramePump.Until(_bed.Host, () => _bed.Printed.Contains(line)), "not printed: " + line);

    List<string> Trace() => _bed.Run("print(table.concat(trace, ' '))").Single().Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    [Fact]
    public void A_script_fetches_the_category_sees_its_progress_and_then_finds_it_present()
    {
        _server.ServeContent(BundleUrl, DecorBytes);
        Assert.Equal(["false\tdecor/plant"], _bed.Run("print(decor.is_present('decor'), decor.asset('plant'))"));

        _bed.Run(Ensure);
        Assert.Equal(["true\tfalse"], _bed.Run("print(decor.is_downloading(), decor.waiting_for_wifi())"));
        StepUntilPrinted("done\ttrue\ttrue\tfalse");

        var trace = Trace();
        Assert.Equal("0.0/250000", trace[0]);
        Assert.Equal("1.0/250000", trace[^1]);
        // Three or more notices mean at least one between the opening 0.0 and the closing 1.0.
        Assert.True(trace.Count >= 3, string.Join(' ', trace));
        Assert.Equal(DecorBytes, File.ReadAllBytes(DecorPath));
        Assert.Equal(1, PrefsHelper.GetInt("Strategy", 0));

        // Present now: a second ensure answers at once, without a request.
        Assert.Equal(["done\ttrue\ttrue\tfalse"], _bed.Run(Ensure));
        Assert.Single(_server.RequestsFor(BundleUrl));
    }

    [Fact]
    public void A_script_stops_the_download_and_no_callback_follows_until_it_starts_again()
    {
        var gate = new TaskCompletionSource();
        // The gate holds back the body, so stop comes when the request is out but the transfer
        // cannot have finished. Opening it afterwards gives a surviving transfer the chance to
        // write or call back during the half second that follows.
        _server.Map(BundleUrl, _ => Reply.Whole(DecorBytes).HoldBodyUntil(gate.Task));
        _bed.Run(Ensure);
        Assert.True(FramePump.Until(_bed.Host, () => _server.RequestsFor(BundleUrl).Any()));
        _bed.Host.Step(5);

        Assert.Equal(["false"], _bed.Run("decor.stop() print(decor.is_downloading())"));
        gate.SetResult();
        FramePump.For(_bed.Host, 0.5);
        Assert.DoesNotContain(_bed.Printed, l => l.StartsWith("done", StringComparison.Ordinal));
        Assert.False(File.Exists(DecorPath));
        Assert.Equal(["0.0/250000"], Trace());

        _server.ServeContent(BundleUrl, DecorBytes);
        _bed.Run(Ensure);
        StepUntilPrinted("done\ttrue\ttrue\tfalse");
        Assert.Equal(DecorBytes, File.ReadAllBytes(DecorPath));
    }

    [Fact]
    public void A_restart_of_the_game_ends_the_transfer_so_nothing_writes_behind_the_next_run()
    {
        var gate = new TaskCompletionSource();
        _server.Map(BundleUrl, _ => Reply.Whole(DecorBytes).HoldBodyUntil(gate.Task));
        _bed.Run(Ensure);
        Assert.True(FramePump.Until(_bed.Host, () => _server.RequestsFor(BundleUrl).Any()));
        _bed.Host.Step(5);

        // Cleanup comes before the gate opens, so bytes in the .temp file would have to come from
        // a transfer that outlived it.
        Game.Cleanup();
        gate.SetResult();
        FramePump.For(_bed.Host, 0.5);

        Assert.False(DownloadStrategy.IsDownloading);
        var written = LengthOrZero(DecorPath + ".temp");
        Assert.True(written == 0, $"{written} bytes written after the restart");
    }

    // The cancelled transfer may delete its partial file while the test looks at it: gone counts as nothing written.
    static long LengthOrZero(string path)
    {
        // Reading Length once and catching the exception leaves no gap between a check that the
        // file exists and its measurement.
        try { return new FileInfo(path).Length; }
        catch (FileNotFoundException) { return 0; }
    }

    [Fact]
    public void On_a_carrier_network_the_script_sees_the_wait_and_forcing_lets_it_through()
    {
        _server.ServeContent(BundleUrl, DecorBytes);
        // Set before ensure, so the download starts out waiting: 30 frames pass without a request
        // until force(true) lets the same call finish.
        Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        _bed.Run(Ensure);
        _bed.Host.Step(30);

        Assert.Equal(["true"], _bed.Run("print(decor.waiting_for_wifi())"));
        Assert.Empty(_server.RequestsFor(BundleUrl));

        _bed.Run("decor.force(true)");
        StepUntilPrinted("done\ttrue\ttrue\tfalse");
    }

    [Theory]
    [InlineData("decor.ensure('garden')", "no package category garden")]
    [InlineData("decor.ensure(4)", "no package category 4")]
    public void An_unknown_category_is_a_script_error(string lua, string message)
    {
        // The category may be given as a string or a number; either way the Lua error leaves Run
        // as a LuaScriptException that names it.
        var error = Assert.Throws<Quorvel.Lua.LuaScriptException>(() => _bed.Run(lua));
        Assert.Contains(message, error.LuaMessage);
    }

    [Fact]
    public void A_failing_progress_callback_is_logged_and_the_download_goes_on()
    {
        _server.ServeContent(BundleUrl, DecorBytes);
        _bed.Run("decor.ensure('decor', function() error('broken bar') end, function(ok) print('done', ok) end)");
        StepUntilPrinted("done\ttrue");

        Assert.Contains(_bed.Errors, l => l.StartsWith("DownloadStrategy: the progress callback failed:", StringComparison.Ordinal) && l.Contains("broken bar"));
        Assert.Equal(DecorBytes, File.ReadAllBytes(DecorPath));
    }

    static byte[] Content(int length)
    {
        var bytes = new byte[length];
        // The fixed seed repeats the same bytes, and with them the same checksum and request path,
        // from run to run.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
