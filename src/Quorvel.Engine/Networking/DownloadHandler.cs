using System.Text;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Receives the body of a web request. The engine's handlers keep it in memory, write it to a file, or pass it
/// piece by piece to a receiver on the main thread.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>The received body once the request is done; none for handlers that do not keep it.</summary>
    public virtual byte[]? data => null;

    /// <summary><see cref="data"/> read as UTF-8.</summary>
    public string? text => data is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>The receiving end for one transfer, made on the main thread when the request is sent.</summary>
    internal abstract IBodySink OpenSink(WebTransfer transfer);

    public virtual void Dispose() { }
}
