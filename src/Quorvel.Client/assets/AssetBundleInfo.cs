using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The cache record of one pack: its loaded bundle, who is reading it, and who loaded it as a dependency.</summary>
public sealed class AssetBundleInfo
{
    public AssetBundleInfo(XManifest.Pack pack) => this.pack = pack;

    /// <summary>The catalogue record, shared so location changes made by an update are seen at once.</summary>
    public XManifest.Pack pack;
    public AssetBundle? bundle;
    public bool isDone;
    public bool isLoading;
    /// <summary>Asynchronous asset or scene loads reading from the bundle right now.</summary>
    public int refCount;
    /// <summary>Loaded packs that loaded this one as a dependency.</summary>
    public readonly HashSet<string> depended = new(StringComparer.Ordinal);

    public void IncRef() => refCount++;
    public void DecRef() => refCount--;
    public void ResetRef() => refCount = 0;
    public void AddDepended(string name) => depended.Add(name);
    public void RemoveDepended(string name) => depended.Remove(name);
    public int DependedCount() => depended.Count;

    /// <summary>The bundle file; empty for a pack served from the built-in resources.</summary>
    public string url => pack.location switch
    {
        XManifest.Location.Data => AssetBundleManager.dataBasePath + "/" + pack.name,
        XManifest.Location.Streaming => AssetBundleManager.streamBasePath + "/" + pack.name,
        _ => string.Empty,
    };
}
