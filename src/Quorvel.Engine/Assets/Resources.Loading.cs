using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Loading built-in resources: files under <see cref="RootPath"/>, asked for by their path inside it without
/// the extension ("ui/panel" for "ui/panel.prefab"); the extension picks the importer, and when several files
/// share the name the one whose main asset is of the wanted type wins. Paths never reach outside the folder.
/// Loaded assets are cached per file, so loading twice gives the same object (see <see cref="UnloadUnusedAssets"/>).
/// Asynchronous loads do their reading and decoding on the main thread at the start of the next frame and
/// complete there.
/// </summary>
public static partial class Resources
{
    static string _rootPath = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder of the built-in resources; by default "Resources" beside the application.</summary>
    public static string RootPath
    {
        get => _rootPath;
        set => _rootPath = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    internal static FolderStore Store => AssetState.Current.ResourcesStore(_rootPath);

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> as the wanted type, or null when there is none.</summary>
    public static EngineObject? Load(string path, Type systemTypeInstance) => Load(path, systemTypeInstance, null);

    internal static EngineObject? Load(string path, Type type, string? subName)
        => typeof(EngineObject).IsAssignableFrom(type) ? Store.Load(path, type, subName) : null;

    /// <summary>Every asset of the type in the files under a folder of the resources (and its sub-folders).</summary>
    public static T[] LoadAll<T>(string path) where T : EngineObject => LoadAll(path, typeof(T)).Cast<T>().ToArray();

    public static EngineObject[] LoadAll(string path, Type systemTypeInstance) => Store.LoadAll(path, systemTypeInstance);

    public static ResourceRequest LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path) => LoadAsync(path, typeof(EngineObject));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest();
        MainThread.Post(() =>
        {
            request.asset = Load(path, type);
            request.Complete();
        });
        return request;
    }

    /// <summary>Drops the asset from the cache: the next load of its file makes a new one. The asset itself stays usable.</summary>
    public static void UnloadAsset(EngineObject assetToUnload)
    {
        if (assetToUnload is GameObject or Component)
        {
            Log.Error("UnloadAsset takes single assets, not objects or components; {0} was left alone.", assetToUnload.name);
            return;
        }
        Store.Cache.Forget(assetToUnload);
    }
}
