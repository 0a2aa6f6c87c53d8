using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Base of receivers that take the body piece by piece. Every call comes on the main thread between frames, in
/// order: <see cref="OnResponse"/>, <see cref="OnContentLength"/> (when the server announced a length),
/// <see cref="OnData"/> any number of times, then <see cref="OnContentComplete"/> when the whole body arrived.
/// Only answers with a status below 400 reach a receiver.
/// </summary>
public abstract class StreamingDownloadHandler : DownloadHandler
{
    const int DefaultReceiveBufferSize = 64 * 1024;

    readonly byte[] _receiveBuffer;

    /// <param name="receiveBuffer">The buffer <see cref="OnData"/> is handed; data arrives in pieces of at most its size.</param>
    protected StreamingDownloadHandler(byte[] receiveBuffer)
    {
        if (receiveBuffer.Length == 0)
            throw new ArgumentException("The receive buffer must not be empty.", nameof(receiveBuffer));
        _receiveBuffer = receiveBuffer;
    }

    protected StreamingDownloadHandler() : this(new byte[DefaultReceiveBufferSize]) { }

    internal byte[] ReceiveBuffer => _receiveBuffer;

    /// <summary>The status and headers have arrived (read them from <paramref name="request"/>). Return false to
    /// refuse the answer: the request then ends in a data processing error and nothing more is delivered.</summary>
    protected internal virtual bool OnResponse(WebRequest request) => true;

    /// <summary>The length of the body still to come, as the server announced it.</summary>
    protected internal virtual void OnContentLength(ulong contentLength) { }

    /// <summary>The first <paramref name="dataLength"/> bytes of <paramref name="buffer"/> are the next piece of the
    /// body. Return false to stop the transfer (a data processing error).</summary>
    protected internal virtual bool OnData(byte[] buffer, int dataLength) => true;

    /// <summary>The whole body has been delivered.</summary>
    protected internal virtual void OnContentComplete() { }

    internal override IBodySink OpenSink(WebTransfer transfer) => new MainThreadRelay(this, transfer);
}
