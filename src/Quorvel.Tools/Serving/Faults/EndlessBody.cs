using Microsoft.AspNetCore.Http;

namespace Quorvel.Tools.Serving.Faults;

/// <summary>A body that never ends: blanks, which a JSON reader takes as leading white space, until the client goes.</summary>
internal static class EndlessBody
{
    private static readonly byte[] Blanks = Enumerable.Repeat((byte)' ', 64 * 1024).ToArray();

    /// <returns>the body bytes sent.</returns>
    public static async Task<long> WriteAsync(HttpResponse response, CancellationToken cancel)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json";
        long sent = 0;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                await response.Body.WriteAsync(Blanks, cancel);
                sent += Blanks.Length;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client gave up or the server is stopping.
        }

        return sent;
    }
}
