using Microsoft.Net.Http.Headers;

namespace Quorvel.Tools.Serving.Files;

/// <summary>How a file's body is answered.</summary>
internal enum ByteRangeKind
{
    /// <summary>200 with the whole body: no Range, a malformed one, another unit or several ranges.</summary>
    Whole,

    /// <summary>206 with one range of the body.</summary>
    Partial,

    /// <summary>416: the range starts at or past the end.</summary>
    Unsatisfiable,
}

/// <summary>The part of a file of <see cref="Total"/> bytes that one request gets.</summary>
internal readonly record struct ByteRange(ByteRangeKind Kind, long Start, long Length, long Total)
{
    public static ByteRange Whole(long total) => new(ByteRangeKind.Whole, 0, total, total);

    /// <summary>
    /// Reads a Range header against a file length. Only a single "bytes" range is honoured ("N-", "N-M",
    /// "-SUFFIX"); anything the header syntax does not allow is ignored, as a server may do.
    /// </summary>
    public static ByteRange Parse(string? header, long total)
    {
        if (string.IsNullOrEmpty(header) ||
            !RangeHeaderValue.TryParse(header, out var range) ||
            !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase) ||
            range.Ranges.Count != 1)
        {
            return Whole(total);
        }

        var item = range.Ranges.First();
        if (item.From is { } from)
        {
            if (from >= total)
            {
                return new ByteRange(ByteRangeKind.Unsatisfiable, 0, 0, total);
            }

            var last = Math.Min(item.To ?? total - 1, total - 1);
            return new ByteRange(ByteRangeKind.Partial, from, last - from + 1, total);
        }

        var suffix = item.To ?? 0;
        if (suffix == 0 || total == 0)
        {
            return new ByteRange(ByteRangeKind.Unsatisfiable, 0, 0, total);
        }

        var length = Math.Min(suffix, total);
        return new ByteRange(ByteRangeKind.Partial, total - length, length, total);
    }

    /// <summary>The Content-Range value for a 206 or a 416.</summary>
    public string ContentRange => Kind == ByteRangeKind.Partial
        ? $"bytes {Start}-{Start + Length - 1}/{Total}"
        : $"bytes */{Total}";
}
