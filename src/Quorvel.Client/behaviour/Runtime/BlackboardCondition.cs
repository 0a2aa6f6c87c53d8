namespace BehaviourTrees;

/// <summary>Runs the child when the blackboard value under a key compares true with a value; watches that key.</summary>
public sealed class BlackboardCondition : ObservingDecorator
{
    readonly Action<BlackboardChange, object?> _onValueChanged;

    public BlackboardCondition(string key, Operator op, object? value, Stops stops, Node? decoratee)
        : base("BlackboardCondition", stops, decoratee)
    {
        Key = key;
        Op = op;
        Value = value;
        _onValueChanged = (_, _) => Evaluate();
    }

    public string Key { get; }
    public Operator Op { get; }
    public object? Value { get; }

    protected override void StartObserving() => Blackboard.AddObserver(Key, _onValueChanged);
    protected override void StopObserving() => Blackboard.RemoveObserver(Key, _onValueChanged);
    protected override bool IsConditionMet() => BlackboardValues.Test(Blackboard, Key, Op, Value);
}
