/*
 * Checks how build settings are read from JSON text: the sample file, missing and damaged input, a
 * failing reader, and the form a version service host must have. Most tests hand
 * BuildSettings.Load a reader delegate and need no file, while two go through LoadFromFolder with
 * real folders. Bad input shows up as empty values and an error line rather than an exception, so
 * a LogRecorder is alive during each test. Dispose resets the static settings, because Defines
 * reads whatever BuildSettings.Current holds.
 */
namespace Quorvel.Client.Tests.boot;

public class BuildSettingsTests : IDisposable
{
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        BuildSettings.ResetForTests();
    }

    /// <summary>
    /// The reader ignores its argument and returns the given text. Internal, because
    /// GameConfigTests builds its settings with it as well.
    /// </summary>
    internal static BuildSettings Parse(string text) => BuildSettings.Load(_ => text);

    [Fact]
    public void The_sample_file_fills_every_value_in_its_documented_form()
    {
        var folder = Path.Combine(RepositoryRoot(), "content", "settings");
        var s = BuildSettings.LoadFromFolder(folder);

        Assert.Matches("^[0-9a-f]{16}$", s.AppID);
        Assert.Matches("^[0-9a-f]{32}$", s.AppKey);
        Assert.Matches("^[0-9a-f]{10}$", s.CrashReporterAppId);
        Assert.Matches("^[A-Za-z0-9_]{86}$", s.AdMediationSdkKey);
        Assert.Matches("^[a-z0-9]{12}$", s.AttributionAppToken);
        Assert.Matches("^[a-z0-9]{6}$", s.AttributionPurchaseEventToken);
        Assert.NotEqual("", s.VersionServiceHost);
        // Looks at lines of every level, so even a warning about the sample file fails the test.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Defines_read_the_settings_in_force()
    {
        BuildSettings.Current = Parse("""{"appId":"0123456789abcdef","appKey":"k"}""");

        Assert.Equal(("0123456789abcdef", "k"), (Defines.AppID, Defines.AppKey));
    }

    /// <summary>
    /// Null stands for a reader that found no file and has its own reason. The other rows are an
    /// empty file, JSON cut off in the middle, a null root, an array root and a number where a
    /// string belongs.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("", "could not be read")]
    [InlineData("{\"appId\":\"3a9f", "could not be read")]
    [InlineData("null", "could not be read")]
    [InlineData("[\"3a9f27b1d04e6c8b\"]", "could not be read")]
    [InlineData("{\"appId\":5}", "could not be read")]
    public void Missing_or_damaged_file_logs_one_line_and_leaves_every_value_empty(string? text, string reason)
    {
        var s = BuildSettings.Load(_ => text);

        AssertEmpty(s);
        // Assert.Single returns the one element, so this checks both the count and the text.
        Assert.Contains(reason, Assert.Single(_log.Errors));
        Assert.Contains(BuildSettings.FileName, _log.Lines[0].Message);
    }

    [Fact]
    public void A_reader_that_fails_counts_as_a_damaged_file()
    {
        var s = BuildSettings.Load(_ => throw new IOException("device not ready"));

        AssertEmpty(s);
        Assert.Contains("device not ready", Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_folder_without_the_file_gives_empty_values()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            AssertEmpty(BuildSettings.LoadFromFolder(folder));
            Assert.Contains("not found", Assert.Single(_log.Errors));

            // The same folder is read again after the file appears, so an earlier miss must not be
            // remembered.
            File.WriteAllText(Path.Combine(folder, BuildSettings.FileName), """{"appKey":"c3e9"}""");
            Assert.Equal("c3e9", BuildSettings.LoadFromFolder(folder).AppKey);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("ver.example.com", true)]
    [InlineData("localhost:8443", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("[::1]:8443", true)]
    [InlineData("ver.example.com/other/path?", false)]
    [InlineData("https://ver.example.com", false)]
    [InlineData("user@ver.example.com", false)]
    [InlineData("ver.example.com?x=1", false)]
    [InlineData("ver example.com", false)]
    [InlineData("ver.example.com:port", false)]
    public void The_service_host_must_be_a_host_and_optional_port(string host, bool accepted)
    {
        // With two dollar signs, only double braces insert a value; the single braces belong to
        // the JSON.
        var s = Parse($$"""{"versionServiceHost":"{{host}}","appKey":"c3e9a71f04b2d86e9c17a0d94b3e28f6"}""");

        Assert.Equal(accepted ? host : "", s.VersionServiceHost);
        // A refused host blanks only itself: the key beside it is still read, and the error line
        // must not reveal that key.
        Assert.Equal("c30de74dde73a1a341387cca0ff37c82", s.AppKey);
        Assert.Equal(accepted ? 0 : 1, _log.Errors.Count());
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(s.AppKey));
    }

    /// <summary>
    /// Compares the values by position against seven empty strings; a setting missing from this
    /// list goes unchecked.
    /// </summary>
    private static void AssertEmpty(BuildSettings s) =>
        Assert.Equal(["", "", "", "", "", "", ""],
            new[] { s.VersionServiceHost, s.AppID, s.AppKey, s.CrashReporterAppId, s.AdMediationSdkKey, s.AttributionAppToken, s.AttributionPurchaseEventToken });

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }
}
