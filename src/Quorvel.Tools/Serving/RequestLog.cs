namespace Quorvel.Tools.Serving;

/// <summary>
/// One line per request: method, path, status, body bytes, milliseconds. The query string is left out: the
/// version request's query names the device and the application.
/// </summary>
internal sealed class RequestLog(TextWriter? writer)
{
    private readonly TextWriter? _writer = writer is null ? null : TextWriter.Synchronized(writer);

    public void Request(string method, string path, int status, long bytes, long milliseconds) =>
        _writer?.WriteLine($"{method} {path} {status} {bytes} {milliseconds}ms");

    public void Problem(string message) => _writer?.WriteLine($"error: {message}");
}
