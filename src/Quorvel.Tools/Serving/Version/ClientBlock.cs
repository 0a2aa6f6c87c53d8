using System.Text.Json.Serialization;

namespace Quorvel.Tools.Serving.Version;

/// <summary>The client block of the answer; its <c>profile</c> is offered to the game scripts.</summary>
public sealed record ClientBlock
{
    [JsonPropertyName("client_ver")]
    public string ClientVersion { get; init; } = "";

    [JsonPropertyName("update_url")]
    public string UpdateUrl { get; init; } = "";

    [JsonPropertyName("cdn_url")]
    public string CdnUrl { get; init; } = "";

    [JsonPropertyName("down_url")]
    public string DownloadUrl { get; init; } = "";

    [JsonPropertyName("profile")]
    public string Profile { get; init; } = "";
}
