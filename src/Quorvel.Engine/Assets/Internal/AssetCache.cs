namespace Quorvel.Engine.Internal;

/// <summary>
/// The assets made from each stored file, so two loads give the same objects. Entries are held strongly
/// until <see cref="Sweep"/> (run by <c>Resources.UnloadUnusedAssets</c> just before its collection) turns
/// them weak: what nothing else references is then collected and its entry dropped; what is still in use
/// stays findable and is held strongly again on its next load. Assets flagged
/// <see cref="HideFlags.DontUnloadUnusedAsset"/> stay strong.
/// </summary>
internal sealed class AssetCache
{
    sealed class Entry(EngineObject[] assets)
    {
        public EngineObject[]? Strong = assets;
        public readonly WeakReference<EngineObject>[] Weak = assets.Select(a => new WeakReference<EngineObject>(a)).ToArray();
    }

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public void Put(string file, EngineObject[] assets) => _entries[file] = new Entry(assets);

    /// <summary>The live assets of a file, or null when it has none cached.</summary>
    public EngineObject[]? Get(string file)
    {
        if (!_entries.TryGetValue(file, out var entry))
            return null;
        if (entry.Strong is not null)
            return Alive(entry.Strong);
        var alive = new List<EngineObject>(entry.Weak.Length);
        foreach (var w in entry.Weak)
        {
            if (w.TryGetTarget(out var a) && !a.IsDestroyed)
                alive.Add(a);
        }
        if (alive.Count == 0)
        {
            _entries.Remove(file);
            return null;
        }
        entry.Strong = alive.ToArray();
        return entry.Strong;
    }

    static EngineObject[]? Alive(EngineObject[] assets)
    {
        if (!assets.Any(a => a.IsDestroyed))
            return assets;
        var rest = assets.Where(a => !a.IsDestroyed).ToArray();
        return rest.Length > 0 ? rest : null;
    }

    /// <summary>True when some asset first made from the file has been collected or destroyed.</summary>
    public bool LostSome(string file)
        => _entries.TryGetValue(file, out var entry) && entry.Weak.Any(w => !w.TryGetTarget(out var a) || a.IsDestroyed);

    public void Remove(string file) => _entries.Remove(file);

    /// <summary>Forgets an asset, so the next load of its file makes a new one.</summary>
    public bool Forget(EngineObject asset)
    {
        foreach (var (file, entry) in _entries)
        {
            if (entry.Weak.Any(w => w.TryGetTarget(out var a) && ReferenceEquals(a, asset)))
            {
                _entries.Remove(file);
                return true;
            }
        }
        return false;
    }

    /// <summary>Lets go of every entry nothing else holds (see the class summary).</summary>
    public void Sweep()
    {
        foreach (var (file, entry) in _entries.ToArray())
        {
            if (entry.Strong is not null && entry.Strong.Any(a => (a.hideFlags & HideFlags.DontUnloadUnusedAsset) != 0))
                continue;
            entry.Strong = null;
            if (!entry.Weak.Any(w => w.TryGetTarget(out _)))
                _entries.Remove(file);
        }
    }

    /// <summary>Every live asset in the cache.</summary>
    public IEnumerable<EngineObject> AllAlive()
    {
        foreach (var entry in _entries.Values)
        {
            foreach (var w in entry.Weak)
            {
                if (w.TryGetTarget(out var a) && !a.IsDestroyed)
                    yield return a;
            }
        }
    }

    public void Clear() => _entries.Clear();
}
