using System.Text.Json.Serialization;

namespace Quorvel.Tools.Serving.Version;

/// <summary>The distribution channel's block of the answer; the client keeps it without reading it.</summary>
public sealed record ChannelBlock
{
    [JsonPropertyName("cid")]
    public string Cid { get; init; } = "";

    [JsonPropertyName("cname")]
    public string ChannelName { get; init; } = "";

    [JsonPropertyName("pid")]
    public string Pid { get; init; } = "";

    [JsonPropertyName("ext_info")]
    public string ExtInfo { get; init; } = "";

    [JsonPropertyName("status")]
    public int Status { get; init; }
}
