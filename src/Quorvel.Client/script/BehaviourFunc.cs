namespace Quorvel.Client;

/// <summary>The slots of the script functions a bridge calls; scripts use these numbers as the keys of their function tables.</summary>
[Quorvel.Lua.ScriptVisible]
public enum BehaviourFunc
{
    Start = 0,
    OnDestroy = 1,
    Update = 2,
    OnApplicationFocus = 3,
    OnApplicationPause = 4,
    OnApplicationQuit = 5,
    OnBeginDrag = 6,
    OnDrag = 7,
    OnEndDrag = 8,
    OnPointerDown = 9,
    OnPointerUp = 10,
    OnPointerClick = 11,
    OnAnimatorStateEnter = 12,
    OnAnimatorStateExit = 13,
    OnAnimationEvent = 14,
    OnAnimationEffect = 15,
    OnAnimationSound = 16,
    OnPlayCameraShake = 17,
    OnGetEntityAttr = 18,
    OnSetEntityAttr = 19,
    onMoveTrackChange = 20,
    OnCollisionEnter = 21,
    OnTriggerEnter = 22,
    /// <summary>The number of slots.</summary>
    Max = 23,
}
