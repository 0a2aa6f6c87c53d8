namespace Quorvel.Engine;

/// <summary>
/// Work that finishes in a later frame (a scene load, an asset load, a web request). A routine that yields it
/// resumes in the frame it completes; <see cref="completed"/> is raised once, on the main thread.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float progress { get; protected set; }

    public int priority { get; set; }

    /// <summary>When false, a scene load holds at progress 0.9 until it is set back to true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised when the operation completes; a handler added afterwards is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    public void SetProgress(float value) => progress = Math.Clamp(value, 0f, 0.999f);

    /// <summary>Marks the operation done and raises <see cref="completed"/>; later calls do nothing.</summary>
    public void Complete()
    {
        if (isDone)
            return;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}
