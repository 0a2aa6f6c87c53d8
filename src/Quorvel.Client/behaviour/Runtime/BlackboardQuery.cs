namespace BehaviourTrees;

/// <summary>Runs the child when a query function answers true; asks again whenever one of the keys changes.</summary>
public sealed class BlackboardQuery : ObservingDecorator
{
    readonly string[] _keys;
    readonly Func<bool> _query;
    readonly Action<BlackboardChange, object?> _onValueChanged;

    public BlackboardQuery(string[] keys, Stops stops, Func<bool> query, Node? decoratee)
        : base("BlackboardQuery", stops, decoratee)
    {
        _keys = keys;
        _query = query;
        _onValueChanged = (_, _) => Evaluate();
    }

    protected override void StartObserving()
    {
        foreach (var key in _keys)
            Blackboard.AddObserver(key, _onValueChanged);
    }

    protected override void StopObserving()
    {
        foreach (var key in _keys)
            Blackboard.RemoveObserver(key, _onValueChanged);
    }

    protected override bool IsConditionMet() => _query();
}
