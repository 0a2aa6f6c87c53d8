namespace Quorvel.Engine;

/// <summary>An asynchronous load of an asset from a bundle; <see cref="asset"/> is set when it completes (null when missing).</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public EngineObject? asset { get; internal set; }

    /// <summary>The loaded asset and the other assets of its file.</summary>
    public EngineObject[] allAssets { get; internal set; } = [];
}
