using System.IO.Compression;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The assets of one open bundle, read from its zip entries by address. Entries are only ever read from the
/// archive in memory, never extracted, and each is checked against its recorded CRC-32 as it is read.
/// </summary>
internal sealed class BundleStore : AssetStore
{
    readonly AssetBundle _owner;
    readonly Dictionary<string, ZipArchiveEntry> _entries;
    readonly Dictionary<string, BundleIndex.Asset> _assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<string>> _byBareName = new(StringComparer.Ordinal);

    public BundleStore(AssetBundle owner, Dictionary<string, ZipArchiveEntry> entries, BundleIndex index)
    {
        _owner = owner;
        _entries = entries;
        Index = index;
        foreach (var a in index.Assets)
        {
            _assets[a.Address] = a;
            var bare = AssetPath.WithoutExtension(a.Address);
            if (!_byBareName.TryGetValue(bare, out var list))
                _byBareName[bare] = list = new();
            list.Add(a.Address);
        }
    }

    public BundleIndex Index { get; }

    public override IAssetResolver Resolver => _owner;

    public bool Contains(string address) => _assets.ContainsKey(address) || _byBareName.ContainsKey(address);

    public override string Describe(string path) => $"bundle '{_owner.name}': {path}";

    protected override AssetImporter? ImporterFor(string path)
        => _assets.TryGetValue(path, out var a) ? AssetImporters.WithId(a.Importer) : null;

    protected override byte[]? Read(string path) => _assets.TryGetValue(path, out var a) ? ReadEntry(_entries, a.Entry, Describe(path)) : null;

    protected override IEnumerable<string> Candidates(string path)
    {
        if (_assets.ContainsKey(path))
            yield return path;
        if (_byBareName.TryGetValue(path, out var named))
        {
            foreach (var address in named)
                yield return address;
        }
    }

    protected override IEnumerable<string> FilesUnder(string folder)
        => _assets.Keys.Where(a => folder.Length == 0 || a.StartsWith(folder + "/", StringComparison.Ordinal)).Order(StringComparer.Ordinal);

    public byte[]? ReadScene(BundleIndex.SceneFile scene) => ReadEntry(_entries, scene.Entry, Describe(scene.Path));

    /// <summary>An entry's bytes, or null (logged) when it is missing or its contents don't match its size and CRC-32.</summary>
    public static byte[]? ReadEntry(Dictionary<string, ZipArchiveEntry> entries, string entryName, string what)
    {
        if (!entries.TryGetValue(entryName, out var entry))
        {
            Log.Error("{0}: the bundle has no entry '{1}'.", what, entryName);
            return null;
        }
        if (entry.Length > Array.MaxLength)
        {
            Log.Error("{0}: the bundle entry is damaged (it claims {1} bytes).", what, entry.Length);
            return null;
        }
        try
        {
            var bytes = new byte[entry.Length];
            using (var stream = entry.Open())
                stream.ReadExactly(bytes);
            if (EntryChecksum.Compute(bytes) != entry.Crc32)
            {
                Log.Error("{0}: the bundle entry is damaged (checksum mismatch).", what);
                return null;
            }
            return bytes;
        }
        catch (Exception e)
        {
            // A damaged entry can fail inside the zip reader in many ways; each means the same to the caller.
            Log.Error("{0}: the bundle entry is damaged: {1}", what, e.Message);
            return null;
        }
    }
}
