using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Keeps the whole body in memory; an error answer's body is kept too, so callers can show it.</summary>
public sealed class BufferedDownloadHandler : DownloadHandler
{
    // A server's announced length is only a hint; a larger body still grows the buffer as it arrives.
    const int MaxCapacityHint = 16 << 20;

    volatile byte[]? _data;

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
            if (contentLength is > 0)
                _body.Capacity = (int)Math.Min(contentLength.Value, MaxCapacityHint);
        }

        public ValueTask WriteAsync(ReadOnlyMemory<byte> chunk, CancellationToken token)
        {
            _body.Write(chunk.Span);
            return ValueTask.CompletedTask;
        }

        public void End() => owner._data = _body.ToArray();

        public void Close() => _body.Dispose();
    }
}
