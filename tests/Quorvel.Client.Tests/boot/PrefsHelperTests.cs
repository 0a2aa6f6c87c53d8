/*
 * Checks the preferences store: its exact file format, loading, and what happens to damaged files
 * and failed writes. Each test has its own folder, given to a headless host as the persistent data
 * path, and looks at the files there directly. PrefsHelper keeps its values in static memory, so
 * ResetForTests followed by Load plays the part of a new process. A save goes through a ".tmp"
 * file beside the real one, and a damaged file is moved aside under a ".damaged" name.
 */
using System.Text;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.boot;

public class PrefsHelperTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly LogRecorder _log = new();

    public PrefsHelperTests()
    {
        Directory.CreateDirectory(_dir);
        _host = EngineHost.CreateHeadless(new DeviceProfile { PersistentDataPath = _dir });
        PrefsHelper.ResetForTests();
    }

    public void Dispose()
    {
        _log.Dispose();
        PrefsHelper.ResetForTests();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "preferences");

    [Fact]
    public void Save_writes_indented_utf8_without_bom_and_a_new_process_loads_it()
    {
        Assert.Equal(0, PrefsHelper.GetInt("Version", 0));
        PrefsHelper.SetInt("Version", 1001125);
        PrefsHelper.SetInt("ReqNet", 1);
        PrefsHelper.SetString("Locale", "fr");
        PrefsHelper.SetString("Locale", "de");
        PrefsHelper.SetString("名前", "ä\"b");

        Assert.True(PrefsHelper.Save());

        // Fixes the format byte for byte: line feeds only, two spaces of indent, keys in the order
        // they were first set, and letters outside ASCII written as they are. Locale was set twice
        // and appears once, with the later value.
        const string expected = "{\n  \"IntPrefs\": {\n    \"Version\": 1001125,\n    \"ReqNet\": 1\n  },\n"
            + "  \"StrPrefs\": {\n    \"Locale\": \"de\",\n    \"名前\": \"ä\\\"b\"\n  }\n}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));

        PrefsHelper.ResetForTests();
        // Shows that the reset really emptied the memory, so the values checked after Load come
        // from the file.
        Assert.Equal("none", PrefsHelper.GetString("Locale", "none"));
        PrefsHelper.Load();

        Assert.Equal((1001125, 1), (PrefsHelper.GetInt("Version", 0), PrefsHelper.GetInt("ReqNet", 0)));
        Assert.Equal(("de", "ä\"b"), (PrefsHelper.GetString("Locale", ""), PrefsHelper.GetString("名前", "")));
        // Keys are case-sensitive: "version" does not find "Version".
        Assert.Equal(0, PrefsHelper.GetInt("version", 0));
        Assert.Equal(
            [("Save gamePrefs path:" + FilePath, LogType.Log), ("Load gamePrefs path:" + FilePath, LogType.Log)],
            _log.Lines.Select(l => (l.Message, l.Type)));
    }

    [Fact]
    public void Load_replaces_the_store_and_an_absent_map_stays_empty()
    {
        // The first three bytes are a UTF-8 byte order mark. Save writes none, but Load must
        // accept a file that has one.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"IntPrefs":{"ReqNet":1}}""")]);
        PrefsHelper.SetString("Locale", "set before the load");
        PrefsHelper.SetInt("Version", 5);

        PrefsHelper.Load();

        // Version was 5 in memory and is not in the file, so the default of -1 comes back: Load
        // replaces the store and does not merge into it.
        Assert.Equal((1, -1), (PrefsHelper.GetInt("ReqNet", 0), PrefsHelper.GetInt("Version", -1)));
        Assert.Equal("absent", PrefsHelper.GetString("Locale", "absent"));
    }

    [Fact]
    public void A_missing_file_keeps_what_is_in_memory()
    {
        PrefsHelper.SetInt("Strategy", 2);

        PrefsHelper.Load();

        Assert.Equal(2, PrefsHelper.GetInt("Strategy", 0));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The rows are an empty file, JSON cut off in the middle, a null root, an array root and a
    /// number stored as a string.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"IntPrefs\":{\"Version\":10011")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"IntPrefs\":{\"Version\":\"1001125\"}}")]
    public void A_damaged_file_is_kept_beside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        // Must be gone after the load: unlike a missing file, a damaged one empties the store.
        PrefsHelper.SetInt("Version", 7);

        PrefsHelper.Load();

        Assert.Equal(0, PrefsHelper.GetInt("Version", 0));
        var error = Assert.Single(_log.Errors);
        Assert.Contains("damaged", error);
        Assert.Contains("preferences.damaged", error);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));

        PrefsHelper.SetInt("Version", 1001125);
        Assert.True(PrefsHelper.Save());
        PrefsHelper.ResetForTests();
        PrefsHelper.Load();
        Assert.Equal(1001125, PrefsHelper.GetInt("Version", 0));
        // Still the one error from the first load: after the damaged file was moved away, saving
        // and loading work normally.
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void Earlier_kept_copies_are_never_overwritten()
    {
        // Both names are taken, so the search for a free one goes on to ".damaged.2".
        File.WriteAllText(FilePath + ".damaged", "first");
        File.WriteAllText(FilePath + ".damaged.1", "second");
        File.WriteAllText(FilePath, "third {");

        PrefsHelper.Load();

        Assert.Equal(["first", "second", "third {"],
            new[] { ".damaged", ".damaged.1", ".damaged.2" }.Select(s => File.ReadAllText(FilePath + s)));
        Assert.Contains("preferences.damaged.2", Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_unchanged()
    {
        PrefsHelper.SetInt("Version", 1001125);
        Assert.True(PrefsHelper.Save());
        var before = File.ReadAllBytes(FilePath);
        // A directory under the temporary name makes that write fail. The real file must be
        // replaced only after the temporary one is complete, so its old bytes survive.
        Directory.CreateDirectory(FilePath + ".tmp");

        PrefsHelper.SetInt("Version", 1001130);
        Assert.False(PrefsHelper.Save());

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Contains("Save gamePrefs failed", Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_stale_temporary_file_does_not_disturb_the_next_save()
    {
        // Longer than the new content on purpose: if the old file were not cut short, its tail
        // would follow the JSON and the load below would find a damaged file.
        File.WriteAllText(FilePath + ".tmp", "left by a crash, longer than what comes next ........................");
        PrefsHelper.SetInt("ReqNet", 1);

        Assert.True(PrefsHelper.Save());
        PrefsHelper.ResetForTests();
        PrefsHelper.Load();

        Assert.Equal(1, PrefsHelper.GetInt("ReqNet", 0));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}
