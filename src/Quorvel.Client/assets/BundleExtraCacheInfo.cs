namespace Quorvel.Client;

/// <summary>Pack names by unload policy and by bundle compression, read from the cache-info list.</summary>
public sealed class BundleExtraCacheInfo
{
    public string[] NotCache = [];
    public string[] CacheInScene = [];
    public string[] CacheAllTime = [];
    public string[] NotCompress = [];
    public string[] CompressLZMA = [];
    public string[] CompressLZ4 = [];

    /// <summary>Compression follows the cache lists: kept packs stored plain, short-lived ones packed hardest.</summary>
    public void ResetCompressToDefault()
    {
        NotCompress = CacheAllTime;
        CompressLZMA = NotCache;
        CompressLZ4 = CacheInScene;
    }

    /// <summary>Reads the list text (see <see cref="BundleExtraListText"/>).</summary>
    public static BundleExtraCacheInfo Parse(string text)
    {
        var lists = BundleExtraListText.Parse(text);
        return new BundleExtraCacheInfo
        {
            NotCache = lists.Get(nameof(NotCache)),
            CacheInScene = lists.Get(nameof(CacheInScene)),
            CacheAllTime = lists.Get(nameof(CacheAllTime)),
            NotCompress = lists.Get(nameof(NotCompress)),
            CompressLZMA = lists.Get(nameof(CompressLZMA)),
            CompressLZ4 = lists.Get(nameof(CompressLZ4)),
        };
    }
}
