using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>What the effect and sound clip events carry, shared by the bridges that receive them.</summary>
internal static class AnimationEvents
{
    /// <summary>The object an event's effect goes under: the reference named by its string, when the object has one, else the object.</summary>
    public static GameObject Anchor(GameObject self, AnimationEvent evt)
    {
        if (string.IsNullOrEmpty(evt.stringParameter) || self.GetComponent<ReferObjects>() is not { } refs)
            return self;
        return refs.Get(evt.stringParameter) switch
        {
            Transform t when t => t.gameObject,
            GameObject go when go => go,
            _ => self,
        };
    }

    public static EffectConfig? EffectOf(AnimationEvent evt, Component receiver)
    {
        if (evt.objectReferenceParameter is EffectConfig config && config)
            return config;
        GLog.LogError(string.Format("{0}.OnAnimationEffect on {1}: the event carries no effect configuration", receiver.GetType().Name, receiver.name));
        return null;
    }

    public static AudioConfig? SoundOf(AnimationEvent evt, Component receiver)
    {
        if (evt.objectReferenceParameter is AudioConfig config && config)
            return config;
        GLog.LogError(string.Format("{0}.OnAnimationSound on {1}: the event carries no audio configuration", receiver.GetType().Name, receiver.name));
        return null;
    }
}
