namespace Quorvel.Client;

/// <summary>
/// The catalogue of every loadable resource: packs (asset bundles), loose files, scenes, sprite atlases
/// and the bundling rules, with a fast index from asset name to where it is found. One per process,
/// used from the main thread.
/// </summary>
public partial class XManifest
{
    /// <summary>File name of the document in every location.</summary>
    public const string name = "manifest";

    /// <summary>Unload policy given to packs that no classification list names.</summary>
    public static CacheType BundleDefaultCacheType = CacheType.AllTime;

    public static XManifest Instance { get; } = new();

    private readonly Dictionary<string, Pack> _packs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, File> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Scene> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpritePack> _spritePacks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpritePack> _spritepackRelation = new(StringComparer.Ordinal);
    private List<BundlePackRule> _bundleRules = [];
    private readonly Dictionary<string, AssetInfo> _fastIndexs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _pathABNameRelation = new(StringComparer.Ordinal);

    internal XManifest()
    {
    }

    public void Clear()
    {
        _packs.Clear();
        _files.Clear();
        _scenes.Clear();
        _spritePacks.Clear();
        _spritepackRelation.Clear();
        _fastIndexs.Clear();
        _bundleRules.Clear();
        _pathABNameRelation.Clear();
    }

    public void Add(File file)
    {
        _files[file.name] = file;
        AddFastIndex(file.name, new AssetInfo(file.location, string.Empty, file.name));
    }

    /// <summary>Inserts the pack and indexes its assets; a later pack listing the same asset takes it over.</summary>
    public void Add(Pack pack)
    {
        _packs[pack.name] = pack;
        var location = pack.NoBundle() ? Location.Resource : Location.Bundle;
        foreach (var path in pack.files)
        {
            AddFastIndex(path, new AssetInfo(location, pack.name, path));
        }
    }

    public void Add(Scene scene) => _scenes[scene.name] = scene;

    /// <summary>Inserts the atlas and maps every path it covers; a path another atlas already covers stays with that one.</summary>
    public void Add(SpritePack pack)
    {
        _spritePacks[pack.name] = pack;
        foreach (var path in pack.packable)
        {
            if (_spritepackRelation.TryGetValue(path, out var earlier))
            {
                AssetsEnvironment.LogError(string.Format("{0} packed in muti file:{1} and {2}", path, earlier.name, pack.name));
            }
            else
            {
                _spritepackRelation[path] = pack;
            }
        }
    }

    /// <summary>Inserts a record of any kind into its own table only; the indexes wait for the next <see cref="Initialize"/>.</summary>
    public void Add(Entry entry)
    {
        if (TableOf(entry.type) is { } table)
        {
            table[entry.name] = entry;
        }
    }

    /// <summary>Removes the record's name from the table of its kind; the indexes wait for the next <see cref="Initialize"/>.</summary>
    public void Remove(Entry entry) => TableOf(entry.type)?.Remove(entry.name);

    private System.Collections.IDictionary? TableOf(EntryType type) => type switch
    {
        EntryType.Pack => _packs,
        EntryType.File => _files,
        EntryType.Scene => _scenes,
        EntryType.SpritePack => _spritePacks,
        _ => null,
    };

    public void AddBundleRule(BundlePackRule rule)
    {
        _bundleRules.Add(rule);
        // Remembered bundle names were worked out under the old rule list.
        _pathABNameRelation.Clear();
    }

    /// <summary>Where the asset named without extension is found, or null.</summary>
    public AssetInfo? Find(string name) => name != null && _fastIndexs.TryGetValue(name, out var info) ? info : null;

    /// <summary>Sets the index entry for <paramref name="name"/> without its last extension.</summary>
    public void AddFastIndex(string name, AssetInfo info) => _fastIndexs[WithoutExtension(name)] = info;

    public Pack? GetPack(string name) => Lookup(_packs, name);

    public File? GetFile(string name) => Lookup(_files, name);

    public Scene? GetScene(string name) => Lookup(_scenes, name);

    public SpritePack? GetSpritePack(string name) => Lookup(_spritePacks, name);

    public Dictionary<string, Pack> GetPacks() => _packs;

    public Dictionary<string, File> GetFiles() => _files;

    public Dictionary<string, Scene> GetScenes() => _scenes;

    public Dictionary<string, SpritePack> GetSpritePacks() => _spritePacks;

    public List<BundlePackRule> GetBundleRules() => _bundleRules;

    private static T? Lookup<T>(Dictionary<string, T> table, string name) where T : class =>
        name != null && table.TryGetValue(name, out var record) ? record : null;

    // "ui/panel.png" and "ui/panel" share a key; a dot in a folder name is not an extension.
    private static string WithoutExtension(string name)
    {
        var dot = name.LastIndexOf('.');
        return dot > name.LastIndexOf('/') ? name[..dot] : name;
    }
}
