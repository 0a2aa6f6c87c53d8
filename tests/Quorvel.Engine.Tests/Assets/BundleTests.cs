/*
 * Covers asset bundles from writing to unloading: BundleWriter packs addressed files into a zip
 * with an index, and AssetBundle opens it from a file or from memory and hands out assets and
 * scenes. Most tests start from Pack, a small set whose prefabs, scene and sprite refer to each
 * other, or build their own writer. RawOf, DataOf, Flip and ZipOf work on the zip bytes directly,
 * to read entries back or to damage them at a known place. Loaded bundles are registered globally
 * and make their scenes known to SceneManager, so tests check or clear what they leave loaded.
 */
using System.Collections;
using System.IO.Hashing;
using System.Text;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Data.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Assets;

public class BundleTests : AssetTestBase
{
    const string Root = "Assets/BundledRes/";

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Gives a fresh writer each time, so a test may add more to it. The panel's Linker points at
    /// the panel itself by id and at another prefab by address, and the icon is used by both the
    /// panel and the scene; the tests on shared instances and cloning depend on these links.
    /// </summary>
    static BundleWriter Pack()
    {
        var w = new BundleWriter();
        // Added out of order on purpose: the file must not depend on it.
        w.Add(Root + "ui/panel.prefab", Utf8("""
            { "objects": [ { "id": 1, "name": "panel", "components": [
                { "type": "Linker", "fields": { "target": { "ref": 1 }, "template": { "asset": "Assets/BundledRes/ui/item.prefab" } } },
                { "type": "SpriteHolder", "fields": { "icon": { "asset": "Assets/BundledRes/ui/icon.png" } } } ] } ] }
            """));
        w.Add(Root + "ui/icon.png", TinyPng.Solid(2, 2, 200, 100, 50));
        w.Add(Root + "ui/item.prefab", Utf8("""{ "objects": [ { "name": "item" } ] }"""));
        w.Add(Root + "text/hello.txt", Utf8("hello"));
        w.Add(Root + "scenes/Shop.scene", Utf8("""
            { "objects": [ { "name": "ShopRoot", "components": [ { "type": "SpriteHolder", "fields": { "icon": { "asset": "Assets/BundledRes/ui/icon.png" } } } ] } ] }
            """));
        return w;
    }

    /// <summary>
    /// The file name matters: it becomes the bundle's name and appears in its log lines.
    /// </summary>
    string WriteBundle(string name, byte[] bytes) => Temp.Write("bundles/" + name, bytes);

    [Fact]
    public void The_same_content_gives_the_same_bytes_and_checksum_whatever_the_order_it_was_added_in()
    {
        var first = Pack().ToArray();
        var reordered = new BundleWriter();
        // ReadBack lists the assets first and the scenes after them, so reversing it adds the
        // scene first, an order that differs from the one in Pack.
        foreach (var (address, bytes) in ReadBack(first).Reverse())
            reordered.Add(address, bytes);
        var second = reordered.ToArray();

        Assert.Equal(first, second);
        Assert.Equal(Crc32.HashToUInt32(first), Crc32.HashToUInt32(second));
        // The counterpart of the check above: a checksum that ignored the contents would pass
        // there but fail here.
        var changed = Pack();
        changed.Add(Root + "text/more.txt", Utf8("x"));
        Assert.NotEqual(Crc32.HashToUInt32(first), Crc32.HashToUInt32(changed.ToArray()));
    }

    /// <summary>
    /// Recovers the address and the stored bytes of each item in a bundle. The names come from the
    /// opened bundle and the bytes straight from the zip, so nothing passes through an importer on
    /// the way. ToList runs the lazy queries before the bundle is unloaded.
    /// </summary>
    static IEnumerable<(string, byte[])> ReadBack(byte[] file)
    {
        var bundle = AssetBundle.LoadFromMemory(file)!;
        var items = bundle.GetAllAssetNames().Select(a => (a, RawOf(file, "assets/" + a)))
            .Concat(bundle.GetAllScenePaths().Select(s => (s, RawOf(file, "scenes/" + s))))
            .ToList();
        bundle.Unload(false);
        return items;
    }

    /// <summary>
    /// The entry name is the address behind "assets/" or "scenes/". A name that is not in the zip
    /// ends in a null reference, which fails the test.
    /// </summary>
    static byte[] RawOf(byte[] file, string entry)
    {
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(file));
        using var s = zip.GetEntry(entry)!.Open();
        var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    [Fact]
    public void A_bundle_lists_its_assets_and_scenes_and_loads_assets_by_address_and_type()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("ui", Pack().ToArray()))!;

        Assert.Equal("ui", bundle.name);
        // The names come back sorted, although Pack adds the panel first, and the scene is listed
        // apart from the assets.
        Assert.Equal([Root + "text/hello.txt", Root + "ui/icon.png", Root + "ui/item.prefab", Root + "ui/panel.prefab"], bundle.GetAllAssetNames());
        Assert.Equal([Root + "scenes/Shop.scene"], bundle.GetAllScenePaths());
        Assert.True(bundle.Contains(Root + "ui/panel.prefab"));
        // An address may leave out its extension, but its case must match, as the next line shows.
        Assert.True(bundle.Contains(Root + "ui/panel"));
        Assert.False(bundle.Contains(Root + "UI/panel.prefab"));
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>(Root + "text/hello.txt")!.text);
        // One png serves two types: the sprite must wrap the very texture that the other load
        // returns. Asking for a type the file can't give returns null, just as a missing address
        // does.
        Assert.Same(bundle.LoadAsset<Texture2D>(Root + "ui/icon.png"), bundle.LoadAsset<Sprite>(Root + "ui/icon.png")!.texture);
        Assert.Null(bundle.LoadAsset<AudioClip>(Root + "ui/icon.png"));
        Assert.Null(bundle.LoadAsset(Root + "ui/missing.png"));
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        var panel = bundle.LoadAsset<GameObject>(Root + "ui/panel.prefab")!;
        var linker = panel.GetComponent<Linker>()!;
        // Each reference in the prefab must lead to the same instance that a direct load returns,
        // so assets are shared within the bundle rather than built again for each reference.
        Assert.Same(panel, linker.target);
        Assert.Same(bundle.LoadAsset<GameObject>(Root + "ui/item.prefab"), linker.template);
        Assert.Same(bundle.LoadAsset<Sprite>(Root + "ui/icon.png"), panel.GetComponent<SpriteHolder>()!.icon);
    }

    [Fact]
    public void A_scene_in_a_loaded_bundle_loads_by_name_until_the_bundle_is_unloaded()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("scenes", Pack().ToArray()))!;

        Assert.True(SceneManager.HasScene("Shop"));
        SceneManager.LoadScene("Shop");
        // The scene's objects are looked up only after a frame has run since the load was asked
        // for.
        Host.Step();

        var root = GameObject.Find("ShopRoot")!;
        Assert.Equal("Shop", root.scene.name);
        Assert.Same(bundle.LoadAsset<Sprite>(Root + "ui/icon.png"), root.GetComponent<SpriteHolder>()!.icon);
        // Unloading takes the scene's name away from SceneManager at once, even though the scene
        // opened from it is still the one in play.
        bundle.Unload(false);
        Assert.False(SceneManager.HasScene("Shop"));
    }

    [Fact]
    public void Unload_false_keeps_taken_assets_usable_and_unload_true_destroys_them()
    {
        var file = WriteBundle("ui", Pack().ToArray());
        var bundle = AssetBundle.LoadFromFile(file)!;
        var text = bundle.LoadAsset<TextAsset>(Root + "text/hello.txt")!;
        var panel = bundle.LoadAsset<GameObject>(Root + "ui/panel.prefab")!;

        bundle.Unload(false);

        // The unloaded bundle compares equal to null while the variable still refers to the
        // object. That is why LoadAsset can be called on it below and answers with null and an
        // error line instead of throwing.
        Assert.True(bundle == null);
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal("hello", text.text);
        // Cloning after the unload shows that the prefab needs nothing more from the bundle. The
        // panel's reference to itself must become a reference to the clone.
        var clone = EngineObject.Instantiate(panel);
        Assert.Same(clone, clone.GetComponent<Linker>()!.target);
        Assert.Equal(new Color(200 / 255f, 100 / 255f, 50 / 255f), clone.GetComponent<SpriteHolder>()!.icon!.texture.GetPixel(0, 0));
        using (var log = new LogCapture())
        {
            Assert.Null(bundle!.LoadAsset(Root + "text/hello.txt"));
            Assert.True(log.Has("unloaded", LogType.Error));
        }

        // Opening the file again builds new assets. Unload(true) destroys those handed out by this
        // second opening only, so the text taken from the first one stays alive.
        var again = AssetBundle.LoadFromFile(file)!;
        var second = again.LoadAsset<TextAsset>(Root + "text/hello.txt")!;
        Assert.NotSame(text, second);
        again.Unload(true);
        Assert.True(second == null);
        Assert.True(text != null);
    }

    /// <summary>
    /// Runs an open and then a load as a coroutine and notes the frame number before and after each
    /// wait, so the test can compare the whole sequence at once.
    /// </summary>
    sealed class BundleLoader : Behaviour
    {
        public readonly List<string> Trace = new();

        public IEnumerator Load(string path)
        {
            var open = AssetBundle.LoadFromFileAsync(path);
            Trace.Add($"open requested {Time.frameCount} done={open.isDone}");
            yield return open;
            Trace.Add($"opened {Time.frameCount} bundle={open.assetBundle?.name}");
            var load = open.assetBundle!.LoadAssetAsync<TextAsset>(Root + "text/hello.txt");
            Trace.Add($"asset requested {Time.frameCount} done={load.isDone}");
            yield return load;
            Trace.Add($"loaded {Time.frameCount} text={((TextAsset)load.asset!).text} all={load.allAssets.Length}");
        }
    }

    [Fact]
    public void Asynchronous_opens_and_loads_complete_on_a_later_frame_with_their_results()
    {
        var path = WriteBundle("ui", Pack().ToArray());
        var loader = new GameObject("loader").AddComponent<BundleLoader>();
        Host.Step();
        loader.StartCoroutine(loader.Load(path));
        // The first request is made in frame 1 and completes in frame 2, where the second is made;
        // that one completes in frame 3. Each wait therefore costs one frame, and this call has to
        // run through both.
        Host.Step(3);

        Assert.Equal([
            "open requested 1 done=False",
            "opened 2 bundle=ui",
            "asset requested 2 done=False",
            "loaded 3 text=hello all=1",
        ], loader.Trace);
    }

    [Fact]
    public void An_asynchronous_open_of_a_missing_file_completes_with_no_bundle()
    {
        using var log = new LogCapture();
        var open = AssetBundle.LoadFromFileAsync(Path.Combine(Temp.Path, "bundles", "none"));
        // One frame is enough for the failure to arrive. The operation must still finish, or a
        // coroutine waiting on it would never go on.
        Host.Step();

        Assert.True(open.isDone);
        Assert.Null(open.assetBundle);
        Assert.True(log.Has("can't be read", LogType.Error));
    }

    /// <summary>
    /// Each case turns good bundle bytes into bad ones; those that ignore their input build a zip
    /// of their own. In the last case the entry it names does exist, so the climbing address alone
    /// must cause the refusal.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "empty", _ => [] },
        { "cut in half", b => b[..(b.Length / 2)] },
        { "last byte missing", b => b[..^1] },
        { "not a zip", _ => Utf8("this is not a bundle at all") },
        { "index entry damaged", b => Flip(b, DataOf(b, "index.json") + 3) },
        { "zip without an index", _ => ZipOf(("assets/x.txt", Utf8("x"))) },
        { "index naming a missing entry", _ => ZipOf(("index.json", Utf8("""{ "version": 1, "assets": [ { "address": "x.txt", "importer": "text", "entry": "assets/x.txt" } ] }"""))) },
        { "index with a climbing address", _ => ZipOf(("index.json", Utf8("""{ "version": 1, "assets": [ { "address": "../x.txt", "importer": "text", "entry": "assets/x.txt" } ] }""")), ("assets/x.txt", Utf8("x"))) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_cut_short_or_damaged_bundle_loads_nothing_and_logs(string why, Func<byte[], byte[]> damage)
    {
        var path = WriteBundle("bad", damage(Pack().ToArray()));
        using var log = new LogCapture();

        var bundle = AssetBundle.LoadFromFile(path);

        Assert.True(bundle is null, why);
        Assert.True(log.Has("AssetBundle 'bad'", LogType.Error), why);
        // A refused bundle must leave nothing behind: it is not listed as loaded, and its scene
        // can't be found.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(SceneManager.HasScene("Shop"));
    }

    [Theory]
    [InlineData("text/long.txt")]   // deflated
    [InlineData("music/theme.ogg")] // stored as it is: only the entry's checksum can tell
    public void A_damaged_asset_entry_loads_as_null_with_a_log_line_while_the_others_load(string damaged)
    {
        var w = new BundleWriter();
        // The products modulo 10007 run 0, 7919, 5831 and so on, with little repetition, so the
        // text stays well over 200 bytes when deflated and the flipped byte falls inside its data.
        w.Add(Root + "text/long.txt", Utf8(string.Join(",", Enumerable.Range(0, 2000).Select(i => i * 7919 % 10007))));
        w.Add(Root + "music/theme.ogg", SoundFiles.OggVorbis(2, 44100, 88200));
        w.Add(Root + "text/short.txt", Utf8("fine"));
        var bytes = w.ToArray();
        // The damage lies in one entry and not in the index, so the bundle still opens; the fault
        // shows only when that entry is loaded.
        var bundle = AssetBundle.LoadFromMemory(Flip(bytes, DataOf(bytes, "assets/" + Root + damaged) + 200))!;
        using var log = new LogCapture();

        Assert.Null(bundle.LoadAsset(Root + damaged));
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>(Root + "text/short.txt")!.text);
        Assert.True(log.Has(Root + damaged, LogType.Error));
        bundle.Unload(true);
    }

    [Fact]
    public void Randomly_damaged_bundles_never_throw_and_never_hand_out_altered_contents()
    {
        var w = new BundleWriter();
        var text = string.Join(",", Enumerable.Range(0, 300));
        var ogg = SoundFiles.OggVorbis(1, 8000, 100);
        w.Add("Assets/a.txt", Utf8(text));
        w.Add("Assets/b.png", TinyPng.Solid(3, 3, 1, 2, 3));
        w.Add("Assets/c.ogg", ogg);
        w.Add("Assets/s.scene", Utf8("""{ "objects": [ { "name": "s" } ] }"""));
        var good = w.ToArray();
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(7);
        // Many rounds log errors, which would flood the console. The switch is static, so the
        // finally block turns it back on even when an assert fails.
        Log.EchoToConsole = false;
        try
        {
            for (int i = 0; i < 2000; i++)
            {
                // Each round damages a new copy, so faults don't add up from one round to the
                // next. One to three bytes are overwritten, since the upper bound of Next is
                // exclusive, and about one round in four also cuts the file at a random length,
                // which may be zero.
                var bad = (byte[])good.Clone();
                for (int f = random.Next(1, 4); f > 0; f--)
                    bad[random.Next(bad.Length)] = (byte)random.Next(256);
                if (random.Next(4) == 0)
                    bad = bad[..random.Next(bad.Length)];

                var bundle = AssetBundle.LoadFromMemory(bad);
                // A refused bundle is a good outcome, and so is a null asset below. The test fails
                // only on an exception or on contents that differ from what was packed.
                if (bundle is null)
                    continue;
                if (bundle.LoadAsset<TextAsset>("Assets/a.txt") is { } t)
                    Assert.Equal(text, t.text);
                if (bundle.LoadAsset<Texture2D>("Assets/b.png") is { } png)
                    Assert.Equal(Color.FromBytes(1, 2, 3), png.GetPixel(2, 2));
                if (bundle.LoadAsset<AudioClip>("Assets/c.ogg") is { } clip)
                    Assert.Equal(ogg, clip.bytes);
                // Unloads before the next round, so that bundles don't pile up over the 2000
                // rounds.
                bundle.Unload(true);
            }
        }
        finally
        {
            Log.EchoToConsole = true;
        }
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/abs/file.txt")]
    [InlineData("Assets\\BundledRes\\a.txt")]
    [InlineData("Assets//a.txt")]
    [InlineData("Assets/a.unknownext")]
    public void The_writer_refuses_addresses_that_are_not_clean_relative_paths_with_a_known_extension(string address)
        => Assert.Throws<ArgumentException>(() => new BundleWriter().Add(address, [1]));

    [Fact]
    public void The_writer_refuses_an_address_given_twice()
    {
        var w = new BundleWriter();
        w.Add(Root + "a.txt", [1]);
        Assert.Throws<ArgumentException>(() => w.Add(Root + "a.txt", [2]));
    }

    [Fact]
    public void References_to_assets_of_another_loaded_bundle_resolve_there_then_in_the_resources()
    {
        Resource("shared/fallback.txt", "from resources");
        var common = new BundleWriter();
        common.Add(Root + "common/coin.prefab", Utf8("""{ "objects": [ { "name": "coin" } ] }"""));
        var shop = new BundleWriter();
        shop.Add(Root + "shop/stall.prefab", Utf8("""
            { "objects": [ { "name": "stall", "components": [ { "type": "Linker", "fields": { "template": { "asset": "Assets/BundledRes/common/coin.prefab" } } },
              { "type": "EveryKind", "fields": { "note": { "asset": "shared/fallback" } } } ] } ] }
            """));
        // Both bundles are open before the stall is loaded, so its reference into the common
        // bundle has somewhere to resolve. The note's address is in neither bundle, so it falls
        // through to the resource written above.
        var commonBundle = AssetBundle.LoadFromMemory(common.ToArray())!;
        var shopBundle = AssetBundle.LoadFromMemory(shop.ToArray())!;

        var stall = shopBundle.LoadAsset<GameObject>(Root + "shop/stall.prefab")!;

        Assert.Same(commonBundle.LoadAsset<GameObject>(Root + "common/coin.prefab"), stall.GetComponent<Linker>()!.template);
        Assert.Equal("from resources", stall.GetComponent<EveryKind>()!.note!.text);
        AssetBundle.UnloadAllAssetBundles(false);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>Where an entry's data starts: after its name in its local header (the first place the name appears).</summary>
    static int DataOf(byte[] zip, string entryName) => zip.AsSpan().IndexOf(Encoding.UTF8.GetBytes(entryName)) + entryName.Length;

    /// <summary>
    /// Works on a copy, so the input can be used again. An exclusive or with a value other than
    /// zero changes the byte whatever it was, so the damage can't go missing by chance.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Builds a plain zip without BundleWriter, which allows contents that the writer would refuse.
    /// </summary>
    static byte[] ZipOf(params (string Name, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must end before the
        // buffer is read; leaveOpen keeps the buffer usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(buffer, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // The entry's stream closes at the end of each pass, because an archive in create
                // mode allows only one open entry at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }
        return buffer.ToArray();
    }
}
