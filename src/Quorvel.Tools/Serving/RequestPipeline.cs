/*
 * Handles a request by trying the cases in a fixed order, where the first match answers:
 * unsupported method, forced status, endless body, version path, then file. The delay fault comes
 * before them, so even a 405 waits. Client disconnect and server stop are joined in one token,
 * which is passed to the delay and to the body writers.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Quorvel.Tools.Serving.Faults;
using Quorvel.Tools.Serving.Files;
using Quorvel.Tools.Serving.Version;

namespace Quorvel.Tools.Serving;

/// <summary>The server's one request handler: faults first, then the version answer or a file.</summary>
internal sealed class RequestPipeline(string root, FaultPlan faults, RequestLog log, CancellationToken stopping)
{
    private readonly VersionEndpoint _version = new(root, log);
    private readonly StaticFileResponder _files = new(root);

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        var started = Stopwatch.GetTimestamp();
        long sent = 0;
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            var applied = faults.Resolve(path);
            if (applied.Delay > TimeSpan.Zero)
            {
                await Task.Delay(applied.Delay, cancel.Token);
            }

            if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD";
            }
            else if (applied.FailStatus is { } status)
            {
                context.Response.StatusCode = status;
            }
            else if (applied.Endless)
            {
                sent = await EndlessBody.WriteAsync(context.Response, cancel.Token);
            }
            else if (path == VersionEndpoint.RequestPath)
            {
                sent = await _version.AnswerAsync(context, applied, cancel.Token);
            }
            else
            {
                sent = await _files.AnswerAsync(context, applied, cancel.Token);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Part of the response may already be out, so the connection is cut instead of given a
            // new status. If neither the client nor the server has cancelled, the filter lets the
            // exception pass on to the caller.
            context.Abort();
        }
        finally
        {
            // Runs on every outcome, also when an exception is on its way out. The time includes
            // the delay and any stall, and the status is whatever the response holds at this
            // point.
            log.Request(request.Method, path, context.Response.StatusCode, sent, (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
