using System.Buffers;
using Microsoft.AspNetCore.Http;
using Quorvel.Tools.Serving.Faults;

namespace Quorvel.Tools.Serving.Files;

/// <summary>Copies a body to the response, applying the stall, drop and corruption faults on the way.</summary>
internal static class BodyWriter
{
    private const int ChunkSize = 64 * 1024;

    /// <param name="source">positioned at <paramref name="sourceOffset"/>, the offset of the first byte in its file.</param>
    /// <param name="corruptAt">file offset of the byte to invert, or -1.</param>
    /// <returns>the body bytes sent.</returns>
    public static async Task<long> WriteAsync(
        HttpResponse response, Stream source, long sourceOffset, long count, long corruptAt, RequestFaults faults, CancellationToken cancel)
    {
        var drop = faults.DropAfter ?? long.MaxValue;
        var stall = faults.StallAfter ?? long.MaxValue;
        var limit = Math.Min(count, Math.Min(drop, stall));
        var body = response.Body;
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        long sent = 0;
        try
        {
            while (sent < limit)
            {
                var read = await source.ReadAsync(buffer.AsMemory(0, (int)Math.Min(ChunkSize, limit - sent)), cancel);
                if (read == 0)
                {
                    break;
                }

                var at = sourceOffset + sent;
                if (corruptAt >= at && corruptAt < at + read)
                {
                    buffer[corruptAt - at] ^= 0xFF;
                }

                await body.WriteAsync(buffer.AsMemory(0, read), cancel);
                sent += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        if (sent < count && sent == limit)
        {
            await body.FlushAsync(cancel);
            // A drop simply ends the response short of its Content-Length: the server then closes the
            // connection after sending what was written. Aborting instead would discard output still
            // queued for the socket and reset the connection before the promised bytes arrive.
            if (stall < drop)
            {
                await StallAsync(cancel);
            }
        }

        return sent;
    }

    private static async Task StallAsync(CancellationToken cancel)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, cancel);
        }
        catch (OperationCanceledException)
        {
            // The client gave up or the server is stopping: either ends the stall.
        }
    }
}
