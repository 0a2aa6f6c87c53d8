using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// A clickable animated object: it forwards its animator's state changes (relayed as the messages
/// "OnAnimatorStateEnter" and "OnAnimatorStateExit") and the clip events its animations carry: a plain event, an
/// effect to create, a sound to play, and a camera shake it performs itself.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgeAnimatorEvent : LuaBridgeClick3D
{
    const float DefaultShakeSeconds = 0.2f;

    public void OnAnimatorStateEnter(AnimatorStateInfo stateInfo) => CallLuaBindFunc((int)BehaviourFunc.OnAnimatorStateEnter, stateInfo);

    public void OnAnimatorStateExit(AnimatorStateInfo stateInfo) => CallLuaBindFunc((int)BehaviourFunc.OnAnimatorStateExit, stateInfo);

    public void OnAnimationEvent(AnimationEvent evt) => CallLuaBindFunc((int)BehaviourFunc.OnAnimationEvent, evt);

    /// <summary>Creates the event's effect under this object (or the named reference) and hands it to slot 15.</summary>
    public void OnAnimationEffect(AnimationEvent evt)
    {
        if (AnimationEvents.EffectOf(evt, this) is not { } config)
            return;
        EffectMgr.Generate(AnimationEvents.Anchor(gameObject, evt), config,
            effect => CallLuaBindFunc((int)BehaviourFunc.OnAnimationEffect, effect));
    }

    /// <summary>Plays the event's sound at this object and hands its id to slot 16.</summary>
    public void OnAnimationSound(AnimationEvent evt)
    {
        if (AnimationEvents.SoundOf(evt, this) is not { } config)
            return;
        AudioMgr.Play(config, id => CallWithId((int)BehaviourFunc.OnAnimationSound, id), transform);
    }

    /// <summary>Integer parameter 1 vibrates; anything else shakes the main camera and puts it back afterwards.</summary>
    public void OnPlayCameraShake(AnimationEvent evt)
    {
        if (evt.intParameter == 1)
        {
            VibrateHelper.VibrateByType(VibrateTypes.Skill);
            return;
        }
        if (Camera.main is not { } cam)
            return;
        var t = cam.transform;
        Tween.CompleteTweensOf(t);
        var home = t.position;
        float seconds = evt.floatParameter == 0f ? DefaultShakeSeconds : evt.floatParameter;
        t.ShakePosition(seconds, 0.15f, 15, 50f, true).OnCompleted(() =>
        {
            if (t)
                t.position = home;
        });
    }
}
