using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Quorvel.Tools.Serving.Version;

/// <summary>
/// <c>&lt;root&gt;/version.json</c>: the version record of each channel ("default" is required) and the
/// blocks the answer carries beside them. The keys are the answer's keys; unknown keys are an error, so a
/// misspelt field is reported instead of silently taking its default.
/// </summary>
public sealed partial record VersionFile
{
    public const string FileName = "version.json";
    public const string DefaultChannel = "default";

    /// <summary>Channel name → its version record.</summary>
    [JsonPropertyName("ver")]
    public required IReadOnlyDictionary<string, VersionRecord> Ver { get; init; }

    /// <summary>Channel name → its channel block; a channel without one gets the default channel's.</summary>
    [JsonPropertyName("channel")]
    public IReadOnlyDictionary<string, ChannelBlock>? Channel { get; init; }

    [JsonPropertyName("platform")]
    public PlatformBlock? Platform { get; init; }

    [JsonPropertyName("client")]
    public ClientBlock? Client { get; init; }

    [JsonPropertyName("locale")]
    public string Locale { get; init; } = "";

    /// <summary>
    /// Whether a channel name can be answered. The same set is written into the nginx template, where the
    /// name becomes part of a file name, so it stays this narrow.
    /// </summary>
    public static bool IsChannelName(string? name) => name is not null && ChannelNamePattern().IsMatch(name);

    /// <exception cref="InvalidDataException">the file does not parse or breaks a rule above.</exception>
    public static VersionFile Load(string path)
    {
        VersionFile? file;
        try
        {
            file = JsonSerializer.Deserialize<VersionFile>(File.ReadAllBytes(path), VersionJson.Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        if (file is null || !file.Ver.ContainsKey(DefaultChannel))
        {
            throw new InvalidDataException($"{path}: \"ver\" must hold a \"{DefaultChannel}\" record");
        }

        var badName = file.Ver.Keys.Concat(file.Channel?.Keys ?? []).FirstOrDefault(n => !IsChannelName(n));
        if (badName is not null)
        {
            throw new InvalidDataException($"{path}: '{badName}' is not a channel name (letters, digits, '_' and '-', at most 64)");
        }

        var empty = file.Ver.FirstOrDefault(p => p.Value is null).Key;
        if (empty is not null)
        {
            throw new InvalidDataException($"{path}: the record of channel '{empty}' is null");
        }

        return file;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ChannelNamePattern();
}
