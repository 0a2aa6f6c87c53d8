namespace Quorvel.Client;

public partial class XManifest
{
    /// <summary>
    /// The records a remote catalogue adds or changes, packs first, then files, scenes and sprite packs,
    /// each kind in the remote order. Packs and scenes of an optional package not yet fetched never
    /// count as changed.
    /// </summary>
    public Queue<EntryDiff> GenerateManifestDiff(XManifestInfo remote)
    {
        var diff = new Queue<EntryDiff>();
        Compare(diff, EntryType.Pack, remote.packs, _packs,
            (local, other) => local.checksum != other.checksum && local.packageType == PackageType.None);
        Compare(diff, EntryType.File, remote.files, _files,
            (local, other) => local.checksum != other.checksum);
        Compare(diff, EntryType.Scene, remote.scenes, _scenes,
            (local, other) => local.bundle != other.bundle && local.packageType == PackageType.None);
        Compare(diff, EntryType.SpritePack, remote.spritePacks, _spritePacks,
            (local, other) => local.realName != other.realName);
        return diff;
    }

    private static void Compare<T>(Queue<EntryDiff> diff, EntryType type, List<T>? remote, Dictionary<string, T> local, Func<T, T, bool> changed)
        where T : Entry
    {
        foreach (var record in remote ?? [])
        {
            var current = local.GetValueOrDefault(record.name);
            if (current == null || changed(current, record))
            {
                diff.Enqueue(new EntryDiff(type, current, record));
            }
        }
    }

    /// <summary>
    /// Merges what the record-by-record replacement leaves out, after an update: pack dependencies,
    /// the checksums of packs still waiting for their package, the rules; then saves.
    /// </summary>
    public void UpdateWith(XManifestInfo remote)
    {
        var remotePacks = new Dictionary<string, Pack>(StringComparer.Ordinal);
        foreach (var pack in remote.packs ?? [])
        {
            remotePacks[pack.name] = pack;
        }
        foreach (var local in _packs.Values)
        {
            if (remotePacks.TryGetValue(local.name, out var other))
            {
                local.dependencies = [.. other.dependencies];
                if (local.packageType != PackageType.None)
                {
                    local.checksum = other.checksum;
                }
            }
            else
            {
                local.packageType = PackageType.None;
            }
        }
        if (remote.bundleRules != null)
        {
            _bundleRules = [.. remote.bundleRules];
            _pathABNameRelation.Clear();
        }
        Save(string.Empty, false);
    }

    /// <summary>Sets the unload policy by which list names the record; the class default when none does.</summary>
    public void SetupBundleCacheType(Entry entry, IEnumerable<string> notCache, IEnumerable<string> cacheInScene, IEnumerable<string> cacheAllTime) =>
        entry.cacheType = FirstListing(entry.name, (cacheInScene, CacheType.InScene), (cacheAllTime, CacheType.AllTime), (notCache, CacheType.None))
            ?? BundleDefaultCacheType;

    /// <summary>Puts the record in the first package category whose list names it; leaves it as it is otherwise.</summary>
    public void SetupBundlePackageType(Entry entry, IEnumerable<string> packageCatrgory1, IEnumerable<string> packageCatrgory2, IEnumerable<string> packageCatrgory3) =>
        entry.packageType = FirstListing(entry.name, (packageCatrgory1, PackageType.Package1), (packageCatrgory2, PackageType.Package2), (packageCatrgory3, PackageType.Package3))
            ?? entry.packageType;

    private static T? FirstListing<T>(string name, params (IEnumerable<string> Names, T Value)[] lists) where T : struct
    {
        foreach (var (names, value) in lists)
        {
            if (names.Contains(name))
            {
                return value;
            }
        }
        return null;
    }
}
