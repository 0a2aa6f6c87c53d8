using System.Runtime.CompilerServices;

namespace Quorvel.Engine;

/// <summary>
/// Where each asset came from: the path data files use to refer to it (a resource path or a bundle address),
/// and its name inside that file when it is not the file's main asset. Loads record it; tools that make
/// assets themselves can set it, so the scene writer can refer to them.
/// </summary>
public static class AssetPaths
{
    sealed record Origin(string Path, string? SubName);

    static readonly ConditionalWeakTable<EngineObject, Origin> Origins = new();

    public static string? PathOf(EngineObject asset) => Origins.TryGetValue(asset, out var o) ? o.Path : null;

    /// <summary>The asset's name inside its file when it is a sub-asset (a sprite of an atlas), else null.</summary>
    public static string? SubNameOf(EngineObject asset) => Origins.TryGetValue(asset, out var o) ? o.SubName : null;

    public static void Set(EngineObject asset, string path, string? subName = null)
        => Origins.AddOrUpdate(asset, new Origin(path, subName));

    internal static void Record(EngineObject asset, string path, string? subName)
    {
        // An asset made in one place and handed on (a shared texture) keeps the first place it was known by.
        if (!Origins.TryGetValue(asset, out _))
            Origins.AddOrUpdate(asset, new Origin(path, subName));
    }
}
