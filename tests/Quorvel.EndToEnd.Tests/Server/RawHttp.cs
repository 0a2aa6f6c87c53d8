using System.Net.Sockets;
using System.Text;

namespace Quorvel.EndToEnd.Tests.Server;

/// <summary>
/// Sends a request line exactly as written: HttpClient would normalise dot segments and escapes away
/// before they reach the server.
/// </summary>
internal static class RawHttp
{
    public static async Task<(int Status, string Response)> GetAsync(Uri server, string target)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port, timeout.Token);
        await using var stream = tcp.GetStream();
        var request = $"GET {target} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request), timeout.Token);

        var response = new MemoryStream();
        await stream.CopyToAsync(response, timeout.Token);
        var text = Encoding.Latin1.GetString(response.ToArray());
        // "HTTP/1.1 404 Not Found"
        var status = text.Length >= 12 && int.TryParse(text.AsSpan(9, 3), out var code) ? code : 0;
        return (status, text);
    }
}
