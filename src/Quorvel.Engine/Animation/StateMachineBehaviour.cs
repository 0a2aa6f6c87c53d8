namespace Quorvel.Engine;

/// <summary>
/// Code attached to a state of a controller (<c>"behaviours": [{"type": "MyBehaviour", "fields": {...}}]</c>); the
/// animator calls it when a layer enters, plays and leaves the state. One instance serves every animator using the
/// controller, so keep per-object state on the object, not in the behaviour.
/// </summary>
public abstract class StateMachineBehaviour : ConfigAsset
{
    /// <summary>When the layer starts entering the state (at the start of a transition into it, or at once on Play).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Every animator update while the state is playing.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>When the layer has left the state (at the end of a transition out of it, or at once on Play).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
