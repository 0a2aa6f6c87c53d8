using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Scenes from a folder of scene data files: the scene "Loader" is "Loader.scene" anywhere under the folder
/// (the first in path order), and "Scenes/Loader" names the file by its path. Add it with
/// <see cref="SceneManager.AddSceneSource"/>.
/// </summary>
public sealed class SceneFolder(string folder, IAssetResolver? resolver = null) : ISceneSource
{
    readonly string _folder = Path.GetFullPath(folder);

    public string Folder => _folder;

    public bool HasScene(string name) => FindFile(name) is not null;

    public void Build(string name, Scene scene)
    {
        var file = FindFile(name);
        if (file is null)
        {
            Log.Error("Scene '{0}' is not in {1}.", name, _folder);
            return;
        }
        var source = Path.GetRelativePath(_folder, file).Replace(Path.DirectorySeparatorChar, '/');
        SceneData.Build(File.ReadAllBytes(file), source, resolver ?? ResourcesResolver.Instance);
    }

    string? FindFile(string name)
    {
        var relative = AssetPath.Normalize(name);
        if (relative is null || !Directory.Exists(_folder))
            return null;
        var direct = AssetPath.UnderFolder(_folder, relative + SceneData.SceneExtension);
        if (direct is not null && File.Exists(direct))
            return direct;
        if (relative.Contains('/'))
            return null;
        return Directory.EnumerateFiles(_folder, relative + SceneData.SceneExtension, SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
