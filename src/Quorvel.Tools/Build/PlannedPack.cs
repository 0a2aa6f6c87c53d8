namespace Quorvel.Tools.Build;

/// <summary>One pack as the rules gather it: its bundle name, its pack name (the MD5 of that), and its files.</summary>
public sealed class PlannedPack(string bundleName, string packName, bool builtIn)
{
    public const string SceneExtension = ".scene";

    public string BundleName { get; } = bundleName;

    public string PackName { get; } = packName;

    /// <summary>Gathered from <c>Resources/</c>: the player serves its assets from the built-in resources.</summary>
    public bool BuiltIn { get; } = builtIn;

    /// <summary>Asset files, in path order.</summary>
    public List<ContentFile> Assets { get; } = [];

    /// <summary>Scene data files, in path order.</summary>
    public List<ContentFile> Scenes { get; } = [];

    public string Tree => BuiltIn ? "Resources" : "BundledRes";

    public void Add(ContentFile file)
    {
        if (RelativePath.Extension(file.Path).Equals(SceneExtension, StringComparison.OrdinalIgnoreCase))
        {
            Scenes.Add(file);
        }
        else
        {
            Assets.Add(file);
        }
    }
}
