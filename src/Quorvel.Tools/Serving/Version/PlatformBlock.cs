using System.Text.Json.Serialization;

namespace Quorvel.Tools.Serving.Version;

/// <summary>The platform's block of the answer; the client keeps it without reading it.</summary>
public sealed record PlatformBlock
{
    [JsonPropertyName("pid")]
    public string Pid { get; init; } = "";

    [JsonPropertyName("pname")]
    public string PlatformName { get; init; } = "";

    [JsonPropertyName("ext_info")]
    public string ExtInfo { get; init; } = "";

    [JsonPropertyName("status")]
    public int Status { get; init; }
}
