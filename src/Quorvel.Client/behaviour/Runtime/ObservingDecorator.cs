namespace BehaviourTrees;

/// <summary>
/// A decorator that runs its child only when a condition holds and, by its <see cref="Stops"/> rule, keeps
/// watching the condition: it stops itself when the condition fails while running, and stops the
/// lower-priority siblings when the condition comes to hold after it ended. What it watches (blackboard keys,
/// a repeated test) is up to the derived class.
/// </summary>
public abstract class ObservingDecorator : Decorator
{
    readonly Stops _stops;
    bool _isObserving;

    protected ObservingDecorator(string name, Stops stops, Node? decoratee) : base(name, decoratee) => _stops = stops;

    public Stops StopsOnChange => _stops;

    bool StopsSelf => _stops is Stops.Self or Stops.Both or Stops.ImmediateRestart;
    bool StopsLowerPriority => _stops is Stops.LowerPriority or Stops.Both or Stops.ImmediateRestart or Stops.LowerPriorityImmediateRestart;
    bool RestartsImmediately => _stops is Stops.ImmediateRestart or Stops.LowerPriorityImmediateRestart;

    protected override void DoStart()
    {
        if (_stops != Stops.None && !_isObserving)
        {
            _isObserving = true;
            StartObserving();
        }
        if (IsConditionMet())
        {
            StartDecoratee();
            return;
        }
        StopObservingUnlessLowerPriority();
        Stopped(false);
    }

    // Only a rule that looks past the node's own run keeps watching once the run is over.
    void StopObservingUnlessLowerPriority()
    {
        if (_isObserving && !StopsLowerPriority)
        {
            _isObserving = false;
            StopObserving();
        }
    }

    protected override void DoChildStopped(Node child, bool success)
    {
        StopObservingUnlessLowerPriority();
        Stopped(success);
    }

    public override void ParentCompositeStopped(Container composite)
    {
        if (_isObserving)
        {
            _isObserving = false;
            StopObserving();
        }
        base.ParentCompositeStopped(composite);
    }

    /// <summary>The derived class saw something change: act on the condition by the stop rule.</summary>
    protected void Evaluate()
    {
        bool met = IsConditionMet();
        if (IsActive && !met && StopsSelf)
        {
            Stop();
        }
        else if (CurrentState == NodeState.Inactive && met && StopsLowerPriority)
        {
            // The nearest composite above decides which of its children are of lower priority.
            Node node = this;
            while (node.ParentNode is { } parent)
            {
                if (parent is Composite composite)
                {
                    composite.StopLowerPriorityChildrenForChild(node, RestartsImmediately);
                    break;
                }
                node = parent;
            }
        }
    }

    protected abstract void StartObserving();
    protected abstract void StopObserving();
    protected abstract bool IsConditionMet();
}
