/*
 * Subscribes to the engine's static log event when constructed, so a recorder that is not disposed
 * stays subscribed and goes on collecting the lines of later tests.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.boot;

/// <summary>Collects every engine log line written while it is alive.</summary>
internal sealed class LogRecorder : IDisposable
{
    public LogRecorder() => Log.MessageReceived += OnMessage;

    public List<(string Message, LogType Type, string Stack)> Lines { get; } = [];

    /// <summary>
    /// Evaluated on each use, so it reflects the lines so far; entries of type Exception are not
    /// included.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stack, LogType type) => Lines.Add((message, type, stack));
}
