namespace Quorvel.Client;

/// <summary>
/// The one way another thread hands work to the main thread: queued callbacks run at the host's next tick.
/// The queue list is also the lock; the tick skips the lock entirely while nothing is queued.
/// </summary>
public static class CallbackHelp
{
    public static readonly List<Action> actionQueuesUpdateFunc = new();
    public static readonly List<Action> actionCopiedQueueUpdateFunc = new();
    static volatile bool _noActionQueueToExecuteUpdateFunc = true;

    /// <summary>True when the queue holds nothing new (read and written with full barriers).</summary>
    public static bool noActionQueueToExecuteUpdateFunc
    {
        get => _noActionQueueToExecuteUpdateFunc;
        private set => _noActionQueueToExecuteUpdateFunc = value;
    }

    /// <summary>Any thread: run <paramref name="function"/> on the main thread at the next tick.</summary>
    public static void CallOnMainThread(Action function)
    {
        ArgumentNullException.ThrowIfNull(function);
        lock (actionQueuesUpdateFunc)
        {
            actionQueuesUpdateFunc.Add(function);
            noActionQueueToExecuteUpdateFunc = false;
        }
    }

    /// <summary>
    /// Main thread, once per tick: runs the batch queued so far, in order, outside the lock. Work queued while
    /// the batch runs waits for the next tick. A callback that raises ends the batch; the error goes to the caller.
    /// </summary>
    public static void DoAction()
    {
        if (noActionQueueToExecuteUpdateFunc)
            return;
        actionCopiedQueueUpdateFunc.Clear();
        lock (actionQueuesUpdateFunc)
        {
            actionCopiedQueueUpdateFunc.AddRange(actionQueuesUpdateFunc);
            actionQueuesUpdateFunc.Clear();
            noActionQueueToExecuteUpdateFunc = true;
        }
        for (int i = 0; i < actionCopiedQueueUpdateFunc.Count; i++)
            actionCopiedQueueUpdateFunc[i]();
    }
}
