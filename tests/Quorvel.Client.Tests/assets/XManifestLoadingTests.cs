/*
 * Checks which manifest document XManifest.Initialize loads and what is left in the catalogue when
 * a document is empty, broken or absent. Tests prepare up to three sources (the persistent file,
 * the streaming file and the "manifest" resource), run Initialize on a new manifest, and then read
 * its tables and Env.Log. The log is mostly compared as a whole list, so one additional or
 * reworded line fails a test.
 */
using Quorvel.Client;

namespace Quorvel.Client.Tests.Assets;

public class XManifestLoadingTests : AssetsTest
{
    /// <summary>
    /// The documents each name a different file, so the single key found after loading tells which
    /// source was used.
    /// </summary>
    private const string Persistent = """{"files":[{"name":"from-persistent","location":1}]}""";
    private const string Streaming = """{"files":[{"name":"from-streaming","location":1}]}""";
    private const string BuiltIn = """{"packs":[],"files":[{"name":"from-resources"}],"scenes":[],"spritePacks":[],"bundleRules":[]}""";

    /// <summary>
    /// A null argument means that source does not exist. The rows remove sources from the front:
    /// with all three present the persistent one wins, with it gone the streaming one, and with
    /// both gone the resource.
    /// </summary>
    [Theory]
    [InlineData(Persistent, Streaming, BuiltIn, "from-persistent", "persistent")]
    [InlineData(null, Streaming, BuiltIn, "from-streaming", "streaming")]
    [InlineData(null, null, BuiltIn, "from-resources", null)]
    public void The_first_document_found_is_loaded(string? persistent, string? streaming, string? builtIn, string expectedFile, string? extPath)
    {
        Place(persistent, streaming, builtIn);
        var manifest = new XManifest();

        manifest.Initialize();

        Assert.Equal([expectedFile], manifest.GetFiles().Keys);
        // The last row passes null for extPath and lands in the default arm, because the resource
        // message carries no path.
        var expectedLog = extPath switch
        {
            "persistent" => $"info: ...Load Manifest in ext path: {Env.PersistentManifest}...",
            "streaming" => $"info: ...Load Manifest in ext path: {Env.StreamingManifest}...",
            _ => "info: ...Load Manifest in Resources...",
        };
        Assert.Equal([expectedLog], Env.Log);
    }

    /// <summary>
    /// U+FEFF is written as a three-byte file that holds a byte order mark and no text, so it must
    /// count as empty just as the zero-length file does.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void Empty_local_document_is_deleted_and_the_built_in_one_is_used(string empty)
    {
        // The streaming document is present and valid here, yet the result must come from the
        // resource: after a damaged local copy the search does not go on to the streaming file.
        Place(empty, Streaming, BuiltIn);
        var manifest = new XManifest();

        manifest.Initialize();

        Assert.False(System.IO.File.Exists(Env.PersistentManifest));
        Assert.Equal(["from-resources"], manifest.GetFiles().Keys);
        Assert.Equal(
            [
                $"info: ...Load Manifest in ext path: {Env.PersistentManifest}...",
                $"info: ...ext Manifest damaged, delete now: {Env.PersistentManifest}...",
                "info: ...Load Manifest in Resources...",
            ],
            Env.Log);
    }

    /// <summary>
    /// The rows are cut-off JSON, a root that is an array, a null root, a negative value for the
    /// unsigned checksum, a null record and a null name. Valid JSON is therefore not enough; the
    /// values must fit the record types too.
    /// </summary>
    [Theory]
    [InlineData("{\"files\":[{\"name\":\"a\"")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"packs\":[{\"name\":\"p\",\"checksum\":-1}]}")]
    [InlineData("{\"files\":[null]}")]
    [InlineData("{\"packs\":[{\"checksum\":1,\"name\":null}]}")]
    public void Document_that_does_not_parse_leaves_the_catalogue_empty(string text)
    {
        Place(text, null, BuiltIn);
        var manifest = new XManifest();
        // The record added beforehand must be gone after the failed load, from the file table and
        // from the lookup index. The built-in document is in place as well but does not fill in.
        manifest.Add(ManifestSamples.File("stale"));

        manifest.Initialize();

        Assert.Empty(manifest.GetFiles());
        Assert.Null(manifest.Find("stale"));
        Assert.Equal("error: ...Parse Manifest info failed...", Env.Log[^1]);
        // Calling Parse directly raises the exception, whereas Initialize turns the same failure
        // into a log line.
        Assert.Throws<System.Text.Json.JsonException>(() => XManifest.XManifestInfo.Parse(text));
    }

    [Fact]
    public void No_document_anywhere_is_logged_and_every_lookup_misses()
    {
        var manifest = new XManifest();

        manifest.Initialize();

        Assert.Equal(["info: ...Manifest not exist..."], Env.Log);
        Assert.Null(manifest.Find("ui/panel"));
        Assert.Null(manifest.GetPack("p"));
        Assert.Null(manifest.FindPackBySprite("ui/a/b"));
    }

    [Fact]
    public void Local_document_with_a_byte_order_mark_loads()
    {
        // The mark is written as raw bytes because WriteAllText without an encoding puts none in
        // front.
        System.IO.File.WriteAllBytes(Env.PersistentManifest, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Persistent)]);
        var manifest = new XManifest();

        manifest.Initialize();

        Assert.Equal(["from-persistent"], manifest.GetFiles().Keys);
    }

    [Fact]
    public void Document_without_some_arrays_loads_the_rest()
    {
        // Only packs is given, so the other lists are missing rather than empty; reading them must
        // still work, as the bundle rule check shows.
        Place("""{"packs":[{"name":"p","files":["ui/a.png"],"location":1}]}""", null, null);
        var manifest = new XManifest();

        manifest.Initialize();

        Assert.Equal("p", manifest.Find("ui/a")!.bundle);
        Assert.Empty(manifest.GetBundleRules());
    }

    [Fact]
    public void Delete_local_removes_the_persistent_copy_and_logs_its_path()
    {
        Place(Persistent, null, null);

        // The second call finds no file. The single log line expected below shows that the path is
        // logged only when there was a copy to remove.
        new XManifest().DeleteLocal();
        new XManifest().DeleteLocal();

        Assert.False(System.IO.File.Exists(Env.PersistentManifest));
        Assert.Equal([$"info: [XManifest.DeleteLocal] {Env.PersistentManifest}"], Env.Log);
    }

    /// <summary>
    /// Null leaves a source absent, while an empty string still creates an empty file; the
    /// empty-document test depends on that difference.
    /// </summary>
    private void Place(string? persistent, string? streaming, string? builtIn)
    {
        if (persistent != null) System.IO.File.WriteAllText(Env.PersistentManifest, persistent);
        if (streaming != null) System.IO.File.WriteAllText(Env.StreamingManifest, streaming);
        if (builtIn != null) Env.Resources["manifest"] = builtIn;
    }
}
