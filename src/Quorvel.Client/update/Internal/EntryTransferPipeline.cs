using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Quorvel.Client;

/// <summary>
/// The transfer workers of a resource update: a few of them, each with its own kept-alive connection, take the
/// entries the update routine hands over in diff order and carry each attempt to its end off the main thread.
/// Their lines and results queue up until the routine takes them, as many as are ready, once a frame. Submit,
/// take and stop from the main thread only.
/// </summary>
internal sealed class EntryTransferPipeline
{
    readonly Channel<EntryTransfer> _waiting = Channel.CreateUnbounded<EntryTransfer>(new UnboundedChannelOptions { SingleWriter = true });
    readonly ConcurrentQueue<EntryTransferEvent> _events = new();
    readonly List<EntryTransfer> _unfinished = [];
    readonly Task _workers;
    volatile bool _stopping;
    volatile bool _dropWaiting;

    public EntryTransferPipeline(int connections, IUpdateStorage storage)
    {
        _workers = Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(() => WorkAsync(storage))));
    }

    /// <summary>Transfers handed over whose end has not been taken yet, started or waiting for a worker.</summary>
    public IReadOnlyList<EntryTransfer> Unfinished => _unfinished;

    /// <summary>Every worker has ended: nothing writes any more.</summary>
    public bool Stopped => _workers.IsCompleted;

    public void Submit(EntryTransfer transfer)
    {
        _unfinished.Add(transfer);
        _waiting.Writer.TryWrite(transfer);
    }

    /// <summary>The next line or end a worker reported, in the order reported.</summary>
    public bool TryTake(out EntryTransferEvent reported)
    {
        if (_stopping || !_events.TryDequeue(out reported))
        {
            reported = default;
            return false;
        }
        if (reported.Ends)
            _unfinished.Remove(reported.Transfer);
        return true;
    }

    /// <summary>Hands nothing more to the workers and drops what waits for one; what runs goes on to its end, so
    /// a file nearly fetched is whole for the next launch.</summary>
    public void FinishRunning()
    {
        _dropWaiting = true;
        _waiting.Writer.TryComplete();
        _unfinished.RemoveAll(transfer => !transfer.Started);
    }

    /// <summary>Cancels what runs and drops what waits; cancelled transfers keep their ".temp" files for a resume.
    /// Wait for <see cref="Stopped"/> before touching their files.</summary>
    public void Stop()
    {
        _stopping = true;
        _waiting.Writer.TryComplete();
        foreach (var transfer in _unfinished)
            transfer.Cancel();
        _unfinished.Clear();
    }

    async Task WorkAsync(IUpdateStorage storage)
    {
        var extraction = new ZipEntryExtraction(storage);
        await foreach (var transfer in _waiting.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (_stopping || _dropWaiting)
                continue;
            await transfer.RunAsync(storage, extraction, _events.Enqueue).ConfigureAwait(false);
        }
    }
}
