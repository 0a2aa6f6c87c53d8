/*
 * Delays a child until a blackboard test holds, then passes on the child's result. DoStart tests
 * once and observes the key only if the test fails; OnValueChanged repeats the test on each
 * change.
 */
namespace BehaviourTrees;

/// <summary>Waits until the blackboard value under a key compares true with a value, then runs the child.</summary>
public sealed class WaitForBlackboardCondition : Decorator
{
    readonly Action<BlackboardChange, object?> _onValueChanged;

    public WaitForBlackboardCondition(string key, Operator op, object? value, Node? decoratee)
        : base("WaitForBlackboardCondition", decoratee)
    {
        Key = key;
        Op = op;
        Value = value;
        _onValueChanged = OnValueChanged;
    }

    public string Key { get; }
    public Operator Op { get; }
    public object? Value { get; }

    bool Holds => BlackboardValues.Test(Blackboard, Key, Op, Value);

    protected override void DoStart()
    {
        if (Holds)
            StartDecoratee();
        else
            Blackboard.AddObserver(Key, _onValueChanged);
    }

    void OnValueChanged(BlackboardChange change, object? value)
    {
        if (!IsActive || !Holds)
            return;
        // The observer goes before the child starts; left in place, a later change that still
        // passes the test, even one made by the child, would start it again.
        Blackboard.RemoveObserver(Key, _onValueChanged);
        StartDecoratee();
    }

    protected override void DoStop()
    {
        Blackboard.RemoveObserver(Key, _onValueChanged);
        base.DoStop();
    }

    protected override void DoChildStopped(Node child, bool success) => Stopped(success);
}
