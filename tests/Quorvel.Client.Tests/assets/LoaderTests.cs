/*
 * Text assets are written into real bundle files, catalogued in XManifest and loaded through
 * XLoader, with AssetBundleManager holding the state of each bundle. Most of that state is static,
 * so the constructor redirects the environment to a temporary directory and Dispose puts it back.
 * A test first calls Pack for its bundles, then Rebuild so that the manager knows them, and only
 * then loads. Asynchronous loads advance only while the test steps the headless host.
 */
using System.Text;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.assets;

/// <summary>The asset loader and the bundle cache over real bundle files in a temporary data directory.</summary>
public sealed class LoaderTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("quorvel-loader-").FullName;
    readonly EngineHost _host;
    readonly List<string> _errors = new();
    readonly (Action<string> Error, Action<string> Debug, Func<string> Data) _saved;

    public LoaderTests()
    {
        _host = EngineHost.CreateHeadless(new DeviceProfile { PersistentDataPath = _data });
        // The delegates must be read before the next lines replace them, or Dispose would restore
        // the test's own.
        _saved = (AssetsEnvironment.LogError, AssetsEnvironment.LogDebug, AssetsEnvironment.PersistentDataPath);
        AssetsEnvironment.LogError = _errors.Add;
        AssetsEnvironment.LogDebug = _ => { };
        AssetsEnvironment.PersistentDataPath = () => _data;
        Resources.RootPath = Path.Combine(_data, "Resources");
        Directory.CreateDirectory(Path.Combine(_data, "bundle"));
        // The catalogue is shared by the process, so entries left from elsewhere could otherwise
        // answer a lookup here.
        XManifest.Instance.Clear();
    }

    public void Dispose()
    {
        // The catalogue is emptied before the manager is initialised, which leaves the manager
        // without this test's packs. The directory goes last, after the host that works on it is
        // disposed.
        XLoader.Clear();
        XManifest.Instance.Clear();
        AssetBundleManager.Instance.Initialize();
        (AssetsEnvironment.LogError, AssetsEnvironment.LogDebug, AssetsEnvironment.PersistentDataPath) = _saved;
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>A bundle file in the data directory holding text assets, catalogued as a pack.</summary>
    XManifest.Pack Pack(string name, XManifest.CacheType cache, string[] dependencies, params (string Path, string Text)[] assets)
    {
        var writer = new BundleWriter();
        foreach (var (path, text) in assets)
            writer.Add(Defines.AssetBundleSourcePath + "/" + path, Encoding.UTF8.GetBytes(text));
        // The bundle stores each asset under the source path prefix, while the pack's files list
        // the bare paths that callers ask for.
        writer.WriteTo(Path.Combine(_data, "bundle", name));
        var pack = new XManifest.Pack
        {
            name = name,
            location = XManifest.Location.Data,
            cacheType = cache,
            dependencies = dependencies,
            files = assets.Select(a => a.Path).ToArray(),
        };
        XManifest.Instance.Add(pack);
        return pack;
    }

    /// <summary>
    /// Initialises the bundle manager again over the current catalogue; call it after the last Pack
    /// and before loading.
    /// </summary>
    void Rebuild() => AssetBundleManager.Instance.Initialize();

    [Fact]
    public void A_catalogued_asset_loads_from_its_bundle_after_its_dependency_which_records_its_dependent()
    {
        // The dependency holds no assets at all: only its loading and its list of dependents
        // matter here.
        Pack("shared", XManifest.CacheType.AllTime, []);
        Pack("ui", XManifest.CacheType.None, ["shared"], ("ui/title.txt", "hello"));
        Rebuild();

        var asset = XLoader.Load<TextAsset>("ui/title.txt");
        Assert.Equal("hello", asset!.text);
        var shared = AssetBundleManager.Instance.GetAssetBundleInfo("shared")!;
        Assert.True(shared.isDone);
        Assert.Contains("ui", shared.depended);

        // A pass for cache type None releases "ui"; "shared" (kept for the whole run) stays, with no dependent left.
        XLoader.Update();
        Assert.False(AssetBundleManager.Instance.GetAssetBundleInfo("ui")!.isDone);
        Assert.True(shared.isDone);
        Assert.Empty(shared.depended);
        // The text was read out before the release, so the asset outlives its bundle.
        Assert.Equal("hello", asset.text);
    }

    [Fact]
    public void A_release_pass_during_an_asynchronous_load_keeps_the_bundle_and_the_next_pass_after_it_releases()
    {
        Pack("fx", XManifest.CacheType.None, [], ("fx/spark.txt", "spark"));
        Rebuild();
        TextAsset? loaded = null;
        XLoader.LoadAsync<TextAsset>("fx/spark.txt", a => loaded = a);
        var info = AssetBundleManager.Instance.GetAssetBundleInfo("fx")!;
        // Steps until the bundle gains a reference, which marks a read in progress. The cap of ten
        // frames makes a stuck load fail an assertion instead of hanging the run.
        for (int i = 0; i < 10 && info.refCount == 0 && loaded is null; i++)
            _host.Step();
        Assert.Equal(1, info.refCount);
        XLoader.Update();
        Assert.True(info.isDone, "a bundle being read is not released");

        for (int i = 0; i < 10 && loaded is null; i++)
            _host.Step();
        Assert.Equal("spark", loaded!.text);
        // The same pass that had to spare the bundle above releases it now that the load has
        // finished and dropped its reference.
        XLoader.Update();
        Assert.False(info.isDone);
    }

    [Fact]
    public void Two_asynchronous_loads_from_one_unloaded_bundle_in_the_same_frame_load_it_once()
    {
        Pack("map", XManifest.CacheType.InScene, [], ("map/a.txt", "A"), ("map/b.txt", "B"));
        Rebuild();
        var got = new List<string>();
        XLoader.LoadAsync<TextAsset>("map/a.txt", a => got.Add(a!.text));
        XLoader.LoadAsync<TextAsset>("map/b.txt", a => got.Add(a!.text));
        for (int i = 0; i < 20 && got.Count < 2; i++)
            _host.Step();
        // The results are sorted because the order in which the two loads finish is not part of
        // the check.
        Assert.Equal(["A", "B"], got.OrderBy(t => t));
        // A second opening of the same file would either fail or add another entry to this list.
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_damaged_bundle_and_an_unknown_pack_are_logged_and_yield_nothing()
    {
        Pack("broken", XManifest.CacheType.None, [], ("b/x.txt", "x"));
        var file = Path.Combine(_data, "bundle", "broken");
        // Only the first 20 bytes stay, so the file exists and is catalogued but cannot be opened
        // as a bundle.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..20]);
        Rebuild();
        Assert.Null(XLoader.Load<TextAsset>("b/x.txt"));
        Assert.Contains("AssetBundleManager._LoadAssetBundle can't load bundle: broken", _errors);
        // The loader reports the path without its extension: "b/x.txt" becomes "b/x".
        Assert.Contains("[XLoader] Can't find b/x in Location(Bundle)", _errors);

        // The rule assigns the folder to a bundle for which no pack is catalogued, so the lookup
        // fails before any file is opened.
        XManifest.Instance.AddBundleRule(new BundlePackRule("nowhere", BundlePackRuleDefine.PackToRootFolder));
        Assert.Null(XLoader.Load<TextAsset>("nowhere/y.txt"));
        Assert.Contains(_errors, e => e.StartsWith("[XLoader] Can't find bundle "));
    }

    [Fact]
    public void Data_files_load_as_byte_containers_and_script_modules_resolve_either_separator()
    {
        var container = LuaFilePicker.ContainerPath("game.ui.main");
        Assert.Equal(container, LuaFilePicker.ContainerPath("game/ui/main"));
        // Dots and slashes both become '+' before hashing, which is why the two spellings share
        // one container.
        Assert.Equal("files/" + GHelper.Md5Sum("game+ui+main"), container);

        Directory.CreateDirectory(Path.Combine(_data, "files"));
        File.WriteAllText(Path.Combine(_data, container), "return 42");
        XManifest.Instance.Add(new XManifest.File { name = container, location = XManifest.Location.Data });
        Assert.Equal("return 42", Encoding.UTF8.GetString(LuaFilePicker.Load("game.ui.main")!));
        Assert.Equal("return 42", Encoding.UTF8.GetString(LuaFilePicker.Load("game/ui/main")!));

        // A data file asked for as another type still comes back as its bytes.
        Assert.IsType<BufferAsset>(XLoader.Load(container, typeof(TextAsset)));

        Assert.Null(LuaFilePicker.Load("not.there"));
        Assert.Contains(_errors, e => e.StartsWith("[XLoader] Can't find files/"));
    }

    [Fact]
    public void An_uncatalogued_path_found_through_the_rules_enters_the_fast_index()
    {
        // A folder the rules leave unbundled: the built-in resources serve it.
        XManifest.Instance.AddBundleRule(new BundlePackRule("ui", BundlePackRuleDefine.DoNotPack));
        Directory.CreateDirectory(Path.Combine(_data, "Resources", "ui"));
        File.WriteAllText(Path.Combine(_data, "Resources", "ui", "panel.txt"), "panel");
        Assert.Equal("panel", XLoader.Load<TextAsset>("ui/panel.txt")!.text);

        // Packs are named by the MD5 of their bundle name, which the rule makes "ruled".
        var packName = GHelper.Md5Sum("ruled");
        Pack(packName, XManifest.CacheType.None, [], ("ruled/z.txt", "z"));
        var pack = XManifest.Instance.GetPack(packName)!;
        // Pack has indexed the asset by its path. Emptying the file list, clearing the catalogue
        // and adding the pack again leaves only the rule to lead from "ruled/z" to the pack.
        pack.files = [];
        XManifest.Instance.Clear();
        XManifest.Instance.Add(pack);
        XManifest.Instance.AddBundleRule(new BundlePackRule("ruled", BundlePackRuleDefine.PackToRootFolder));
        Rebuild();
        // The index misses before the load, and the same lookup succeeds after it, so the load
        // itself must have added the entry.
        Assert.Null(XManifest.Instance.Find("ruled/z"));
        Assert.Equal(packName, XManifest.Instance.GetABNameByPath("ruled/z"));
        Assert.Equal("z", XLoader.Load<TextAsset>("ruled/z.txt")!.text);
        Assert.Equal(XManifest.Location.Bundle, XManifest.Instance.Find("ruled/z")!.location);
    }
}
