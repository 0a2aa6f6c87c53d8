namespace Quorvel.Engine.Internal;

/// <summary>The scenes of a loaded bundle, loadable by name ("Main" for ".../Main.scene") or by path while it stays loaded.</summary>
internal sealed class BundleSceneSource(AssetBundle bundle, BundleStore store) : ISceneSource
{
    public bool HasScene(string name) => Find(name) is not null;

    public void Build(string name, Scene scene)
    {
        if (Find(name) is not { } file)
            return;
        var bytes = store.ReadScene(file);
        if (bytes is not null)
            SceneData.Build(bytes, store.Describe(file.Path), bundle);
    }

    BundleIndex.SceneFile? Find(string name)
    {
        foreach (var s in store.Index.Scenes)
        {
            if (s.Path == name || AssetPath.Name(s.Path) == name || AssetPath.WithoutExtension(s.Path) == name)
                return s;
        }
        return null;
    }
}
