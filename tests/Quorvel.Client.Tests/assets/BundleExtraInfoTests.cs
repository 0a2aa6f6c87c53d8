/*
 * Checks how the bundle extra info text is parsed into lists and where that text is looked up.
 * Parse puts the lines under a bracketed section name into the list of that name, and the lookup
 * tries a file, then a built-in resource, then falls back to empty text. The lookup test replaces
 * static hooks of AssetsEnvironment itself, so it has to restore them in its finally block.
 */
namespace Quorvel.Client.Tests.assets;

public class BundleExtraInfoTests
{
    /// <summary>
    /// The text mixes in a comment line, a blank line, an entry with extra indentation and an
    /// unknown section. None of these may leak into the lists, and map_town must come out trimmed.
    /// </summary>
    const string CacheText = """
        # unload policy per pack
        [NotCache]
        effects_boss
        [CacheInScene]
          map_town
        [CacheAllTime]
        ui_common
        ui_font

        [Unknown]
        ignored
        """;

    [Fact]
    public void The_list_text_fills_the_records_and_the_compression_lists_follow_the_cache_lists()
    {
        var cache = BundleExtraCacheInfo.Parse(CacheText);
        Assert.Equal(["effects_boss"], cache.NotCache);
        Assert.Equal(["map_town"], cache.CacheInScene);
        Assert.Equal(["ui_common", "ui_font"], cache.CacheAllTime);
        Assert.Empty(cache.NotCompress);
        // The compression lists are empty until this call, which makes them the very same list
        // objects as the cache lists, so a later change to one shows in the other.
        cache.ResetCompressToDefault();
        Assert.Same(cache.CacheAllTime, cache.NotCompress);
        Assert.Same(cache.NotCache, cache.CompressLZMA);
        Assert.Same(cache.CacheInScene, cache.CompressLZ4);

        // Windows line ends are used here to show that the carriage return does not stay attached
        // to the entry.
        var packages = BundleExtraPackageInfo.Parse("[PackgesCategory2]\r\nvoice_cn\r\n");
        Assert.Equal(["voice_cn"], packages.PackgesCategory2);
        Assert.Empty(packages.PackgesCategory1);
    }

    [Fact]
    public void The_text_comes_from_the_file_then_the_built_in_resource_then_nothing()
    {
        var lines = new List<string>();
        var (log, resource) = (AssetsEnvironment.LogDebug, AssetsEnvironment.LoadResourceText);
        try
        {
            AssetsEnvironment.LogDebug = lines.Add;
            var file = Path.GetTempFileName();
            File.WriteAllText(file, "[NotCache]\na\n");
            // The stub answers to one name only, so receiving its text also proves which resource
            // name was requested.
            AssetsEnvironment.LoadResourceText = name => name == "BundleExtraInfo" ? "[NotCache]\nfrom-resource\n" : null;

            Assert.Equal("[NotCache]\na\n", BundleExtraInfoUtils.GetBundleExtraText(file));
            Assert.Contains($"...Load BundleExtraInfo in path: {file}...", lines);
            Assert.Contains("from-resource", BundleExtraInfoUtils.GetBundleExtraCacheInfoText());
            Assert.Contains("...Load BundleExtraInfo in Resources...", lines);

            // With the resource gone as well, the lookup yields an empty string rather than null.
            AssetsEnvironment.LoadResourceText = _ => null;
            Assert.Equal("", BundleExtraInfoUtils.GetBundleExtraPackageInfoText());
            Assert.Contains("...BundleExtraInfo not exist...", lines);
            File.Delete(file);
        }
        finally
        {
            (AssetsEnvironment.LogDebug, AssetsEnvironment.LoadResourceText) = (log, resource);
        }
        Assert.Null(BundleExtraInfoUtils.ArrayToList<int>(null));
        Assert.Equal([1, 2], BundleExtraInfoUtils.ArrayToList([1, 2])!);
    }
}
