using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>On an animator state: tells the animator's object when the state is entered and left, for its bridge.</summary>
[Quorvel.Lua.ScriptVisible]
public class StateMachineBridge : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.gameObject.SendMessage("OnAnimatorStateEnter", stateInfo, SendMessageOptions.DontRequireReceiver);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.gameObject.SendMessage("OnAnimatorStateExit", stateInfo, SendMessageOptions.DontRequireReceiver);
}
