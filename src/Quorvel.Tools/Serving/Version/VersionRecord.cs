using System.Text.Json.Serialization;

namespace Quorvel.Tools.Serving.Version;

/// <summary>
/// One version record as the client reads it: the keys are the client's property names, letter for letter.
/// </summary>
public sealed record VersionRecord
{
    [JsonPropertyName("MainVersion")]
    public int MainVersion { get; init; }

    [JsonPropertyName("SubVersion")]
    public int SubVersion { get; init; }

    [JsonPropertyName("ManifestChecksumGroup")]
    public ManifestChecksums ManifestChecksumGroup { get; init; } = new();

    /// <summary>Root URL of the content tree, ending with "/". A path without scheme ("/", "cdn/") is taken relative to the server's own address.</summary>
    [JsonPropertyName("ResRoot")]
    public string ResRoot { get; init; } = "";

    [JsonPropertyName("ApkUrl")]
    public string ApkUrl { get; init; } = "";

    [JsonPropertyName("IpaUrl")]
    public string IpaUrl { get; init; } = "";

    [JsonPropertyName("Env")]
    public string Env { get; init; } = "";

    [JsonPropertyName("VersionJson")]
    public string VersionJson { get; init; } = "";

    [JsonPropertyName("ForceUpgrade")]
    public bool ForceUpgrade { get; init; }

    [JsonPropertyName("BootSpecial")]
    public string BootSpecial { get; init; } = "";

    /// <summary>The publisher's signature of the record's versions and manifest checksums; absent when unsigned.</summary>
    [JsonPropertyName("Signature")]
    public string? Signature { get; init; }
}
