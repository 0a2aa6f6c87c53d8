/*
 * Answers questions about the device's folders, memory and regional currency. Paths, memory size
 * and logging go through the delegates in AssetsEnvironment, which are called anew each time, so a
 * delegate the host replaces takes effect at once. Only currency symbols are kept between calls,
 * in a static map.
 */
using System.Globalization;

namespace Quorvel.Client;

public static partial class GHelper
{
    private const long LowMemoryLimitMegabytes = 1100;

    private static readonly Dictionary<string, string> currencyCodeMap = new(StringComparer.Ordinal);

    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Names of the files directly in the folder, leaving out ".meta" files; empty when it does not exist.</summary>
    public static string[] ListFile(string fullPath)
    {
        if (!Directory.Exists(fullPath))
        {
            return [];
        }
        var names = Directory.EnumerateFiles(fullPath)
            .Select(Path.GetFileName)
            .Where(name => !name!.EndsWith(".meta", StringComparison.Ordinal))
            .ToArray();
        AssetsEnvironment.LogDebug(string.Format("[GHelper.ListFile] {0}: {1}", fullPath, names.Length));
        return names!;
    }

    /// <summary>
    /// The delegate's path has no trailing separator, so the slash is added here and callers can
    /// append a name directly.
    /// </summary>
    public static string GetPersistentDataPath() => AssetsEnvironment.PersistentDataPath() + "/";

    /// <summary>
    /// The limit itself does not count as low: 1099 MB gives true, 1100 MB gives false.
    /// </summary>
    public static bool IsLowMemoryDevice() => AssetsEnvironment.SystemMemoryMegabytes() < LowMemoryLimitMegabytes;

    /// <summary>The currency symbol of the first region that uses the ISO code; answers are cached.</summary>
    public static bool TryGetCurrencySymbol(string isoCurrencyCode, out string? symbol)
    {
        if (currencyCodeMap.TryGetValue(isoCurrencyCode, out symbol))
        {
            return true;
        }
        // Only a match is stored, so a code that no region uses walks through all specific
        // cultures again on each call.
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
        {
            var region = TryGetRegion(culture);
            if (region != null && region.ISOCurrencySymbol == isoCurrencyCode)
            {
                symbol = region.CurrencySymbol;
                currencyCodeMap[isoCurrencyCode] = symbol;
                return true;
            }
        }
        symbol = null;
        return false;
    }

    /// <summary>
    /// RegionInfo throws ArgumentException for a culture name it cannot tie to a region; null lets
    /// the scan move on to the next culture.
    /// </summary>
    private static RegionInfo? TryGetRegion(CultureInfo culture)
    {
        try
        {
            return new RegionInfo(culture.Name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
