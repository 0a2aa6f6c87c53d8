namespace Quorvel.Engine.Internal;

/// <summary>
/// A place assets are read from (the built-in resources folder, one bundle): finds the file a request means,
/// imports it once and keeps what it made in its cache.
/// </summary>
internal abstract class AssetStore
{
    readonly AssetCache _cache = new();
    readonly HashSet<string> _importing = new(StringComparer.Ordinal);

    public AssetCache Cache => _cache;

    /// <summary>Resolves the asset references inside this store's data files.</summary>
    public abstract IAssetResolver Resolver { get; }

    /// <summary>A stored file as log lines name it.</summary>
    public abstract string Describe(string path);

    /// <summary>The stored file's bytes; null when it is missing or damaged (damage is logged).</summary>
    protected abstract byte[]? Read(string path);

    /// <summary>The importer for a stored file, or null when it is not an asset.</summary>
    protected abstract AssetImporter? ImporterFor(string path);

    /// <summary>Stored files a request may mean: the exact path, and files named like it with any extension.</summary>
    protected abstract IEnumerable<string> Candidates(string path);

    /// <summary>Stored asset files under a folder ("" for all), in a fixed order.</summary>
    protected abstract IEnumerable<string> FilesUnder(string folder);

    /// <summary>The asset at a path (with or without extension) of the wanted type, or null.</summary>
    public EngineObject? Load(string path, Type type, string? subName)
    {
        var normal = AssetPath.Normalize(path);
        if (normal is null)
        {
            Log.Error("Asset path '{0}' is not a relative path inside its folder; nothing loaded.", path);
            return null;
        }
        var file = Choose(normal, type);
        return file is null ? null : Pick(file, type, subName);
    }

    /// <summary>The assets of the type in the file a request means: its main asset and its sub-assets.</summary>
    public EngineObject[] LoadWithSubAssets(string path, Type type)
    {
        var normal = AssetPath.Normalize(path);
        var file = normal is null ? null : Choose(normal, type);
        var assets = file is null ? null : Imported(file);
        return assets?.Where(type.IsInstanceOfType).ToArray() ?? [];
    }

    /// <summary>Every asset of the type in the files under a folder.</summary>
    public EngineObject[] LoadAll(string folder, Type type)
    {
        var normal = folder.Length == 0 ? "" : AssetPath.Normalize(folder.TrimEnd('/'));
        if (normal is null)
            return [];
        var found = new List<EngineObject>();
        foreach (var file in FilesUnder(normal))
        {
            var assets = Imported(file);
            if (assets is null)
                continue;
            foreach (var a in assets)
            {
                if (type.IsInstanceOfType(a))
                    found.Add(a);
            }
        }
        return found.ToArray();
    }

    /// <summary>The stored file that best answers the request: an importer whose main asset is of the type wins.</summary>
    string? Choose(string path, Type type)
    {
        string? best = null;
        int bestScore = 0;
        foreach (var file in Candidates(path))
        {
            var importer = ImporterFor(file);
            int score = importer?.Score(type) ?? 0;
            if (score > bestScore)
            {
                best = file;
                bestScore = score;
            }
        }
        return best;
    }

    EngineObject? Pick(string file, Type type, string? subName)
    {
        var assets = Imported(file);
        var found = Find(assets, type, subName);
        if (found is null && assets is not null && _cache.LostSome(file))
        {
            // Part of an earlier import was collected; import the file again so every asset of it is there.
            _cache.Remove(file);
            found = Find(Imported(file), type, subName);
        }
        return found;
    }

    static EngineObject? Find(EngineObject[]? assets, Type type, string? subName)
    {
        if (assets is null)
            return null;
        foreach (var a in assets)
        {
            if (type.IsInstanceOfType(a) && (subName is null || a.name == subName))
                return a;
        }
        return null;
    }

    EngineObject[]? Imported(string file)
    {
        var cached = _cache.Get(file);
        if (cached is not null)
            return cached;
        if (_importing.Contains(file))
        {
            // Only a file that hands out its objects early (a template) may be referred to while it loads.
            Log.Error("{0}: refers to itself while it is being read; that reference is left empty.", Describe(file));
            return null;
        }
        var importer = ImporterFor(file);
        var bytes = importer is null ? null : Read(file);
        if (importer is null || bytes is null)
            return null;
        EngineObject[]? assets;
        _importing.Add(file);
        try
        {
            assets = importer.Import(new ImportContext(this, file, bytes, early => Keep(file, early)));
        }
        catch (Exception e)
        {
            Log.Error("{0}: can't be read: {1}", Describe(file), e.Message);
            assets = null;
        }
        finally
        {
            _importing.Remove(file);
        }
        if (assets is null || assets.Length == 0)
        {
            _cache.Remove(file);
            return null;
        }
        Keep(file, assets);
        return assets;
    }

    void Keep(string file, EngineObject[] assets)
    {
        for (int i = 0; i < assets.Length; i++)
            AssetPaths.Record(assets[i], OriginPath(file), i == 0 ? null : assets[i].name);
        _cache.Put(file, assets);
    }

    /// <summary>How data files refer to a stored file (the resource path or the bundle address).</summary>
    protected virtual string OriginPath(string file) => file;
}
