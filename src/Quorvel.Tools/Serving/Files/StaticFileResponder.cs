/*
 * Answers one request in stages: resolve the path, open the file, choose the range, set status and
 * headers, then hand the positioned stream to BodyWriter. A stage that cannot go on sets its
 * status and returns 0 with no body. Range and corruption faults are settled here, while
 * BodyWriter applies the stall and the drop.
 */
using Microsoft.AspNetCore.Http;
using Quorvel.Tools.Serving.Faults;

namespace Quorvel.Tools.Serving.Files;

/// <summary>Answers GET and HEAD for files of the tree, with single byte ranges.</summary>
internal sealed class StaticFileResponder(string root)
{
    private readonly ContentPathResolver _resolver = new(root);

    /// <returns>the body bytes sent.</returns>
    public async Task<long> AnswerAsync(HttpContext context, RequestFaults faults, CancellationToken cancel)
    {
        var response = context.Response;
        var path = _resolver.Resolve(context.Request.Path.Value ?? "/");
        if (path.Kind != ContentPathKind.File)
        {
            response.StatusCode = path.Kind == ContentPathKind.BadRequest ? StatusCodes.Status400BadRequest : StatusCodes.Status404NotFound;
            return 0;
        }

        FileStream file;
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, as BodyWriter already reads
            // in large chunks. A file that vanishes after Resolve found it ends in the catch as a
            // 404.
            file = new FileStream(path.FullPath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return 0;
        }

        await using (file)
        {
            var range = faults.IgnoreRanges ? ByteRange.Whole(file.Length) : ByteRange.Parse(context.Request.Headers.Range, file.Length);
            if (!faults.IgnoreRanges)
            {
                response.Headers.AcceptRanges = "bytes";
            }

            if (range.Kind == ByteRangeKind.Unsatisfiable)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = range.ContentRange;
                return 0;
            }

            if (range.Kind == ByteRangeKind.Partial)
            {
                response.StatusCode = StatusCodes.Status206PartialContent;
                response.Headers.ContentRange = range.ContentRange;
            }

            response.ContentType = ContentTypes.Of(path.FullPath);
            // The full range length is promised even when a drop fault will end the body early;
            // that mismatch is how the client notices the cut.
            response.ContentLength = range.Length;
            if (HttpMethods.IsHead(context.Request.Method))
            {
                return 0;
            }

            file.Position = range.Start;
            // The offset counts from the start of the file, not of the range: in a 100-byte file
            // byte 50 is inverted, so a request for bytes 0-49 arrives intact.
            var corruptAt = faults.Corrupt ? file.Length / 2 : -1;
            return await BodyWriter.WriteAsync(response, file, range.Start, range.Length, corruptAt, faults, cancel);
        }
    }
}
