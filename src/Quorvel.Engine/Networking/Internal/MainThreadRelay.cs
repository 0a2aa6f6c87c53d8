/*
 * Carries the sink calls made on a transfer's worker over to the receiver as an ordered series of
 * items. Begin, WriteAsync and End each queue one item under the lock, and the first item queued
 * since the last drain posts Drain through the transfer. Drain empties the queue, lets a waiting
 * worker go on, then delivers outside the lock. A refusal or an exception ends the request, and
 * items still left are released without being delivered.
 */
using System.Buffers;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Hands a transfer's body from its worker to a streaming receiver on the main thread. Pieces are queued and
/// delivered in one batch at the start of the next frame; the worker waits while more than a few MiB are queued,
/// so a slow frame rate holds the download back instead of filling memory.
/// </summary>
internal sealed class MainThreadRelay(StreamingDownloadHandler receiver, WebTransfer transfer) : IBodySink
{
    const long MaxQueuedBytes = 4 << 20;

    enum Kind { Response, Data, Complete }

    readonly record struct Item(Kind Kind, byte[]? Data, int Length, long? ContentLength);

    /// <summary>
    /// Guards _queue, _queuedBytes, _drainPosted and _room. Only Drain touches _batch, so it can be
    /// read without the lock.
    /// </summary>
    readonly object _lock = new();
    readonly List<Item> _queue = new();
    readonly List<Item> _batch = new();
    long _queuedBytes;
    bool _drainPosted;
    TaskCompletionSource? _room;

    public bool AcceptsErrorBody => false;

    public void Begin(long responseCode, long? contentLength) => Enqueue(new Item(Kind.Response, null, 0, contentLength));

    public async ValueTask WriteAsync(ReadOnlyMemory<byte> chunk, CancellationToken token)
    {
        // The piece outlives this call, so it needs its own copy. A rented array may be longer
        // than asked for, hence the separate Length in the item.
        var copy = ArrayPool<byte>.Shared.Rent(chunk.Length);
        chunk.CopyTo(copy);
        if (Enqueue(new Item(Kind.Data, copy, chunk.Length, null)) is { } room)
            await room.WaitAsync(token).ConfigureAwait(false);
    }

    public void End() => Enqueue(new Item(Kind.Complete, null, 0, null));

    /// <summary>
    /// Nothing to free here: queued arrays may still await delivery, and Drain returns them.
    /// </summary>
    public void Close() { }

    /// <summary>Queues an item; returns a task to wait on when the queue is full.</summary>
    Task? Enqueue(Item item)
    {
        lock (_lock)
        {
            _queue.Add(item);
            _queuedBytes += item.Length;
            if (!_drainPosted)
            {
                _drainPosted = true;
                transfer.Post(Drain);
            }
            // Checked after adding, so the piece that crosses the limit is queued too and only
            // then makes the worker wait.
            if (_queuedBytes <= MaxQueuedBytes)
                return null;
            // Without this option, completing the task in Drain could run the worker's
            // continuation inside Drain.
            _room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _room.Task;
        }
    }

    void Drain()
    {
        TaskCompletionSource? room;
        lock (_lock)
        {
            _batch.Clear();
            _batch.AddRange(_queue);
            _queue.Clear();
            _queuedBytes = 0;
            // Reset under the same lock that empties the queue, so an item added later posts a new
            // drain and is not stranded.
            _drainPosted = false;
            room = _room;
            _room = null;
        }
        room?.TrySetResult();
        foreach (var item in _batch)
        {
            // Checked for each item, because delivering one may end the request.
            if (!transfer.Request.isDone)
                Deliver(item);
            if (item.Data is { } rented)
                ArrayPool<byte>.Shared.Return(rented);
        }
        _batch.Clear();
    }

    void Deliver(in Item item)
    {
        try
        {
            switch (item.Kind)
            {
                case Kind.Response:
                    if (!receiver.OnResponse(transfer.Request))
                    {
                        transfer.Request.EndOnMainThread(WebRequestResult.DataProcessingError, "The receiver refused the response");
                        return;
                    }
                    if (item.ContentLength is { } length and >= 0)
                        receiver.OnContentLength((ulong)length);
                    break;
                case Kind.Data:
                    DeliverData(item.Data!, item.Length);
                    break;
                case Kind.Complete:
                    receiver.OnContentComplete();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            transfer.Request.EndOnMainThread(WebRequestResult.DataProcessingError, e.Message);
        }
    }

    void DeliverData(byte[] data, int length)
    {
        var buffer = receiver.ReceiveBuffer;
        // With a 4096-byte buffer, 10000 bytes arrive as 4096, 4096 and 1808. Each round
        // overwrites the last.
        for (int offset = 0; offset < length; offset += buffer.Length)
        {
            int count = Math.Min(buffer.Length, length - offset);
            Buffer.BlockCopy(data, offset, buffer, 0, count);
            if (!receiver.OnData(buffer, count))
            {
                transfer.Request.EndOnMainThread(WebRequestResult.DataProcessingError, "The receiver stopped the transfer");
                return;
            }
        }
    }
}
