/*
 * Accepts connections in a background loop and gives each its own task, which reads one request,
 * records it, finds the handler for its path and writes the reply. Handlers run on those tasks and
 * not on the test's thread, so routes and requests live in concurrent collections and a path can
 * be mapped while the server runs. The _stop token ends the loop and, through linked tokens, the
 * connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Quorvel.Tests.Loopback;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for tests, plain or over TLS. Each path answers through a handler that
/// sees the request; one connection per request. Everything it starts stops when it is disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Bounds how much of a request head is buffered before the connection is dropped without a
    /// reply.
    /// </summary>
    const int MaxHeaderBytes = 64 * 1024;

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; the real
    /// number is known once the listener has started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly X509Certificate2? _certificate;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<string, Func<ServedRequest, Reply>> _routes = new();
    readonly Task _acceptLoop;

    public LoopbackHttpServer(X509Certificate2? certificate = null)
    {
        _certificate = certificate;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Must follow Start, since accepting on a listener that is not started throws and the loop
        // would end at once.
        _acceptLoop = AcceptLoopAsync();
    }

    public int Port { get; }

    /// <summary>Every request read, in arrival order.</summary>
    public ConcurrentQueue<ServedRequest> Requests { get; } = new();

    public string Url(string path, string host = "127.0.0.1") =>
        $"{(_certificate is null ? "http" : "https")}://{host}:{Port}{path}";

    /// <summary>
    /// Mapping a path again replaces its handler. The path is compared with the request target as
    /// sent, query string included.
    /// </summary>
    public void Map(string path, Func<ServedRequest, Reply> handler) => _routes[path] = handler;

    /// <summary>Serves <paramref name="content"/> at <paramref name="path"/>, honouring ranges.</summary>
    public void ServeContent(string path, byte[] content) => Map(path, r => Reply.Content(content, r));

    /// <summary>
    /// Evaluated lazily, so an enumeration sees the requests recorded by that time.
    /// </summary>
    public IEnumerable<ServedRequest> RequestsFor(string path) => Requests.Where(r => r.Path == path);

    public void Dispose()
    {
        // Cancelling first releases the pending accept and the held or silent replies; the wait
        // below is for the accept loop and lasts five seconds at most.
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation and a stopped listener both arrive here as exceptions, and either one
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a reply that is held back does not keep other connections waiting.
            _ = Task.Run(() => ServeConnectionAsync(client));
        }
    }

    async Task ServeConnectionAsync(TcpClient client)
    {
        using var _ = client;
        using var connectionStop = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // Even a reply that never comes ends after 30 seconds, or sooner when the server is
        // disposed.
        connectionStop.CancelAfter(TimeSpan.FromSeconds(30));
        var token = connectionStop.Token;
        try
        {
            Stream stream = client.GetStream();
            if (_certificate is not null)
            {
                var tls = new SslStream(stream);
                try
                {
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, token);
                }
                catch (Exception)
                {
                    return; // the client refused the certificate
                }
                stream = tls;
            }
            var request = await ReadRequestAsync(stream, token);
            if (request is null)
                return;
            // Recorded before the handler is looked up, so requests for unmapped paths are listed
            // too.
            Requests.Enqueue(request);
            var reply = _routes.TryGetValue(request.Path, out var handler)
                ? handler(request)
                : Reply.WithStatus(404, "Not Found", "no such path");
            await WriteReplyAsync(stream, request, reply, token);
        }
        catch (Exception) when (token.IsCancellationRequested) { }
        catch (IOException) { }
        catch (SocketException) { }
    }

    static async Task<ServedRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            // Reading single bytes stops exactly at the blank line and leaves the body in the
            // stream for the read below. A result of 0 means the client closed early.
            if (head.Count > MaxHeaderBytes || await stream.ReadAsync(one, token) == 0)
                return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is taken as empty.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, token);
        return new ServedRequest(requestLine[0], requestLine[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    static async Task WriteReplyAsync(Stream stream, ServedRequest request, Reply reply, CancellationToken token)
    {
        if (reply.Silent)
        {
            // Ends only by cancellation, whose exception ServeConnectionAsync swallows.
            await Task.Delay(Timeout.Infinite, token);
            return;
        }
        var head = new StringBuilder();
        head.Append($"HTTP/1.1 {reply.Status} {reply.Reason}\r\n");
        foreach (var (name, value) in reply.Headers)
            head.Append($"{name}: {value}\r\n");
        // Announces the full body length even for HEAD or a reply that will be cut short; that
        // mismatch is how a client notices the drop.
        head.Append($"Content-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token);
        await stream.FlushAsync(token);
        if (request.Method == "HEAD")
            return;
        // The head is already flushed, so the client can see status and length while the body is
        // held.
        if (reply.BodyGate is { } gate)
            await gate.WaitAsync(token);
        // A 10,000-byte body with a drop after 4,000 sends 4,000; with no drop set, the whole body
        // goes out. The caller then closes the connection.
        int count = Math.Min(reply.Body.Length, reply.DropAfterBytes ?? int.MaxValue);
        await stream.WriteAsync(reply.Body.AsMemory(0, count), token);
        await stream.FlushAsync(token);
    }
}
