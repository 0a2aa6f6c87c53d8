namespace Quorvel.Engine;

/// <summary>Resolves asset references against the built-in resources.</summary>
public sealed class ResourcesResolver : IAssetResolver
{
    public static readonly ResourcesResolver Instance = new();

    ResourcesResolver() { }

    public EngineObject? Resolve(string path, Type type, string? subName) => Resources.Load(path, type, subName);
}
