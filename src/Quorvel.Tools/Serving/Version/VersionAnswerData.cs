using System.Text.Json.Serialization;

namespace Quorvel.Tools.Serving.Version;

/// <summary>The <c>data</c> object of the answer.</summary>
public sealed record VersionAnswerData
{
    /// <summary>Channel name → the JSON text of its <see cref="VersionRecord"/>, carried as a string, not as an object.</summary>
    [JsonPropertyName("ver")]
    public required IReadOnlyDictionary<string, string> Ver { get; init; }

    [JsonPropertyName("channel")]
    public ChannelBlock? Channel { get; init; }

    [JsonPropertyName("platform")]
    public PlatformBlock? Platform { get; init; }

    [JsonPropertyName("client")]
    public ClientBlock? Client { get; init; }

    [JsonPropertyName("locale")]
    public string Locale { get; init; } = "";
}
