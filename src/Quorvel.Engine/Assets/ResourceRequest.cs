namespace Quorvel.Engine;

/// <summary>An asynchronous load of a built-in resource; <see cref="asset"/> is set when it completes (null when missing).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public EngineObject? asset { get; internal set; }
}
