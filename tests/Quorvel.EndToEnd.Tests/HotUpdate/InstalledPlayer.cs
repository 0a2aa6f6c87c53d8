using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.EndToEnd.Tests.Build;
using Quorvel.EndToEnd.Tests.Player;
using Quorvel.EndToEnd.Tests.Server;
using Quorvel.Tools.Serving;

namespace Quorvel.EndToEnd.Tests.HotUpdate;

/// <summary>
/// A copy of the built player with the sample content built into it and into a served tree, a data directory
/// beside it, and an HTTPS content server over the tree that the player's build settings name and whose test
/// authority the player is told to trust. Everything lives in one temporary folder.
/// </summary>
internal sealed class InstalledPlayer : IAsyncDisposable
{
    public const int FirstVersion = 1001125;
    public const string Marker = "main: hot update marker";
    /// <summary>A data file in a pack of its own, added to the sample so an update has a bundle to replace.</summary>
    public const string BundledNote = "BundledRes/notes/greeting.txt";

    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    readonly StringWriter _requestLog = new();
    readonly TextWriter _log;
    ContentServer? _server;

    InstalledPlayer(string folder)
    {
        Folder = folder;
        _log = TextWriter.Synchronized(_requestLog);
        CopyFolder(Path.GetDirectoryName(PlayerProcess.PlayerDll())!, PlayerFolder);
        CopyFolder(Path.Combine(PlayerProcess.RepoRoot(), "content"), Content);
        WriteContent(BundledNote, "hello\n");
        ToolRun.Succeeding("build", "--content", Content, "--out", PlayerFolder, "--server-root", Tree);
    }

    public string Folder { get; }

    public string PlayerFolder => Path.Combine(Folder, "player");

    public string Content => Path.Combine(Folder, "content");

    public string Tree => Path.Combine(Folder, "tree");

    public string Data => Path.Combine(Folder, "data");

    public TestAuthority Authority { get; } = TestAuthority.Create();

    /// <summary>Paths the in-process server was asked for, without queries.</summary>
    public IReadOnlyList<string> Requests =>
        _requestLog.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[1]).ToList();

    public static InstalledPlayer Create() => new(Directory.CreateTempSubdirectory("quorvel-hotupdate-").FullName);

    /// <summary>Starts the HTTPS server over the tree with <paramref name="faults"/> and points the player at it.</summary>
    public async Task ServeAsync(params string[] faults)
    {
        await StopAsync();
        _requestLog.GetStringBuilder().Clear();
        _server = await ContentServer.StartAsync(ServeCommandLine.Parse(
            ["--root", Tree, "--port", "0", "--cert", Authority.CertificatePem, "--key", Authority.KeyPem, .. faults]).Options, _log);
        WriteBuildSettings(_server.BaseAddress.Authority);
    }

    public async Task StopAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _server = null;
    }

    /// <summary>Runs the player headless for <paramref name="frames"/> frames, with <paramref name="options"/> added
    /// to its command line; it must exit cleanly.</summary>
    public PlayerProcess.Result Run(int frames = 300, params string[] options)
    {
        var dll = Path.Combine(PlayerFolder, Path.GetFileName(PlayerProcess.PlayerDll()));
        var result = PlayerProcess.Run("dotnet",
            [dll, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--data-dir", Data, "--trust-root", Authority.AuthorityPem, .. options], Folder, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    public void WriteContent(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>The sample's entry script with one more line, and a changed note: two changed entries.</summary>
    public void ChangeScriptAndNote()
    {
        var main = Path.Combine(Content, "scripts", "main.lua");
        File.WriteAllText(main, File.ReadAllText(main) + $"\nprint('{Marker}')\n");
        WriteContent(BundledNote, "hello again\n");
    }

    public void Publish(params string[] options) => ToolRun.Succeeding(["publish", "--content", Content, "--server-root", Tree, .. options]);

    /// <summary>Puts the public key resource versions must be signed with into the player's build settings.</summary>
    public void RequireSignaturesBy(string publicKeyBase64)
    {
        var path = Path.Combine(PlayerFolder, "Resources", "buildsettings.json");
        var settings = JsonNode.Parse(File.ReadAllText(path))!;
        settings["updateSigningKey"] = publicKeyBase64;
        File.WriteAllText(path, settings.ToJsonString(), new UTF8Encoding(false));
    }

    /// <summary>The default version record of the served tree, to read or change.</summary>
    public JsonNode VersionRecord() => JsonNode.Parse(File.ReadAllText(Path.Combine(Tree, "version.json")))!["ver"]!["default"]!;

    public void WriteVersionRecord(JsonNode record)
    {
        var path = Path.Combine(Tree, "version.json");
        var document = JsonNode.Parse(File.ReadAllText(path))!;
        document["ver"]!["default"] = record.DeepClone();
        File.WriteAllText(path, document.ToJsonString());
    }

    /// <summary>The manifest the tree announces now.</summary>
    public string ServedManifestPath() =>
        Path.Combine(Tree, "android", "manifest." + (uint)VersionRecord()["ManifestChecksumGroup"]!["android"]!);

    /// <summary>The checksum of every pack and file a catalogue lists, by place below the platform folder
    /// ("bundle/NAME" for a pack, the name for a file), which is also the place in the data directory.</summary>
    public static Dictionary<string, uint> Checksums(string manifestPath)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(manifestPath));
        var packs = document.RootElement.GetProperty("packs").EnumerateArray().Select(e => ("bundle/", e));
        var files = document.RootElement.GetProperty("files").EnumerateArray().Select(e => ("", e));
        return packs.Concat(files).ToDictionary(p => p.Item1 + p.e.GetProperty("name").GetString()!, p => p.e.GetProperty("checksum").GetUInt32());
    }

    /// <summary>The entries of the served manifest that differ from <paramref name="before"/>, as served paths.</summary>
    public List<string> ChangedSince(Dictionary<string, uint> before) =>
        Checksums(ServedManifestPath())
            .Where(e => !before.TryGetValue(e.Key, out var old) || old != e.Value)
            .Select(e => $"/android/{e.Key}.{e.Value}")
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>One more entry of a published manifest: a pack or a file, its content, and its served form
    /// (the content itself, or a zip archive holding it).</summary>
    public sealed record ExtraEntry(string Name, byte[] Content, bool Pack = false, byte[]? Zipped = null);

    /// <summary>Publishes the next resource version: the served manifest with <paramref name="extra"/> entries
    /// added and served, announced with its correct checksum by the version record.</summary>
    public void PublishWithExtraEntries(params ExtraEntry[] extra)
    {
        var manifest = JsonNode.Parse(File.ReadAllText(ServedManifestPath()))!;
        foreach (var entry in extra)
        {
            var list = manifest[entry.Pack ? "packs" : "files"]!.AsArray();
            var record = list[0]!.DeepClone();
            uint checksum = Quorvel.Tests.Update.Catalogues.Crc(entry.Content);
            var served = entry.Zipped ?? entry.Content;
            record["name"] = entry.Name;
            record["checksum"] = checksum;
            record["size"] = served.Length;
            record["compressionType"] = entry.Zipped is null ? 0 : 1;
            if (entry.Pack)
                record["files"] = new JsonArray();
            list.Add(record);
            var path = Path.Combine(Tree, "android", (entry.Pack ? "bundle/" : "") + $"{entry.Name}.{checksum}");
            if (Path.GetFullPath(path).StartsWith(Tree + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, served);
            }
        }
        var bytes = Encoding.UTF8.GetBytes(manifest.ToJsonString());
        uint manifestChecksum = Quorvel.Tests.Update.Catalogues.Crc(bytes);
        File.WriteAllBytes(Path.Combine(Tree, "android", $"manifest.{manifestChecksum}"), bytes);
        var version = VersionRecord();
        version["SubVersion"] = (int)version["SubVersion"]! + 1;
        version["ManifestChecksumGroup"]!["android"] = manifestChecksum;
        WriteVersionRecord(version);
    }

    /// <summary>"Version" in the data directory's preferences, or null before any was stored.</summary>
    public int? StoredVersion()
    {
        var path = Path.Combine(Data, "preferences");
        if (!File.Exists(path))
            return null;
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.TryGetProperty("IntPrefs", out var ints) && ints.TryGetProperty("Version", out var version)
            ? version.GetInt32()
            : null;
    }

    void WriteBuildSettings(string host)
    {
        var path = Path.Combine(PlayerFolder, "Resources", "buildsettings.json");
        var settings = JsonNode.Parse(File.ReadAllText(path))!;
        settings["versionServiceHost"] = host;
        File.WriteAllText(path, settings.ToJsonString(), new UTF8Encoding(false));
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Authority.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }
}
