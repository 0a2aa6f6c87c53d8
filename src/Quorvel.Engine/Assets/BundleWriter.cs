using System.IO.Compression;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Builds a bundle file: a zip with one entry per asset and scene plus an index ("index.json") listing each
/// asset's address with its importer and each scene's path. The file is deterministic: entries in ordinal
/// name order, a fixed timestamp and no file attributes, so the same content gives the same bytes (and the
/// same CRC-32) every time it is built with the same tool on the same platform. Already compressed formats
/// (PNG, JPEG, Ogg) are stored, everything else deflated.
/// </summary>
public sealed class BundleWriter
{
    static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly SortedDictionary<string, byte[]> _assets = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, byte[]> _scenes = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> AssetAddresses => _assets.Keys;

    public IReadOnlyCollection<string> ScenePaths => _scenes.Keys;

    /// <summary>Whether a file of that address can go into a bundle: a scene, or an asset some importer reads.</summary>
    public static bool CanHold(string address)
        => AssetPath.Extension(address) == SceneData.SceneExtension || AssetImporters.For(address) is not null;

    /// <summary>
    /// Adds an asset at its address (the extension picks its importer) or, for a ".scene" path, a scene data file.
    /// Throws for an address that is not a clean relative path, an extension no importer reads, or an address given twice.
    /// </summary>
    public void Add(string address, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var normal = AssetPath.Normalize(address)
            ?? throw new ArgumentException($"'{address}' is not a relative '/'-separated path without '.' or '..' parts.", nameof(address));
        bool isScene = AssetPath.Extension(normal) == SceneData.SceneExtension;
        if (!isScene && AssetImporters.For(normal) is null)
            throw new ArgumentException($"No importer reads '{AssetPath.Extension(normal)}' files ({address}).", nameof(address));
        var target = isScene ? _scenes : _assets;
        if (!target.TryAdd(normal, bytes))
            throw new ArgumentException($"'{address}' is in the bundle already.", nameof(address));
    }

    public void AddFile(string address, string filePath) => Add(address, File.ReadAllBytes(filePath));

    public byte[] ToArray()
    {
        var index = new BundleIndex();
        var entries = new List<(string Name, byte[] Bytes, bool Compress)>();
        foreach (var (address, bytes) in _assets)
        {
            var importer = AssetImporters.For(address)!;
            var entry = BundleIndex.AssetEntry(address);
            index.Assets.Add(new BundleIndex.Asset(address, importer.Id, entry));
            entries.Add((entry, bytes, importer.CompressInBundle(address)));
        }
        foreach (var (path, bytes) in _scenes)
        {
            var entry = BundleIndex.SceneEntry(path);
            index.Scenes.Add(new BundleIndex.SceneFile(path, entry));
            entries.Add((entry, bytes, true));
        }
        entries.Add((BundleIndex.EntryName, index.ToJson(), true));
        entries.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));

        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes, compress) in entries)
            {
                var e = zip.CreateEntry(name, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                e.LastWriteTime = FixedTime;
                e.ExternalAttributes = 0;
                using var stream = e.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    public void WriteTo(string path) => File.WriteAllBytes(path, ToArray());
}
