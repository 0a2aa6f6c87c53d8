using System.Text.Json;

namespace Quorvel.Tools.Serving.Version;

/// <summary>
/// Turns <c>version.json</c> into the answer for one channel. The answer carries the default record and,
/// for a known channel, that channel's record too: the client looks up its channel first and falls back
/// to "default", so an unknown channel gets the default. The bytes depend only on the file, the channel
/// and the origin, which is what lets them be written once as static files.
/// </summary>
internal static class VersionAnswerBuilder
{
    public static byte[] Build(VersionFile file, string? requestedChannel, Uri? origin)
    {
        var channel = VersionFile.IsChannelName(requestedChannel) && file.Ver.ContainsKey(requestedChannel!)
            ? requestedChannel!
            : VersionFile.DefaultChannel;

        var ver = new Dictionary<string, string>
        {
            [VersionFile.DefaultChannel] = RecordText(file.Ver[VersionFile.DefaultChannel], origin),
        };
        if (channel != VersionFile.DefaultChannel)
        {
            ver[channel] = RecordText(file.Ver[channel], origin);
        }

        var answer = new VersionAnswer
        {
            Code = 0,
            Message = "ok",
            Data = new VersionAnswerData
            {
                Ver = ver,
                Channel = file.Channel?.GetValueOrDefault(channel) ?? file.Channel?.GetValueOrDefault(VersionFile.DefaultChannel),
                Platform = file.Platform,
                Client = file.Client,
                Locale = file.Locale,
            },
        };
        return JsonSerializer.SerializeToUtf8Bytes(answer, VersionJson.Options);
    }

    /// <summary>Whether a record's content root is a path to be completed with the server's address.</summary>
    public static bool IsRelative(VersionRecord record) =>
        record.ResRoot.Length > 0 &&
        !(Uri.TryCreate(record.ResRoot, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    private static string RecordText(VersionRecord record, Uri? origin)
    {
        if (IsRelative(record))
        {
            if (origin is null)
            {
                throw new InvalidOperationException($"ResRoot '{record.ResRoot}' is relative and no origin was given to complete it");
            }

            record = record with { ResRoot = new Uri(origin, record.ResRoot).AbsoluteUri };
        }

        return JsonSerializer.Serialize(record, VersionJson.Options);
    }
}
