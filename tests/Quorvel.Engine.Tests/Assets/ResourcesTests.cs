/*
 * Checks the lookup rules and lifetime of assets behind Resources: choice of file by wanted type,
 * caching, rejected paths, folder loads, asynchronous loads and unloading. The constructor writes
 * three files that share the name shared/thing and two under notes, which the tests then request
 * without extensions. Asynchronous loads and unused-asset sweeps are only requested by their
 * calls, so those tests must step the host before checking the outcome.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Assets;

public class ResourcesTests : AssetTestBase
{
    /// <summary>
    /// The root's name differs from the file name, so a test can tell that a loaded prefab is named
    /// after its root object.
    /// </summary>
    const string OneObject = """{ "objects": [ { "name": "thing-root" } ] }""";

    public ResourcesTests()
    {
        Resource("shared/thing.png", TinyPng.Solid(2, 2, 10, 20, 30));
        Resource("shared/thing.txt", "text of thing");
        Resource("shared/thing.prefab", OneObject);
        Resource("notes/a.txt", "a");
        Resource("notes/deeper/b.bytes", [1, 2, 3]);
    }

    [Fact]
    public void A_name_without_extension_finds_the_file_whose_importer_gives_the_wanted_type()
    {
        Assert.Equal("text of thing", Resources.Load<TextAsset>("shared/thing")!.text);
        Assert.Equal("thing-root", Resources.Load<GameObject>("shared/thing")!.name);
        Assert.Equal(2, Resources.Load<Texture2D>("shared/thing")!.width);
        // A bare image also satisfies a request for a sprite, and that sprite uses the cached
        // texture rather than a second copy.
        Assert.Same(Resources.Load<Texture2D>("shared/thing"), Resources.Load<Sprite>("shared/thing")!.texture);
        // Any type: the first file by name whose main asset qualifies.
        Assert.IsType<Texture2D>(Resources.Load("shared/thing"));
        Assert.IsType<TextAsset>(Resources.Load("shared/thing.txt"));
        Assert.IsType<TextAsset>(Resources.Load("shared/thing", typeof(TextAsset)));
    }

    [Fact]
    public void Two_loads_give_the_same_object_and_UnloadAsset_makes_the_next_load_a_new_one()
    {
        var first = Resources.Load<TextAsset>("notes/a")!;
        Assert.Same(first, Resources.Load<TextAsset>("notes/a"));

        Resources.UnloadAsset(first);
        var second = Resources.Load<TextAsset>("notes/a")!;

        Assert.NotSame(first, second);
        // Unloading only makes the cache forget the object; a reference still held keeps its
        // content.
        Assert.Equal("a", first.text);
    }

    /// <summary>
    /// The cases are a missing file, a missing folder and a path that is itself a folder. A
    /// well-formed path that finds nothing is silent, unlike the malformed paths in the next test.
    /// </summary>
    [Theory]
    [InlineData("shared/nothing")]
    [InlineData("nowhere/thing")]
    [InlineData("shared")]
    public void A_missing_resource_is_null(string path)
    {
        using var log = new LogCapture();
        Assert.Null(Resources.Load(path));
        // Files with this name exist, but none of them gives an AudioClip, so the wanted type
        // alone can make the result null.
        Assert.Null(Resources.Load<AudioClip>("shared/thing"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("notes/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("notes\\..\\..\\secret")]
    [InlineData("")]
    public void A_path_that_climbs_out_of_the_folder_loads_nothing_and_says_so(string path)
    {
        // Placed beside the resources folder, so a climbing path such as "../secret" would find a
        // real file if it were followed. A null result alone would then not be explained by a
        // missing file.
        Temp.Write("secret.txt", "outside");
        using var log = new LogCapture();

        Assert.Null(Resources.Load<TextAsset>(path));

        Assert.True(log.Has("not a relative path", LogType.Error));
    }

    [Fact]
    public void LoadAll_returns_every_asset_of_the_type_under_a_folder()
    {
        // The search includes sub-folders, so b is found under notes/deeper, and its .bytes file
        // counts as a TextAsset too.
        Assert.Equal(["a", "b"], Resources.LoadAll<TextAsset>("notes").Select(t => t.name));
        Assert.Equal(["b"], Resources.LoadAll<TextAsset>("notes/deeper").Select(t => t.name));
        Assert.Empty(Resources.LoadAll<TextAsset>("../"));
    }

    sealed class AwaitsLoad : Behaviour
    {
        public ResourceRequest? Request;
        /// <summary>
        /// Starts at -1, a value no frame count takes, so a routine that never resumed cannot pass
        /// the check.
        /// </summary>
        public int ResumedAt = -1;
        public EngineObject? Seen;

        public IEnumerator Wait(string path)
        {
            Request = Resources.LoadAsync<TextAsset>(path);
            yield return Request;
            ResumedAt = Time.frameCount;
            Seen = Request.asset;
        }
    }

    [Fact]
    public void An_asynchronous_load_completes_on_a_later_frame_with_the_asset_and_resumes_its_routine_there()
    {
        var waiter = new GameObject("waiter").AddComponent<AwaitsLoad>();
        // The routine runs up to its first yield inside this call, which is why Request can be
        // read below before any frame has passed.
        waiter.StartCoroutine(waiter.Wait("notes/a"));
        var missing = Resources.LoadAsync("notes/none");
        Assert.False(waiter.Request!.isDone);
        Assert.Null(waiter.Request.asset);

        Host.Step();

        Assert.True(waiter.Request.isDone);
        Assert.Same(Resources.Load<TextAsset>("notes/a"), waiter.Request.asset);
        Assert.Same(waiter.Request.asset, waiter.Seen);
        // The routine resumes in the very frame that completes the load, not one frame later.
        Assert.Equal(Time.frameCount, waiter.ResumedAt);
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
    }

    /// <summary>
    /// Kept out of line so that no strong reference lingers in the caller's stack frame, where it
    /// could keep the asset alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference<TextAsset> LoadAndDrop(string path) => new(Resources.Load<TextAsset>(path)!);

    [Fact]
    public void UnloadUnusedAssets_drops_what_nothing_holds_and_keeps_what_is_in_use()
    {
        var held = Resources.Load<TextAsset>("notes/a")!;
        var pinned = Resources.Load<TextAsset>("shared/thing")!;
        pinned.hideFlags = HideFlags.DontUnloadUnusedAsset;
        var dropped = LoadAndDrop("notes/deeper/b");
        // Only the number is kept, because holding the object itself would keep it alive and prove
        // nothing about the flag. With the local cleared below, an unchanged id shows that the
        // same object survived.
        var pinnedId = pinned.GetInstanceID();
        pinned = null;

        var op = Resources.UnloadUnusedAssets();
        Host.Step();

        Assert.True(op.isDone);
        Assert.False(dropped.TryGetTarget(out _));
        // Using the variable after the sweep also keeps it reachable during it; without a later
        // use the runtime could treat it as dead.
        Assert.Same(held, Resources.Load<TextAsset>("notes/a"));
        Assert.Equal(pinnedId, Resources.Load<TextAsset>("shared/thing")!.GetInstanceID());
        Assert.NotNull(Resources.Load<TextAsset>("notes/deeper/b"));
    }
}
