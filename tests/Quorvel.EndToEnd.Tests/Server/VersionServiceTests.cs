/*
 * Checks the version service's HTTP answers against the version.json of a temporary tree. Each
 * test starts an in-process server, sends the client's query and unwraps the answer in two steps,
 * because every version record is JSON text held in a string. The tests cover channel choice, the
 * record's full set of keys, edits to the file while the server runs, and what the request log may
 * contain. xUnit builds a new instance per case, so rewriting version.json in one test does not
 * affect another.
 */
using System.Text;
using System.Text.Json;

namespace Quorvel.EndToEnd.Tests.Server;

public sealed class VersionServiceTests : IDisposable
{
    // The query the client sends, minus the channel.
    private const string ClientQuery = "/api/ver/get2?ver=1.0.1125&udid=FakeUdidForVersionCheck&os=android&time=1766448000&appid=3a9f27b1d04e6c8b";

    private readonly ServedTree _tree = ServedTree.Create();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// Query suffix, expected record names in order, then the SubVersion and channel name the
    /// client ends up with. An unknown channel gets the default answer, and so does the escaped
    /// path "..%2Fbeta", although it ends in a real channel's name.
    /// </summary>
    public static TheoryData<string, string[], int, string> ChannelCases => new()
    {
        { "", ["default"], 1126, "official" },
        { "&channel=beta", ["default", "beta"], 1200, "beta-testers" },
        { "&channel=nosuch", ["default"], 1126, "official" },
        { "&channel=..%2Fbeta", ["default"], 1126, "official" },
        { "&channel=default", ["default"], 1126, "official" },
    };

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public async Task Answers_the_named_channel_with_the_default_beside_it(string channelQuery, string[] versionKeys, int subVersion, string channelName)
    {
        await using var server = await Servers.StartAsync(_tree);
        using var client = Servers.Client();

        using var response = await client.GetAsync(new Uri(server.BaseAddress, ClientQuery + channelQuery));

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(0, answer.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(JsonValueKind.String, answer.RootElement.GetProperty("message").ValueKind);
        var data = answer.RootElement.GetProperty("data");
        var ver = data.GetProperty("ver");
        // Order counts here: "default" comes first, and a named channel's record follows only if
        // there is one.
        Assert.Equal(versionKeys, ver.EnumerateObject().Select(p => p.Name));

        // As the client reads it: its channel's entry, else "default".
        var channel = channelQuery.Split('=').ElementAtOrDefault(1) ?? "";
        // For "&channel=beta" the split yields "beta". An empty suffix yields "", and "..%2Fbeta"
        // stays escaped; neither is a record name, so both fall back to "default".
        var text = (ver.TryGetProperty(channel, out var own) ? own : ver.GetProperty("default")).GetString()!;
        using var record = JsonDocument.Parse(text);
        Assert.Equal(100, record.RootElement.GetProperty("MainVersion").GetInt32());
        Assert.Equal(subVersion, record.RootElement.GetProperty("SubVersion").GetInt32());

        // Unlike "ver", this is the single chosen channel entry, not a map of channels.
        Assert.Equal(channelName, data.GetProperty("channel").GetProperty("cname").GetString());
        Assert.Equal("android", data.GetProperty("platform").GetProperty("pname").GetString());
        Assert.Equal("qa", data.GetProperty("client").GetProperty("profile").GetString());
        Assert.Equal("en-US", data.GetProperty("locale").GetString());
    }

    [Fact]
    public async Task The_record_text_carries_every_key_and_a_relative_root_points_at_the_server()
    {
        await using var server = await Servers.StartAsync(_tree);
        using var client = Servers.Client();

        // Asking for beta returns both records, so one request covers a relative and an absolute
        // ResRoot.
        var ver = await VersionsAsync(client, new Uri(server.BaseAddress, ClientQuery + "&channel=beta"));

        using var standard = JsonDocument.Parse(ver["default"]);
        var record = standard.RootElement;
        // The default record in version.json has neither VersionJson nor ForceUpgrade, yet both
        // must appear in the answer, and the key order is compared as well.
        Assert.Equal(
            ["MainVersion", "SubVersion", "ManifestChecksumGroup", "ResRoot", "ApkUrl", "IpaUrl", "Env", "VersionJson", "ForceUpgrade", "BootSpecial"],
            record.EnumerateObject().Select(p => p.Name));
        // Read as unsigned because 3735928559 is above the int limit of 2147483647.
        Assert.Equal(ServedTree.ManifestChecksum, record.GetProperty("ManifestChecksumGroup").GetProperty("android").GetUInt32());
        Assert.Equal(7u, record.GetProperty("ManifestChecksumGroup").GetProperty("ios").GetUInt32());
        // The file's "/" has been turned into the server's own address.
        Assert.Equal(server.BaseAddress.AbsoluteUri, record.GetProperty("ResRoot").GetString());
        Assert.Equal("qa-env", record.GetProperty("Env").GetString());
        Assert.False(record.GetProperty("ForceUpgrade").GetBoolean());

        using var beta = JsonDocument.Parse(ver["beta"]);
        // An absolute ResRoot passes through as written.
        Assert.Equal(ServedTree.BetaResRoot, beta.RootElement.GetProperty("ResRoot").GetString());
        Assert.True(beta.RootElement.GetProperty("ForceUpgrade").GetBoolean());
        // The beta record has no checksum group in the file; the answer still has an android
        // entry, with 0.
        Assert.Equal(0u, beta.RootElement.GetProperty("ManifestChecksumGroup").GetProperty("android").GetUInt32());
    }

    [Fact]
    public async Task A_changed_file_is_answered_at_once_and_a_broken_one_gives_500_with_the_reason_logged()
    {
        var log = new StringWriter();
        await using var server = await Servers.StartAsync(_tree, log);
        using var client = Servers.Client();
        var url = new Uri(server.BaseAddress, ClientQuery);

        // Written after the server has started, so a copy of the file cached at startup would fail
        // the next check.
        _tree.Write("/version.json", Encoding.UTF8.GetBytes(ServedTree.VersionJson.Replace("1126", "1127")));
        using (var record = JsonDocument.Parse((await VersionsAsync(client, url))["default"]))
        {
            Assert.Equal(1127, record.RootElement.GetProperty("SubVersion").GetInt32());
        }

        // Only the letter case of the key changes, and only in the default record, since beta's
        // SubVersion is 1200. The misspelt key must be an error, not be passed over.
        _tree.Write("/version.json", Encoding.UTF8.GetBytes(ServedTree.VersionJson.Replace("\"SubVersion\": 1126", "\"Subversion\": 1126")));
        using (var response = await client.GetAsync(url))
        {
            Assert.Equal(500, (int)response.StatusCode);
        }

        // The match includes the line break and MainVersion so that only the version record is
        // renamed and the channel's "default" entry stays. It relies on the literal's "\n" line
        // ends and six-space indent.
        _tree.Write("/version.json", Encoding.UTF8.GetBytes(ServedTree.VersionJson.Replace("\"default\": {\n      \"MainVersion\"", "\"main\": {\n      \"MainVersion\"")));
        using (var response = await client.GetAsync(url))
        {
            Assert.Equal(500, (int)response.StatusCode);
        }

        var lines = log.ToString();
        Assert.Contains("Subversion", lines);
        Assert.Contains("\"default\" record", lines);
    }

    [Fact]
    public async Task The_request_log_leaves_out_the_query()
    {
        var log = new StringWriter();
        // The inner block disposes the server before the log is read.
        await using (var server = await Servers.StartAsync(_tree, log))
        {
            using var client = Servers.Client();
            using var response = await client.GetAsync(new Uri(server.BaseAddress, ClientQuery + "&channel=beta"));
            Assert.Equal(200, (int)response.StatusCode);
        }

        var lines = log.ToString();
        Assert.Contains("GET /api/ver/get2 200", lines);
        // The device id and the app id both come from the query, so finding either would mean that
        // it was logged.
        Assert.DoesNotContain("FakeUdidForVersionCheck", lines);
        Assert.DoesNotContain("3a9f27b1d04e6c8b", lines);
    }

    /// <summary>
    /// Maps each record name to its still unparsed JSON text, which callers parse themselves.
    /// </summary>
    private static async Task<Dictionary<string, string>> VersionsAsync(HttpClient client, Uri url)
    {
        using var answer = JsonDocument.Parse(await client.GetStringAsync(url));
        return answer.RootElement.GetProperty("data").GetProperty("ver").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }
}
