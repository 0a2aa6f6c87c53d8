namespace Quorvel.Engine.Internal;

/// <summary>Reads and drops the body of a request sent without a handler, so the connection can be reused.</summary>
internal sealed class DiscardingHandler : DownloadHandler
{
    public static readonly DiscardingHandler Instance = new();

    internal override IBodySink OpenSink(WebTransfer transfer) => Sink.Instance;

    sealed class Sink : IBodySink
    {
        public static readonly Sink Instance = new();
        public bool AcceptsErrorBody => false;
        public void Begin(long responseCode, long? contentLength) { }
        public ValueTask WriteAsync(ReadOnlyMemory<byte> chunk, CancellationToken token) => ValueTask.CompletedTask;
        public void End() { }
        public void Close() { }
    }
}
