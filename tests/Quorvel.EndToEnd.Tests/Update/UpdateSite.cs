using System.Globalization;
using System.IO.Compression;
using System.Text;
using Quorvel.Client;
using Quorvel.Tests.Update;
using Quorvel.Tools.Serving;
using static Quorvel.Tests.Update.Catalogues;

namespace Quorvel.EndToEnd.Tests.Update;

/// <summary>
/// A content server on loopback for one update test: the served tree beside the world's data directory, the
/// remote catalogue built entry by entry, the version record announcing it, and the server's request log.
/// Also the old set of resources in force locally.
/// </summary>
internal sealed class UpdateSite(UpdaterWorld world) : IAsyncDisposable
{
    public const int OldVersion = 1001125;
    public const int NewSub = 1126;

    readonly StringWriter _requestLog = new();
    readonly XManifest.XManifestInfo _local = Of();
    ContentServer? _server;

    public string TreeRoot { get; } = Directory.CreateDirectory(Path.Combine(world.Root, "tree")).FullName;

    public XManifest.XManifestInfo Remote { get; } = Of();

    /// <summary>Paths requested so far ("/android/bundle/p1.123"), the version request included.</summary>
    public IReadOnlyList<string> Requests =>
        _requestLog.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[1]).ToList();

    public int RequestsFor(string fileName) => Requests.Count(r => IsOf(r, fileName));

    /// <summary>Status and body bytes sent for each request of the entry file, in order.</summary>
    public IReadOnlyList<(int Status, long Bytes)> Answers(string fileName) =>
        _requestLog.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' '))
            .Where(f => f.Length == 5 && IsOf(f[1], fileName))
            .Select(f => (int.Parse(f[2], CultureInfo.InvariantCulture), long.Parse(f[3], CultureInfo.InvariantCulture)))
            .ToList();

    static bool IsOf(string path, string fileName) => path.Split('/')[^1].StartsWith(fileName + ".", StringComparison.Ordinal);

    /// <summary>A remote pack, served as it is or as a zip archive holding it.</summary>
    public XManifest.Pack Pack(string name, byte[] content, bool zip = false) =>
        Serve(Catalogues.Pack(name, content, Compression(zip)), "android/bundle/" + name, content, zip, Remote.packs!);

    public XManifest.File File(string name, byte[] content, bool zip = false) =>
        Serve(LooseFile(name, content, Compression(zip)), "android/" + name, content, zip, Remote.files!);

    public void Scene(string name, string bundle) => Remote.scenes!.Add(Catalogues.Scene(name, bundle));

    public void SpritePack(string name, string atlas) => Remote.spritePacks!.Add(Catalogues.SpritePack(name, atlas));

    /// <summary>A pack or file of the old set, in force locally.</summary>
    public void Installed(XManifest.Entry entry, byte[] content)
    {
        var path = entry is XManifest.Pack ? world.InData("bundle/" + entry.name) : world.InData(entry.name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, content);
        if (entry is XManifest.Pack pack)
            _local.packs!.Add(pack);
        else
            _local.files!.Add((XManifest.File)entry);
    }

    /// <summary>Writes the local catalogue of the old set and records the old version.</summary>
    public void InForce()
    {
        world.WriteCatalogue(_local);
        world.StoreVersion(OldVersion);
    }

    /// <summary>Writes the remote catalogue and the version record announcing it (or announcing
    /// <paramref name="announced"/>: 0 for no checksum).</summary>
    public void Publish(uint? announced = null)
    {
        var manifest = ManifestJson.Serialize(Remote, false).WrittenSpan.ToArray();
        uint checksum = announced ?? Crc(manifest);
        Write(checksum == 0 ? "android/manifest" : "android/manifest." + Crc(manifest), manifest);
        var record = string.Format(CultureInfo.InvariantCulture,
            """{{"ver":{{"default":{{"MainVersion":100,"SubVersion":{0},"ManifestChecksumGroup":{{"android":{1},"ios":0}},"ResRoot":"/"}}}},"locale":"en-US"}}""",
            NewSub, checksum);
        Write("version.json", Encoding.UTF8.GetBytes(record));
    }

    public async Task StartAsync(params string[] faults)
    {
        _server = await ContentServer.StartAsync(ServeCommandLine.Parse(["--root", TreeRoot, "--port", "0", .. faults]).Options, _requestLog);
        VersionServiceUrl = new Uri(_server.BaseAddress, "api/ver/get2").ToString();
    }

    /// <summary>The version service of the running server (the build setting a launch starts from).</summary>
    public string VersionServiceUrl { get; private set; } = "";

    /// <summary>Stops the server; a later <see cref="StartAsync"/> serves the same tree with other faults.</summary>
    public async Task StopAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _server = null;
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Write(string relative, byte[] content)
    {
        var path = Path.Combine(TreeRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, content);
    }

    static XManifest.CompressionType Compression(bool zip) => zip ? XManifest.CompressionType.Zip : XManifest.CompressionType.None;

    T Serve<T>(T entry, string path, byte[] content, bool zip, List<T> into) where T : XManifest.Entry
    {
        var served = zip ? Zipped(entry.name, content) : content;
        entry.size = (uint)served.Length;
        Write(path + "." + entry.checksum.ToString(CultureInfo.InvariantCulture), served);
        into.Add(entry);
        return entry;
    }

    static byte[] Zipped(string name, byte[] content)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = zip.CreateEntry(Path.GetFileName(name)).Open();
            stream.Write(content);
        }
        return memory.ToArray();
    }
}
