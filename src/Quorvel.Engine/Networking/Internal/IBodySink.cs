namespace Quorvel.Engine.Internal;

/// <summary>
/// The receiving end of one transfer, called on the transfer's worker thread in order: Begin, WriteAsync any
/// number of times, End (only when the whole body arrived), and Close last in every case.
/// </summary>
internal interface IBodySink
{
    /// <summary>Whether the body of an answer with status 400 or above is wanted.</summary>
    bool AcceptsErrorBody { get; }

    void Begin(long responseCode, long? contentLength);

    /// <summary>Begin for sinks that read the answer's headers too; the others need only the status and length.</summary>
    void Begin(long responseCode, long? contentLength, IReadOnlyDictionary<string, string> headers) =>
        Begin(responseCode, contentLength);

    ValueTask WriteAsync(ReadOnlyMemory<byte> chunk, CancellationToken token);

    void End();

    void Close();
}
