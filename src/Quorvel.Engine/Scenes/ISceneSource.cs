namespace Quorvel.Engine;

/// <summary>Something that can build scenes by name: code, scene data files, or asset bundles.</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Creates the scene's objects; new objects land in the scene being built.</summary>
    void Build(string name, Scene scene);
}
