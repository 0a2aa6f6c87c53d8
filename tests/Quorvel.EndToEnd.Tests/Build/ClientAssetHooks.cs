using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>
/// A headless engine with the catalogue and the loader pointed at a built player output, the way the host
/// points them at boot: built-in resources from its <c>Resources/</c>, bundles from its <c>StreamingAssets/</c>,
/// an empty data folder. Everything is put back on dispose, and the catalogue and the loader are emptied.
/// </summary>
internal sealed class ClientAssetHooks : IDisposable
{
    private readonly Func<string> _persistent = AssetsEnvironment.PersistentDataPath;
    private readonly Func<string> _streaming = AssetsEnvironment.StreamingAssetsPath;
    private readonly Func<string, string?> _resource = AssetsEnvironment.LoadResourceText;
    private readonly Action<string> _error = AssetsEnvironment.LogError;
    private readonly string _resourcesRoot = Resources.RootPath;
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    private ClientAssetHooks(string playerOutput, string persistentData)
    {
        PersistentData = persistentData;
        Directory.CreateDirectory(persistentData);
        Resources.RootPath = Path.Combine(playerOutput, "Resources");
        AssetsEnvironment.PersistentDataPath = () => persistentData;
        AssetsEnvironment.StreamingAssetsPath = () => Path.Combine(playerOutput, "StreamingAssets");
        AssetsEnvironment.LoadResourceText = name => Resources.Load<TextAsset>(name)?.text;
        AssetsEnvironment.LogError = Errors.Add;
    }

    /// <summary>Error lines of the catalogue and the loader.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>The device's data folder, where updates land.</summary>
    public string PersistentData { get; }

    /// <summary>The sample's player output, with the loader initialised unless <paramref name="initialize"/> is false.</summary>
    public static ClientAssetHooks For(SampleContent sample, bool initialize = true)
    {
        var hooks = new ClientAssetHooks(sample.Out, Path.Combine(sample.Folder, "data"));
        if (initialize)
        {
            InitializeLoader();
        }

        return hooks;
    }

    /// <summary>The loader's initialisation: the catalogue from the best document, then the bundle cache.</summary>
    public static void InitializeLoader()
    {
        var routine = XLoader.Initialize();
        while (routine.MoveNext())
        {
        }
    }

    public void Dispose()
    {
        XLoader.Clear();
        XManifest.Instance.Clear();
        AssetBundleManager.Instance.Initialize();
        AssetsEnvironment.PersistentDataPath = _persistent;
        AssetsEnvironment.StreamingAssetsPath = _streaming;
        AssetsEnvironment.LoadResourceText = _resource;
        AssetsEnvironment.LogError = _error;
        Resources.RootPath = _resourcesRoot;
        _host.Dispose();
    }
}
