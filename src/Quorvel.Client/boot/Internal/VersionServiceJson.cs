using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Client.Internal;

/// <summary>Reads and writes the version service's documents; keys are the property names as declared.</summary>
internal static class VersionServiceJson
{
    // URLs keep their '&' and '+' readable instead of turning into \u escapes.
    private static readonly VersionServiceJsonContext Context =
        new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>A version record; absent keys keep their defaults. Throws <see cref="JsonException"/> on a bad text.</summary>
    public static GameConfig.VersionInfo? ParseVersionInfo(string json) =>
        JsonSerializer.Deserialize(json, Context.VersionInfo);

    public static string Serialize(GameConfig.VersionInfo info) =>
        JsonSerializer.Serialize(info, Context.VersionInfo);

    /// <summary>A whole answer. Throws <see cref="JsonException"/> on a bad text.</summary>
    public static GameConfig.RequestResult? ParseRequestResult(string json) =>
        JsonSerializer.Deserialize(json, Context.RequestResult);
}

[JsonSerializable(typeof(GameConfig.VersionInfo))]
[JsonSerializable(typeof(GameConfig.RequestResult))]
internal partial class VersionServiceJsonContext : JsonSerializerContext
{
}
