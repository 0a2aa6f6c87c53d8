using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Receives an animated object's clip events without a script table: a plain event goes to <see cref="aniEvent"/>,
/// an effect is made in world space at the anchor, a sound plays here.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class AnimationEventReceiver : Behaviour
{
    public Action<string>? aniEvent;

    public void OnAnimationEvent(string str) => ScriptCallbacks.Invoke(aniEvent, str);

    public void OnAnimationEffect(AnimationEvent evt)
    {
        if (AnimationEvents.EffectOf(evt, this) is not { } config)
            return;
        var anchor = AnimationEvents.Anchor(gameObject, evt);
        EffectMgr.Generate(null, config, effect =>
        {
            if (effect is null)
                return;
            effect.transform.SetParent(null, true);
            if (anchor)
                effect.transform.position = anchor.transform.position;
        });
    }

    public void OnAnimationSound(AnimationEvent evt)
    {
        if (AnimationEvents.SoundOf(evt, this) is { } config)
            AudioMgr.Play(config, null, transform);
    }
}
