using System.Numerics;

namespace Quorvel.Engine.Tests.Particles;

/// <summary>Particle systems with a fixed seed, so every run emits the same.</summary>
internal static class ParticleFixtures
{
    public static ParticleSystem NewSystem(string name = "ps", Transform? parent = null, Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 7;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>Not looping, one cycle of <paramref name="duration"/> seconds: <paramref name="burst"/> particles at
    /// the start that live <paramref name="lifetime"/> seconds, no steady emission.</summary>
    public static void OneShot(ParticleSystem ps, float duration = 1f, int burst = 5, float lifetime = 0.5f)
    {
        ps.main.loop = false;
        ps.main.duration = duration;
        ps.main.startLifetime = lifetime;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new ParticleSystem.Burst(0f, burst)]);
    }

    public static Vector3[] Positions(ParticleSystem ps)
        => ps.Particles.ToArray().Select(p => p.Position).ToArray();
}
