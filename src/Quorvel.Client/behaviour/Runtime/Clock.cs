namespace BehaviourTrees;

/// <summary>
/// The time of one tree (or of several trees that share it): timers and per-update callbacks that run only when
/// the owner calls <see cref="Update"/>. Callbacks are identified by delegate instance, so nodes create theirs
/// once and adding, resetting and removing allocates nothing once a timer has been used.
/// </summary>
public sealed class Clock
{
    readonly Dictionary<Action, Timer> _timers = new(ReferenceEqualityComparer.Instance);
    readonly List<Timer> _scheduled = new();
    readonly List<(Timer Timer, int Generation)> _due = new();
    readonly Stack<Timer> _spare = new();
    readonly List<Action> _updateObservers = new();
    readonly List<Action> _observerSnapshot = new();

    public Clock(Random? random = null) => Random = random ?? new Random();

    /// <summary>Seconds advanced so far.</summary>
    public double ElapsedTime { get; private set; }

    /// <summary>The source of every random choice of the nodes on this clock (variance, shuffles, probability).</summary>
    public Random Random { get; }

    public int NumTimers => _scheduled.Count;
    public int NumUpdateObservers => _updateObservers.Count;

    /// <summary>
    /// Schedules <paramref name="action"/> after <paramref name="delay"/> ± <paramref name="randomVariance"/>
    /// seconds, then <paramref name="repeat"/> more times at that interval (−1: until removed). Adding an action
    /// that is already scheduled reschedules it.
    /// </summary>
    public void AddTimer(double delay, double randomVariance, int repeat, Action action)
    {
        if (!_timers.TryGetValue(action, out var timer))
        {
            timer = _spare.Count > 0 ? _spare.Pop() : new Timer();
            timer.Action = action;
            timer.Generation++;
            _timers.Add(action, timer);
            _scheduled.Add(timer);
        }
        timer.Delay = delay;
        timer.RandomVariance = randomVariance;
        timer.Repeat = repeat;
        timer.Schedule(ElapsedTime, Random);
    }

    public void AddTimer(double delay, int repeat, Action action) => AddTimer(delay, 0, repeat, action);

    public bool HasTimer(Action action) => _timers.ContainsKey(action);

    public void RemoveTimer(Action action)
    {
        if (!_timers.Remove(action, out var timer))
            return;
        _scheduled.Remove(timer);
        timer.Action = null;
        _spare.Push(timer);
    }

    /// <summary>Calls <paramref name="action"/> on every update until removed (once however often it is added).</summary>
    public void AddUpdateObserver(Action action)
    {
        if (!_updateObservers.Contains(action))
            _updateObservers.Add(action);
    }

    public void RemoveUpdateObserver(Action action) => _updateObservers.Remove(action);

    public bool HasUpdateObserver(Action action) => _updateObservers.Contains(action);

    /// <summary>
    /// Advances the time, calls the update observers, then fires the timers that fell due. Callbacks may add and
    /// remove timers and observers: what is added during an update runs from the next one.
    /// </summary>
    public void Update(double deltaTime)
    {
        ElapsedTime += deltaTime;

        _observerSnapshot.Clear();
        _observerSnapshot.AddRange(_updateObservers);
        foreach (var observer in _observerSnapshot)
        {
            if (_updateObservers.Contains(observer))
                observer();
        }

        _due.Clear();
        foreach (var timer in _scheduled)
        {
            if (timer.DueTime <= ElapsedTime)
                _due.Add((timer, timer.Generation));
        }
        foreach (var (timer, generation) in _due)
        {
            // Removed (perhaps reused for another action) or rescheduled by an earlier callback of this update.
            if (timer.Generation != generation || timer.Action is not { } action || timer.DueTime > ElapsedTime)
                continue;
            if (timer.Repeat == 0)
            {
                RemoveTimer(action);
            }
            else
            {
                if (timer.Repeat > 0)
                    timer.Repeat--;
                timer.Reschedule(ElapsedTime, Random);
            }
            action();
        }
        _due.Clear();
    }

    sealed class Timer
    {
        public Action? Action;
        public double Delay;
        public double RandomVariance;
        public int Repeat;
        public double DueTime;
        public int Generation;

        public void Schedule(double now, Random random)
        {
            double variance = RandomVariance > 0 ? RandomVariance * (random.NextDouble() * 2 - 1) : 0;
            DueTime = now + Math.Max(0, Delay + variance);
        }

        // Counted from when it fell due, so a repeating timer keeps its rhythm across uneven frames; a
        // long frame skips the missed rounds rather than firing them all at once.
        public void Reschedule(double now, Random random)
        {
            double due = DueTime;
            Schedule(due, random);
            if (DueTime <= now)
                Schedule(now, random);
        }
    }
}
