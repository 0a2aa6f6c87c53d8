using Microsoft.AspNetCore.Http;
using Quorvel.Tools.Serving.Faults;
using Quorvel.Tools.Serving.Files;

namespace Quorvel.Tools.Serving.Version;

/// <summary>
/// Answers the version request from <c>&lt;root&gt;/version.json</c>, read again for every request so a test or a
/// publisher can change the current version without restarting the server.
/// </summary>
internal sealed class VersionEndpoint(string root, RequestLog log)
{
    public const string RequestPath = "/api/ver/get2";

    /// <returns>the body bytes sent.</returns>
    public async Task<long> AnswerAsync(HttpContext context, RequestFaults faults, CancellationToken cancel)
    {
        var response = context.Response;
        var path = Path.Combine(root, VersionFile.FileName);
        if (!File.Exists(path))
        {
            log.Problem($"{VersionFile.FileName} is missing under the root");
            response.StatusCode = StatusCodes.Status404NotFound;
            return 0;
        }

        byte[] answer;
        try
        {
            // The origin is the address this connection reached, never the Host header a client chose.
            var origin = new Uri($"{context.Request.Scheme}://127.0.0.1:{context.Connection.LocalPort}/");
            answer = VersionAnswerBuilder.Build(VersionFile.Load(path), context.Request.Query["channel"].ToString(), origin);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            log.Problem(e.Message);
            response.StatusCode = StatusCodes.Status500InternalServerError;
            return 0;
        }

        response.ContentType = ContentTypes.Json;
        response.ContentLength = answer.Length;
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return 0;
        }

        using var body = new MemoryStream(answer, writable: false);
        return await BodyWriter.WriteAsync(response, body, 0, answer.Length, -1, faults, cancel);
    }
}
