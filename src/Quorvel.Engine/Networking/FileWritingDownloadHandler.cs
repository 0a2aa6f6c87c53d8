using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Writes the body to a file, created or overwritten once the server answers with a success status; an error
/// answer never touches the file. Writing happens on the transfer's worker, off the frame.
/// </summary>
public sealed class FileWritingDownloadHandler(string path) : DownloadHandler
{
    public string path { get; } = path;

    internal override IBodySink OpenSink(WebTransfer transfer) => new Sink(path);

    sealed class Sink(string path) : IBodySink
    {
        FileStream? _file;

        public bool AcceptsErrorBody => false;

        public void Begin(long responseCode, long? contentLength) =>
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);

        public ValueTask WriteAsync(ReadOnlyMemory<byte> chunk, CancellationToken token)
        {
            _file!.Write(chunk.Span);
            return ValueTask.CompletedTask;
        }

        public void End() => _file!.Flush();

        public void Close() => _file?.Dispose();
    }
}
