/*
 * Serializes to the code, message and data envelope that VersionAnswerBuilder fills with code 0
 * and "ok" around the channel's data.
 */
using System.Text.Json.Serialization;

namespace Quorvel.Tools.Serving.Version;

/// <summary>The whole answer of the version service.</summary>
public sealed record VersionAnswer
{
    [JsonPropertyName("code")]
    public int Code { get; init; }

    [JsonPropertyName("message")]
    public string Message { get; init; } = "";

    [JsonPropertyName("data")]
    public required VersionAnswerData Data { get; init; }
}
