using System.Globalization;

namespace Quorvel.Engine;

/// <summary>Reading the "Content-Range" header of a partial answer.</summary>
public static class ContentRange
{
    /// <summary>N of "bytes N-M/T", or none when the header is missing or not of that form.</summary>
    public static long? StartOf(string? contentRange)
    {
        const string unit = "bytes ";
        if (contentRange is null || !contentRange.StartsWith(unit, StringComparison.OrdinalIgnoreCase))
            return null;
        int dash = contentRange.IndexOf('-', unit.Length);
        return dash > unit.Length && long.TryParse(contentRange.AsSpan(unit.Length, dash - unit.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var start)
            ? start
            : null;
    }
}
