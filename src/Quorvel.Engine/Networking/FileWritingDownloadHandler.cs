using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Writes the body to a file, created or overwritten once the server answers with a success status; an error
/// answer never touches the file. Writing happens on the transfer's worker, off the frame.
/// </summary>
public sealed class FileWritingDownloadHandler(string path) : DownloadHandler
{
    /// <summary>Appends to the first <paramref name="resumeFrom"/> bytes of the file when the answer is a 206 whose
    /// range starts exactly there; a whole-body answer rewrites the file, a 206 starting elsewhere is refused.</summary>
    public FileWritingDownloadHandler(string path, long resumeFrom) : this(path) => this.resumeFrom = resumeFrom;

    public string path { get; } = path;

    /// <summary>Bytes of the file the request asked the server to skip; 0 for a whole download.</summary>
    public long resumeFrom { get; }

    internal override IBodySink OpenSink(WebTransfer transfer) => new Sink(path, resumeFrom);

    sealed class Sink(string path, long resumeFrom) : IBodySink
    {
        FileStream? _file;

        public bool AcceptsErrorBody => false;

        public void Begin(long responseCode, long? contentLength) =>
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);

        public void Begin(long responseCode, long? contentLength, IReadOnlyDictionary<string, string> headers)
        {
            if (resumeFrom <= 0 || responseCode != 206)
            {
                Begin(responseCode, contentLength);
                return;
            }
            var range = headers.GetValueOrDefault("Content-Range");
            if (ContentRange.StartOf(range) != resumeFrom)
                throw new InvalidDataException($"Asked to resume at byte {resumeFrom}, the server sent the range '{range}'.");
            // Open, not create: the kept bytes are the first part of the body.
            _file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read, bufferSize: 0);
            _file.SetLength(resumeFrom);
            _file.Position = resumeFrom;
        }

        public ValueTask WriteAsync(ReadOnlyMemory<byte> chunk, CancellationToken token)
        {
            _file!.Write(chunk.Span);
            return ValueTask.CompletedTask;
        }

        public void End() => _file!.Flush();

        public void Close() => _file?.Dispose();
    }
}
