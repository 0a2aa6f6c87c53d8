namespace Quorvel.Tests.Loopback;

/// <summary>A request as the loopback server read it.</summary>
public sealed record ServedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string? Header(string name) => Headers.GetValueOrDefault(name);

    /// <summary>The start of a "bytes=N-" or "bytes=N-M" range, or none.</summary>
    public long? RangeStart
    {
        get
        {
            var range = Header("Range");
            if (range is null || !range.StartsWith("bytes=", StringComparison.Ordinal))
                return null;
            var bounds = range["bytes=".Length..];
            int dash = bounds.IndexOf('-');
            return dash > 0 && long.TryParse(bounds[..dash], out var start) ? start : null;
        }
    }
}
