using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Keeps the whole body in memory; an error answer's body is kept too, so callers can show it. With a limit, a
/// body that is announced or grows larger than it ends the request as refused data before it fills the memory.
/// </summary>
public sealed class BufferedDownloadHandler : DownloadHandler
{
    // A server's announced length is only a hint; a larger body still grows the buffer as it arrives.
    const int MaxCapacityHint = 16 << 20;

    readonly long _maxBytes;
    volatile byte[]? _data;

    public BufferedDownloadHandler() : this(long.MaxValue) { }

    /// <param name="maxBytes">the largest body accepted.</param>
    public BufferedDownloadHandler(long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        _maxBytes = maxBytes;
    }

    public override byte[]? data => _data;

    internal override IBodySink OpenSink(WebTransfer transfer)
    {
        _data = null;
        return new Sink(this);
    }

    sealed class Sink(BufferedDownloadHandler owner) : IBodySink
    {
        readonly MemoryStream _body = new();

        public bool AcceptsErrorBody => true;

        public void Begin(long responseCode, long? contentLength)
        {
            if (contentLength > owner._maxBytes)
                throw TooLarge();
            if (contentLength is > 0)
                _body.Capacity = (int)Math.Min(contentLength.Value, MaxCapacityHint);
        }

        public ValueTask WriteAsync(ReadOnlyMemory<byte> chunk, CancellationToken token)
        {
            if (_body.Length + chunk.Length > owner._maxBytes)
                throw TooLarge();
            _body.Write(chunk.Span);
            return ValueTask.CompletedTask;
        }

        InvalidDataException TooLarge() => new($"The answer is larger than the {owner._maxBytes} bytes accepted");

        public void End() => owner._data = _body.ToArray();

        public void Close() => _body.Dispose();
    }
}
