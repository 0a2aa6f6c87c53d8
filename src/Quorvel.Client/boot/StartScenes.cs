using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// What the player does before it loads the start scene: the framework's services are wired and the catalogue is
/// read, so the start scenes' asset references (the boot screen's images) come through the loader, from the
/// built-in resources or, after an update, from newer copies in bundles.
/// </summary>
public static class StartScenes
{
    /// <summary>A scene source for the start scenes "Loader" and "ReLoader" in the built-in resources.</summary>
    public static ISceneSource FromResources(string resourcesRoot)
    {
        var source = WithoutCatalogue(resourcesRoot);
        ReadCatalogue();
        return source;
    }

    /// <summary>
    /// <see cref="FromResources"/> less the catalogue: <see cref="ReadCatalogue"/> must have run, on any thread,
    /// before the first scene loads. A start-up reads it on a worker while the window opens.
    /// </summary>
    public static ISceneSource WithoutCatalogue(string resourcesRoot)
    {
        // The scene names the host by type; registering it also loads the framework, whose other components
        // the data layer then finds by name.
        DataTypes.Register(typeof(Game));
        HostWiring.Apply();
        return new SceneFolder(resourcesRoot, XLoaderAssetResolver.Instance);
    }

    /// <summary>Reads the catalogue the start scenes' assets are found through.</summary>
    public static void ReadCatalogue() => XManifest.Instance.Initialize();
}
