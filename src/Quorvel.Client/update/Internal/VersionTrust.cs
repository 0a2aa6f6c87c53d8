using System.Globalization;
using System.Security.Cryptography;

namespace Quorvel.Client;

/// <summary>
/// Whether a version record and its manifest come from the publisher: with an update key in the build settings,
/// only records and manifests signed with it are accepted, and never a version older than the one installed;
/// without one, everything is accepted as it always was. Refusals come with their reason for the log line.
/// </summary>
internal sealed class VersionTrust
{
    readonly ECDsa? _key;
    readonly bool _keyConfigured;

    VersionTrust(string keyText)
    {
        _keyConfigured = keyText.Trim().Length > 0;
        if (_keyConfigured)
            _key = ReleaseSignature.ReadKey(keyText);
    }

    /// <summary>The trust of the key in the build settings in force.</summary>
    public static VersionTrust FromBuildSettings() => new(BuildSettings.Current.UpdateSigningKey);

    public bool RequiresSignatures => _keyConfigured;

    /// <summary>Why the record is refused, or null when it is accepted.</summary>
    public string? RecordRefusal(GameConfig.VersionInfo record, GameConfig.VersionInfo installed)
    {
        if (!_keyConfigured)
            return null;
        if (_key is null)
            return "the update key in the build settings is not a P-256 key, so no version can be trusted";
        if (string.IsNullOrWhiteSpace(record.Signature))
            return "it is unsigned";
        var statement = ReleaseSignature.VersionStatement(record.MainVersion, record.SubVersion,
            record.ManifestChecksumGroup.android, record.ManifestChecksumGroup.ios, record.ApkUrl, record.IpaUrl, record.ForceUpgrade);
        if (!ReleaseSignature.Verify(_key, statement, record.Signature))
            return "its signature does not match the update key";
        if (record.GetVersionCode() < installed.GetVersionCode())
            return string.Format(CultureInfo.InvariantCulture, "it is older than the installed {0} (no rollback)", installed.GetVersion());
        return null;
    }

    /// <summary>Why the manifest's bytes are refused, given its detached signature file (null when none came), or
    /// null; when accepted, <paramref name="digests"/> holds the signed content digests by place (null when no
    /// signatures are required).</summary>
    public string? ManifestRefusal(byte[] manifest, string? detachedFile, out IReadOnlyDictionary<string, string>? digests)
    {
        digests = null;
        if (!_keyConfigured)
            return null;
        if (_key is null)
            return "the update key in the build settings is not a P-256 key";
        if (string.IsNullOrWhiteSpace(detachedFile))
            return "it has no signature beside it";
        if (!ReleaseSignature.TryReadDetachedFile(detachedFile, out var signature, out var signed))
            return "its signature file is not one";
        if (!ReleaseSignature.Verify(_key, ReleaseSignature.ManifestStatement(manifest, signed), signature))
            return "its signature does not match the update key";
        digests = signed;
        return null;
    }
}
