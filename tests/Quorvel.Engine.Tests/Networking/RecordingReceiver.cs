/*
 * Turns the callbacks of a streaming download into short strings, so a test can compare the whole
 * sequence with one list. Consecutive data calls collapse into one entry, while the bytes, largest
 * piece and threads are gathered separately.
 */
namespace Quorvel.Engine.Tests.Networking;

/// <summary>A streaming receiver that notes every call, the thread it came on, and the bytes it was given.</summary>
internal sealed class RecordingReceiver(int bufferSize = 1000) : StreamingDownloadHandler(new byte[bufferSize])
{
    public readonly List<string> Calls = new();
    public readonly HashSet<int> Threads = new();
    public readonly MemoryStream Received = new();
    public int LargestPiece;
    /// <summary>
    /// Decides what OnResponse returns; a test sets it to return false to refuse the response,
    /// which has been noted by then.
    /// </summary>
    public Func<WebRequest, bool> Accept = _ => true;

    protected internal override bool OnResponse(WebRequest request)
    {
        Note($"response {request.responseCode}");
        return Accept(request);
    }

    protected internal override void OnContentLength(ulong contentLength) => Note($"length {contentLength}");

    protected internal override bool OnData(byte[] buffer, int dataLength)
    {
        if (Calls.Count == 0 || Calls[^1] != "data")
            Note("data");
        // Repeated here because a collapsed piece never reaches Note, and its thread would go
        // unchecked.
        Threads.Add(Environment.CurrentManagedThreadId);
        LargestPiece = Math.Max(LargestPiece, dataLength);
        Received.Write(buffer, 0, dataLength);
        return true;
    }

    protected internal override void OnContentComplete() => Note("complete");

    void Note(string call)
    {
        Calls.Add(call);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
