using System.Reflection;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.EndToEnd.Tests.Build;

/// <summary>
/// A headless engine with the catalogue and the loader pointed at a built player output, the way the host
/// points them at boot: built-in resources from its <c>Resources/</c>, bundles from its <c>StreamingAssets/</c>,
/// an empty data folder. The framework's hooks are internal (the host sets them), so they are set here by
/// name; everything is put back on dispose, and the catalogue and the loader are emptied.
/// </summary>
internal sealed class ClientAssetHooks : IDisposable
{
    private static readonly Type Hooks = typeof(XManifest).Assembly.GetType("Quorvel.Client.AssetsEnvironment", throwOnError: true)!;

    private readonly Dictionary<string, object?> _saved = [];
    private readonly string _resourcesRoot = Resources.RootPath;
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    private ClientAssetHooks(string playerOutput, string persistentData)
    {
        PersistentData = persistentData;
        Directory.CreateDirectory(persistentData);
        Resources.RootPath = Path.Combine(playerOutput, "Resources");
        Set("PersistentDataPath", new Func<string>(() => persistentData));
        Set("StreamingAssetsPath", new Func<string>(() => Path.Combine(playerOutput, "StreamingAssets")));
        Set("LoadResourceText", new Func<string, string?>(name => Resources.Load<TextAsset>(name)?.text));
        Set("LogError", new Action<string>(Errors.Add));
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
        foreach (var (name, value) in _saved)
        {
            Field(name).SetValue(null, value);
        }

        Resources.RootPath = _resourcesRoot;
        _host.Dispose();
    }

    private void Set(string name, object value)
    {
        var field = Field(name);
        _saved.TryAdd(name, field.GetValue(null));
        field.SetValue(null, value);
    }

    private static FieldInfo Field(string name) =>
        Hooks.GetField(name, BindingFlags.Public | BindingFlags.Static) ?? throw new MissingFieldException(Hooks.FullName, name);
}
