namespace Quorvel.Engine;

/// <summary>An asynchronous open of a bundle file; <see cref="assetBundle"/> is set when it completes (null when it failed).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? assetBundle { get; internal set; }
}
