namespace BehaviourTrees;

/// <summary>
/// Succeeds after a number of seconds ± variance: given, held on the blackboard under a key, or answered by a
/// function when the wait starts. Stopped early, it fails.
/// </summary>
public sealed class Wait : Leaf
{
    readonly double _seconds;
    readonly string? _blackboardKey;
    readonly Func<float>? _function;
    readonly double _randomVariance;
    readonly Action _onTimer;

    public Wait(double seconds, double randomVariance = 0) : this(seconds, null, null, randomVariance) { }

    public Wait(string blackboardKey, double randomVariance = 0) : this(0, blackboardKey, null, randomVariance) { }

    public Wait(Func<float> function, double randomVariance = 0) : this(0, null, function, randomVariance) { }

    Wait(double seconds, string? blackboardKey, Func<float>? function, double randomVariance) : base("Wait")
    {
        _seconds = seconds;
        _blackboardKey = blackboardKey;
        _function = function;
        _randomVariance = randomVariance;
        _onTimer = () => Stopped(true);
    }

    double Seconds => _function is not null ? _function()
        : _blackboardKey is not null ? Blackboard.Get<double>(_blackboardKey)
        : _seconds;

    protected override void DoStart()
    {
        double seconds = Seconds;
        if (!IsActive)
            return;
        Clock.AddTimer(Math.Max(0, seconds), _randomVariance, 0, _onTimer);
    }

    protected override void DoStop()
    {
        Clock.RemoveTimer(_onTimer);
        Stopped(false);
    }
}
