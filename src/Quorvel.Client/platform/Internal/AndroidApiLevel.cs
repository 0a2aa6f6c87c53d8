using System.Globalization;

namespace Quorvel.Client;

/// <summary>The Android API level as the engine's operating-system text states it ("Android OS 13 / API-33 (...)").</summary>
internal static class AndroidApiLevel
{
    /// <summary>The (up to) three characters after the first "-" as a number, or null when they are none.</summary>
    public static int? FromOperatingSystem(string operatingSystem)
    {
        int dash = operatingSystem.IndexOf('-');
        if (dash < 0)
            return null;
        var digits = operatingSystem.Substring(dash + 1, Math.Min(3, operatingSystem.Length - dash - 1));
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : null;
    }
}
