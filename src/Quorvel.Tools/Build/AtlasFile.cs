namespace Quorvel.Tools.Build;

/// <summary>A sprite atlas among a pack's assets: its path, its tag and the names of its sprites.</summary>
public sealed record AtlasFile(string Path, string Tag, IReadOnlyList<string> SpriteNames)
{
    public const string Extension = ".spriteatlas";

    /// <summary>The sprite paths the atlas covers: each sprite name in the atlas's folder.</summary>
    public string[] Packable()
    {
        var folder = RelativePath.Folder(Path);
        return SpriteNames.Select(n => folder.Length == 0 ? n : folder + "/" + n).ToArray();
    }
}
