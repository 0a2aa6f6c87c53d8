/*
 * Runs the sample effects end to end: each template is loaded from the repository's content
 * folder, instantiated under a headless host and stepped for 90 frames. Resources.RootPath is
 * static, so the constructor redirects it and Dispose puts the old path back; the field
 * initializer saves that path before the constructor body changes it.
 */
using Quorvel.Engine.Tests.Support;
using static Quorvel.Engine.Tests.Rendering.RenderFixtures;

namespace Quorvel.Engine.Tests.Particles;

/// <summary>The effect templates of the sample content load cleanly and play.</summary>
public sealed class DemoEffectContentTests : IDisposable
{
    readonly string _previousRoot = Resources.RootPath;
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public DemoEffectContentTests() => Resources.RootPath = Path.Combine(RepoRoot(), "content", "Resources");

    public void Dispose()
    {
        _host.Dispose();
        Resources.RootPath = _previousRoot;
    }

    [Theory]
    [InlineData("fire", 2)]
    [InlineData("smoke", 1)]
    [InlineData("sparkle", 1)]
    [InlineData("comet", 1)]
    public void A_demo_effect_loads_without_a_complaint_and_keeps_playing(string name, int systems)
    {
        using var log = new LogCapture();
        var template = Resources.Load<GameObject>("demos/effects/" + name);
        Assert.NotNull(template);
        var effect = EngineObject.Instantiate(template);
        _host.Step(90);

        // The log is read after the frames have run, so complaints raised while playing count as
        // well as those from loading.
        Assert.DoesNotContain(log.Lines, l => l.Type is LogType.Error or LogType.Warning or LogType.Exception);
        var all = effect.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(systems, all.Length);
        Assert.All(all, ps =>
        {
            Assert.True(ps.isPlaying && ps.particleCount > 0, ps.name);
            Assert.NotNull(ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial?.mainTexture);
        });
    }
}
