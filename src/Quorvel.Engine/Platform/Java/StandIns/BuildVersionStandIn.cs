using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvel.Engine;

/// <summary>
/// Stand-in for "android.os.Build$VERSION": the static fields <c>SDK_INT</c> and <c>RELEASE</c>, read from the
/// simulated device's operating-system text ("Android OS 13 / API-33 (...)"), so both always agree.
/// A text without them reads as Android 13, API level 33.
/// </summary>
public sealed partial class BuildVersionStandIn : JavaStandIn
{
    public const string JavaClassName = "android.os.Build$VERSION";

    public BuildVersionStandIn(string operatingSystem) : base(JavaClassName)
    {
        var level = ApiLevel().Match(operatingSystem);
        SdkInt = level.Success ? int.Parse(level.Groups[1].Value, CultureInfo.InvariantCulture) : 33;
        var release = ReleaseText().Match(operatingSystem);
        Release = release.Success ? release.Groups[1].Value : "13";
        Field("SDK_INT", () => SdkInt);
        Field("RELEASE", () => Release);
    }

    public int SdkInt { get; }

    public string Release { get; }

    [GeneratedRegex(@"API-(\d+)")]
    private static partial Regex ApiLevel();

    [GeneratedRegex(@"Android OS ([0-9.]+)")]
    private static partial Regex ReleaseText();
}
