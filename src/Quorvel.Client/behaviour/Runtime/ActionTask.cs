namespace BehaviourTrees;

/// <summary>
/// Does the work of an action function, in one of four forms: a plain action (succeeds at once), a test
/// (succeeds or fails at once), a function told whether it is being stopped, or a function given a request
/// (start, update, cancel). The last two may answer Progress or Blocked: they are asked again on every
/// update of the clock until they answer Success or Failed.
/// </summary>
public sealed class ActionTask : Leaf
{
    readonly Action? _action;
    readonly Func<bool>? _test;
    readonly Func<bool, TaskResult>? _multiFrame;
    readonly Func<ActionRequest, TaskResult>? _request;
    readonly Action _onUpdate;
    bool _hasStarted;

    public ActionTask(Action action) : this() => _action = action;
    public ActionTask(Func<bool> test) : this() => _test = test;
    public ActionTask(Func<bool, TaskResult> multiFrame) : this() => _multiFrame = multiFrame;
    public ActionTask(Func<ActionRequest, TaskResult> request) : this() => _request = request;

    ActionTask() : base("Action") => _onUpdate = OnUpdate;

    protected override void DoStart()
    {
        if (_action is not null)
        {
            _action();
            Stopped(true);
        }
        else if (_test is not null)
        {
            Stopped(_test());
        }
        else
        {
            _hasStarted = false;
            Answer(Ask(stopping: false));
        }
    }

    TaskResult Ask(bool stopping)
    {
        if (_multiFrame is not null)
            return _multiFrame(stopping);
        if (stopping)
            return _request!(ActionRequest.Cancel);
        // A blocked start is a start not yet made: it is asked again.
        var result = _request!(_hasStarted ? ActionRequest.Update : ActionRequest.Start);
        _hasStarted = result != TaskResult.Blocked;
        return result;
    }

    void Answer(TaskResult result)
    {
        if (!IsActive && !IsStopRequested)
            return;
        if (result is TaskResult.Success or TaskResult.Failed)
        {
            Clock.RemoveUpdateObserver(_onUpdate);
            Stopped(result == TaskResult.Success);
        }
        else
        {
            Clock.AddUpdateObserver(_onUpdate);
        }
    }

    void OnUpdate()
    {
        if (IsActive)
            Answer(Ask(stopping: false));
    }

    protected override void DoStop()
    {
        Clock.RemoveUpdateObserver(_onUpdate);
        if (_multiFrame is null && _request is null)
        {
            Stopped(false);
            return;
        }
        // The function has its say once; a stopped action reports failure unless it answered success.
        Stopped(Ask(stopping: true) == TaskResult.Success);
    }
}
