using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Client.Internal;

/// <summary>The members of <c>buildsettings.json</c> as written; null where absent.</summary>
internal sealed class BuildSettingsDocument
{
    public string? versionServiceHost;
    public string? appId;
    public string? appKey;
    public string? crashReporterAppId;
    public string? adMediationSdkKey;
    public string? attributionAppToken;
    public string? attributionPurchaseEventToken;
    public string? updateSigningKey;

    /// <summary>The document of a text; throws <see cref="JsonException"/> when it is not one JSON object.</summary>
    public static BuildSettingsDocument Parse(string text) =>
        JsonSerializer.Deserialize(text, BuildSettingsJsonContext.Default.BuildSettingsDocument)
        ?? throw new JsonException("the document is null");
}

[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(BuildSettingsDocument))]
internal partial class BuildSettingsJsonContext : JsonSerializerContext
{
}
