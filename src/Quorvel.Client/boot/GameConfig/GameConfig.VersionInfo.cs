using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quorvel.Client;

public static partial class GameConfig
{
    /// <summary>
    /// One version record: the built-in one or one sent by the version service. Property names are the keys
    /// of the service's JSON. A version code is MainVersion × 10000 + SubVersion; MainVersion is 100 × major + minor.
    /// </summary>
    public sealed class VersionInfo
    {
        public VersionInfo() => Init();

        public VersionInfo(int main, int sub) : this()
        {
            MainVersion = main;
            SubVersion = sub;
        }

        public VersionInfo(int code) : this() => SetVersionCode(code);

        public int MainVersion { get; set; }
        public int SubVersion { get; set; }
        public ManifestChecksumInfo ManifestChecksumGroup { get; set; }

        /// <summary>Root URL of the content server, ending with "/".</summary>
        public string ResRoot { get; set; }

        /// <summary>Where the Android upgrade is obtained; empty when no upgrade is offered.</summary>
        public string ApkUrl { get; set; }

        public string IpaUrl { get; set; }
        public string Env { get; set; }

        /// <summary>The whole text of the last version-service answer.</summary>
        public string VersionJson { get; set; }

        public bool ForceUpgrade { get; set; }

        /// <summary>Name of a special boot-screen variant.</summary>
        public string BootSpecial { get; set; }

        /// <summary>The publisher's signature of the record (see <see cref="ReleaseSignature"/>); empty when unsigned.</summary>
        public string Signature { get; set; }

        /// <summary>"major.minor.sub", e.g. 1.0.1125 for code 1001125.</summary>
        public string GetVersion() =>
            string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", MainVersion / 100, MainVersion % 100, SubVersion);

        public int GetVersionCode() => MainVersion * 10000 + SubVersion;

        public void SetVersionCode(int code)
        {
            MainVersion = code / 10000;
            SubVersion = code % 10000;
        }

        [MemberNotNull(nameof(ManifestChecksumGroup), nameof(ResRoot), nameof(ApkUrl), nameof(IpaUrl), nameof(Env), nameof(VersionJson), nameof(BootSpecial), nameof(Signature))]
        public void Init()
        {
            MainVersion = 0;
            SubVersion = 0;
            ManifestChecksumGroup = new ManifestChecksumInfo();
            ResRoot = "";
            ApkUrl = "";
            IpaUrl = "";
            Env = "";
            VersionJson = "";
            ForceUpgrade = false;
            BootSpecial = "";
            Signature = "";
        }
    }
}
