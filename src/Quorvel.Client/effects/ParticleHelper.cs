using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>How long particle systems run, worked out from their settings; −1 where there is no answer.</summary>
[Quorvel.Lua.ScriptVisible]
public static class ParticleHelper
{
    /// <summary>The largest key value of the curve; −1 for a curve without keys.</summary>
    public static float GetMaxValue(AnimationCurve? curve)
    {
        if (curve is null || curve.length == 0)
            return -1f;
        float max = curve[0].value;
        for (int i = 1; i < curve.length; i++)
            max = MathF.Max(max, curve[i].value);
        return max;
    }

    /// <summary>The smallest key value of the curve; −1 for a curve without keys.</summary>
    public static float GetMinValue(AnimationCurve? curve)
    {
        if (curve is null || curve.length == 0)
            return -1f;
        float min = curve[0].value;
        for (int i = 1; i < curve.length; i++)
            min = MathF.Min(min, curve[i].value);
        return min;
    }

    public static float GetMaxValue(ParticleSystem.MinMaxCurve curve) => curve.mode switch
    {
        ParticleSystemCurveMode.Constant => curve.constant,
        ParticleSystemCurveMode.Curve => GetMaxValue(curve.curve),
        ParticleSystemCurveMode.TwoCurves => MathF.Max(GetMaxValue(curve.curveMin), GetMaxValue(curve.curveMax)),
        ParticleSystemCurveMode.TwoConstants => curve.constantMax,
        _ => -1f,
    };

    public static float GetMinValue(ParticleSystem.MinMaxCurve curve) => curve.mode switch
    {
        ParticleSystemCurveMode.Constant => curve.constant,
        ParticleSystemCurveMode.Curve => GetMinValue(curve.curve),
        ParticleSystemCurveMode.TwoCurves => MathF.Min(GetMinValue(curve.curveMin), GetMinValue(curve.curveMax)),
        ParticleSystemCurveMode.TwoConstants => curve.constantMin,
        _ => -1f,
    };

    /// <summary>
    /// How long the system shows something after it starts: the main duration when it emits nothing, −1 for a
    /// looping system unless loops are allowed, else the longest start delay plus the longest lifetime (and, when it
    /// emits over time, at least the duration).
    /// </summary>
    public static float GetDuration(ParticleSystem? particle, bool allowLoop)
    {
        if (particle is null)
            return -1f;
        var main = particle.main;
        if (!particle.emission.enabled)
            return main.duration;
        if (main.loop && !allowLoop)
            return -1f;
        float delay = GetMaxValue(main.startDelay);
        float lifetime = GetMaxValue(main.startLifetime);
        if (GetMinValue(particle.emission.rateOverTime) <= 0f)
            return delay + lifetime;
        return delay + MathF.Max(main.duration, lifetime);
    }

    /// <summary>The duration of the object's own system, or the longest over it and its descendants; −1 when there is none.</summary>
    public static float GetParticleDuration(GameObject? obj, bool includeChildren, bool includeInActive, bool allowLoop)
    {
        if (!EngineObject.IsAlive(obj))
            return -1f;
        if (!includeChildren)
        {
            var own = obj!.GetComponent<ParticleSystem>();
            return own is null ? -1f : GetDuration(own, allowLoop);
        }
        var systems = obj!.GetComponentsInChildren<ParticleSystem>(includeInActive);
        if (systems.Length == 0)
            return -1f;
        float longest = float.MinValue;
        foreach (var ps in systems)
            longest = MathF.Max(longest, GetDuration(ps, allowLoop));
        return longest;
    }
}
