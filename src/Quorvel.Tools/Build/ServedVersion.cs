using System.Text.Json;
using Quorvel.Client;
using Quorvel.Tools.Serving.Version;

namespace Quorvel.Tools.Build;

/// <summary>
/// The default channel's record in the served <c>version.json</c>, as the build and publish change it. Everything
/// else in the file (other channels, the channel, platform and client blocks, the record's other keys, the other
/// platform's manifest checksum) is kept as it was.
/// </summary>
public sealed class ServedVersion
{
    /// <summary>Content roots without a scheme are completed by the server with its own address.</summary>
    public const string RelativeResRoot = "/";

    private static readonly JsonSerializerOptions Writing = new(VersionJson.Options) { WriteIndented = true };

    private readonly OutputFolder _root;
    private readonly VersionFile? _file;

    private ServedVersion(OutputFolder root, VersionFile? file)
    {
        _root = root;
        _file = file;
    }

    public VersionRecord? Current => _file?.Ver[VersionFile.DefaultChannel];

    public static ServedVersion Load(OutputFolder root)
    {
        var path = root.PathOf(VersionFile.FileName);
        return new ServedVersion(root, File.Exists(path) ? VersionFile.Load(path) : null);
    }

    /// <summary>The version code of a record: MainVersion × 10000 + SubVersion.</summary>
    public static int CodeOf(VersionRecord record) => new GameConfig.VersionInfo(record.MainVersion, record.SubVersion).GetVersionCode();

    public static string Display(int code) => new GameConfig.VersionInfo(code).GetVersion();

    /// <summary>The manifest checksum a record announces for a platform.</summary>
    public static uint ChecksumOf(VersionRecord record, string platform) =>
        platform == Platforms.Ios ? record.ManifestChecksumGroup.Ios : record.ManifestChecksumGroup.Android;

    /// <summary>Writes the file with the default record at <paramref name="code"/>, announcing the manifest for the platform.</summary>
    public void Write(int code, string platform, uint manifestChecksum)
    {
        var version = new GameConfig.VersionInfo(code);
        var record = (Current ?? new VersionRecord { ResRoot = RelativeResRoot }) with
        {
            MainVersion = version.MainVersion,
            SubVersion = version.SubVersion,
            // The old signature covers the old numbers; a new record is unsigned until signed again.
            Signature = null,
        };
        record = record with
        {
            ManifestChecksumGroup = platform == Platforms.Ios
                ? record.ManifestChecksumGroup with { Ios = manifestChecksum }
                : record.ManifestChecksumGroup with { Android = manifestChecksum },
        };
        WriteDefault(record);
    }

    /// <summary>Writes the file with the default record carrying <paramref name="signature"/>.</summary>
    public void WriteSignature(string signature) =>
        WriteDefault((Current ?? throw new InvalidOperationException("there is no default record to sign")) with { Signature = signature });

    private void WriteDefault(VersionRecord record)
    {
        var channels = new Dictionary<string, VersionRecord>(_file?.Ver ?? new Dictionary<string, VersionRecord>(), StringComparer.Ordinal)
        {
            [VersionFile.DefaultChannel] = record,
        };
        var file = (_file ?? new VersionFile { Ver = channels }) with { Ver = channels };
        _root.Write(VersionFile.FileName, JsonSerializer.SerializeToUtf8Bytes(file, Writing));
    }
}
