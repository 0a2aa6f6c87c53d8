/*
 * Pins down how a version record packs its numbers, resets itself and travels as JSON. The record
 * is built from one packed code or from a main and sub pair, and the tests expect the same state
 * either way. Filled supplies a populated record for the reset and round-trip tests, while the
 * parsing tests start from literal text and go through VersionServiceJson, as a service answer
 * does.
 */
using System.Text.Json;
using Quorvel.Client.Internal;
using static Quorvel.Client.GameConfig;

namespace Quorvel.Client.Tests.boot;

public class VersionInfoTests
{
    /// <summary>
    /// The code is main * 10000 + sub, and the display splits main again by 100. So 2050007 gives
    /// main 205 and sub 7, shown as 2 . 5 . 7, while 1210 gives 12 . 10; neither part is padded
    /// with zeros.
    /// </summary>
    [Theory]
    [InlineData(1001125, 100, 1125, "1.0.1125")]
    [InlineData(0, 0, 0, "0.0.0")]
    [InlineData(2050007, 205, 7, "2.5.7")]
    [InlineData(12109999, 1210, 9999, "12.10.9999")]
    [InlineData(1000000, 100, 0, "1.0.0")]
    [InlineData(10000, 1, 0, "0.1.0")]
    public void Code_main_sub_and_display_agree(int code, int main, int sub, string shown)
    {
        // Starts from 5, 5 so that a part SetVersionCode failed to overwrite would show, above all
        // in the row of zeros.
        var setLater = new VersionInfo(5, 5);
        setLater.SetVersionCode(code);

        foreach (var version in new[] { new VersionInfo(code), new VersionInfo(main, sub), setLater })
        {
            Assert.Equal((main, sub), (version.MainVersion, version.SubVersion));
            Assert.Equal(shown, version.GetVersion());
            Assert.Equal(code, version.GetVersionCode());
        }
    }

    [Fact]
    public void Init_restores_the_defaults_with_a_checksum_group_of_its_own()
    {
        var a = Filled();
        var oldGroup = a.ManifestChecksumGroup;
        a.Init();
        var b = new VersionInfo();

        foreach (var v in new[] { a, b })
        {
            Assert.Equal((0, 0, 0u, 0u), (v.MainVersion, v.SubVersion, v.ManifestChecksumGroup.android, v.ManifestChecksumGroup.ios));
            Assert.Equal(["", "", "", "", "", ""], new[] { v.ResRoot, v.ApkUrl, v.IpaUrl, v.Env, v.VersionJson, v.BootSpecial });
            Assert.False(v.ForceUpgrade);
        }
        // Init must put a new group in place rather than zero the old one, or a holder of the old
        // group would see its checksums change.
        Assert.NotSame(oldGroup, a.ManifestChecksumGroup);
        Assert.NotSame(a.ManifestChecksumGroup, b.ManifestChecksumGroup);
        Assert.NotSame(new VersionInfo(1001125).ManifestChecksumGroup, new VersionInfo(100, 1125).ManifestChecksumGroup);
    }

    [Fact]
    public void Json_uses_the_property_names_as_keys_and_round_trips()
    {
        var json = VersionServiceJson.Serialize(Filled());

        using (var doc = JsonDocument.Parse(json))
        {
            // Sequence equality also compares order, so reordering, renaming or adding a
            // serialised property fails here. Signature is expected although Filled never sets it.
            Assert.Equal(
                ["MainVersion", "SubVersion", "ManifestChecksumGroup", "ResRoot", "ApkUrl", "IpaUrl", "Env", "VersionJson", "ForceUpgrade", "BootSpecial", "Signature"],
                doc.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(["android", "ios"], doc.RootElement.GetProperty("ManifestChecksumGroup").EnumerateObject().Select(p => p.Name));
        }
        var back = VersionServiceJson.ParseVersionInfo(json)!;
        // Comparing the two as text covers the serialised properties without needing equality on
        // the record.
        Assert.Equal(VersionServiceJson.Serialize(Filled()), VersionServiceJson.Serialize(back));
        // The largest uint; a checksum read through a signed 32-bit type could not hold it.
        Assert.Equal(4294967295u, back.ManifestChecksumGroup.android);
    }

    [Fact]
    public void Absent_keys_keep_their_defaults()
    {
        var v = VersionServiceJson.ParseVersionInfo("""{"SubVersion":1130,"ResRoot":"https://cdn.test/res/"}""")!;

        Assert.Equal((0, 1130, "https://cdn.test/res/"), (v.MainVersion, v.SubVersion, v.ResRoot));
        Assert.Equal((0u, 0u), (v.ManifestChecksumGroup.android, v.ManifestChecksumGroup.ios));
        Assert.Equal("", v.ApkUrl);
    }

    [Fact]
    public void An_answer_carries_each_version_as_escaped_text()
    {
        const string answer = """
            {"code":0,"message":"ok","data":{
              "ver":{"default":"{\"MainVersion\":100,\"SubVersion\":1130,\"ManifestChecksumGroup\":{\"android\":3405691582,\"ios\":7}}"},
              "client":{"client_ver":"1.0","update_url":"","cdn_url":"","down_url":"","profile":"beta"},
              "locale":"fr"}}
            """;

        // Two parses are needed: the outer one yields the version as a plain string, whose own
        // JSON the second one reads.
        var data = VersionServiceJson.ParseRequestResult(answer)!.data!;
        var v = VersionServiceJson.ParseVersionInfo(data.ver!["default"])!;

        Assert.Equal((100, 1130, 3405691582u, 7u), (v.MainVersion, v.SubVersion, v.ManifestChecksumGroup.android, v.ManifestChecksumGroup.ios));
        Assert.Equal(("beta", "fr"), (data.client!.profile, data.locale));
        // A key missing from the answer leaves null here, unlike the empty strings a version
        // record falls back to.
        Assert.Null(data.channel);
    }

    /// <summary>
    /// Builds a new record per call, so one test's changes cannot reach another. The quotes in
    /// VersionJson and the &amp; in ApkUrl put the JSON escaping to work.
    /// </summary>
    private static VersionInfo Filled() => new(1001125)
    {
        ManifestChecksumGroup = new ManifestChecksumInfo { android = 4294967295u, ios = 1 },
        ResRoot = "https://cdn.test/res/",
        ApkUrl = "https://store.test/app?id=a&b=c",
        IpaUrl = "https://store.test/ios",
        Env = "prod",
        VersionJson = "{\"code\":0}",
        ForceUpgrade = true,
        BootSpecial = "spring",
    };
}
