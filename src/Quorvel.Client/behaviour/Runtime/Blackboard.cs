namespace BehaviourTrees;

/// <summary>
/// Named values the nodes of a tree read and observe. A blackboard may have a parent (a shared one): reads fall
/// through to it, writes of a key only the parent holds go to the parent, and the parent's changes reach this
/// blackboard's observers. Observers are called on the next update of the blackboard's clock, never from
/// inside <see cref="Set"/>, so a write from an action cannot re-enter the tree it runs in.
/// </summary>
public sealed class Blackboard
{
    readonly Dictionary<string, object?> _data = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Action<BlackboardChange, object?>>> _observers = new(StringComparer.Ordinal);
    readonly List<Notification> _pending = new();
    readonly List<Notification> _dispatching = new();
    readonly List<Action<BlackboardChange, object?>> _observerSnapshot = new();
    readonly List<Blackboard> _children = new();
    readonly Clock? _clock;
    readonly Action _notifyObservers;

    /// <param name="clock">the clock whose updates deliver notifications; a blackboard without one (a shared
    /// blackboard) has no observers of its own and only passes changes on to its children.</param>
    public Blackboard(Blackboard? parent, Clock? clock)
    {
        Parent = parent;
        _clock = clock;
        _notifyObservers = NotifyObservers;
        parent?._children.Add(this);
    }

    public Blackboard? Parent { get; }

    /// <summary>Stops following the parent's changes (a tree that is discarded).</summary>
    public void Detach() => Parent?._children.Remove(this);

    public bool IsSet(string key) => _data.ContainsKey(key) || (Parent?.IsSet(key) ?? false);

    public object? Get(string key)
    {
        if (_data.TryGetValue(key, out var value))
            return value;
        return Parent?.Get(key);
    }

    /// <summary>The value converted to <typeparamref name="T"/> (numbers of any kind convert to each other); the default when unset or of another kind.</summary>
    public T? Get<T>(string key) => Get(key) switch
    {
        T value => value,
        IConvertible number when BlackboardValues.IsNumber(number) && BlackboardValues.IsNumberType(typeof(T)) => (T)Convert.ChangeType(number, typeof(T)),
        _ => default,
    };

    /// <summary>Sets a value and notifies the observers of a change.</summary>
    public void Set(string key, object? value) => Store(key, value, notify: true);

    /// <summary>Sets a value without telling anyone (a tree that is not running).</summary>
    public void SetQuietly(string key, object? value) => Store(key, value, notify: false);

    public void Unset(string key)
    {
        if (_data.Remove(key))
            Changed(key, BlackboardChange.Remove, null);
        else if (Parent is not null && Parent.IsSet(key))
            Parent.Unset(key);
    }

    void Store(string key, object? value, bool notify)
    {
        if (!_data.ContainsKey(key) && Parent is not null && Parent.IsSet(key))
        {
            Parent.Store(key, value, notify);
            return;
        }
        bool existed = _data.TryGetValue(key, out var old);
        if (existed && Equals(old, value))
            return;
        _data[key] = value;
        if (notify)
            Changed(key, existed ? BlackboardChange.Change : BlackboardChange.Add, value);
    }

    public void AddObserver(string key, Action<BlackboardChange, object?> observer)
    {
        if (!_observers.TryGetValue(key, out var list))
            _observers[key] = list = new List<Action<BlackboardChange, object?>>(2);
        if (!list.Contains(observer))
            list.Add(observer);
    }

    public void RemoveObserver(string key, Action<BlackboardChange, object?> observer)
    {
        if (_observers.TryGetValue(key, out var list))
            list.Remove(observer);
    }

    public int NumObservers => _observers.Values.Sum(l => l.Count);

    void Changed(string key, BlackboardChange change, object? value)
    {
        if (_clock is not null && _observers.TryGetValue(key, out var list) && list.Count > 0)
        {
            _pending.Add(new Notification(key, change, value));
            _clock.AddTimer(0, 0, _notifyObservers);
        }
        foreach (var child in _children)
        {
            // A key the child holds itself hides the parent's.
            if (!child._data.ContainsKey(key))
                child.Changed(key, change, value);
        }
    }

    void NotifyObservers()
    {
        _dispatching.Clear();
        _dispatching.AddRange(_pending);
        _pending.Clear();
        foreach (var n in _dispatching)
        {
            if (!_observers.TryGetValue(n.Key, out var list) || list.Count == 0)
                continue;
            _observerSnapshot.Clear();
            _observerSnapshot.AddRange(list);
            foreach (var observer in _observerSnapshot)
            {
                if (list.Contains(observer))
                    observer(n.Change, n.Value);
            }
        }
        _dispatching.Clear();
    }

    readonly record struct Notification(string Key, BlackboardChange Change, object? Value);
}
