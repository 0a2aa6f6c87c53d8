using System.Text.Json.Serialization;

namespace Quorvel.Tools.Serving.Version;

/// <summary>CRC-32 of the remote manifest per platform; 0 means "not announced".</summary>
public sealed record ManifestChecksums
{
    [JsonPropertyName("android")]
    public uint Android { get; init; }

    [JsonPropertyName("ios")]
    public uint Ios { get; init; }
}
