/*
 * Runs the effects demo module from the repository's content against copies of its templates. The
 * constructor fills the bed's root and selects the entry module, the test boots through the
 * loader, waits for the demo's ready line, notes where things stand and compares after 60 more
 * frames. The entry module is static state, so Dispose restores it.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.script;

/// <summary>The effects demo module (content/scripts/demos/effects.lua) with the demo's templates, as the player runs it.</summary>
public sealed class EffectsDemoTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public EffectsDemoTests()
    {
        _bed.ContentModules();
        foreach (var folder in new[] { "effects", "skeleton" })
        {
            var source = Path.Combine(ScriptTestBed.RepoRoot(), "content", "Resources", "demos", folder);
            var target = Directory.CreateDirectory(Path.Combine(_bed.Root, "demos", folder)).FullName;
            // Takes the files directly in each folder, not those in subfolders, so a template
            // moved deeper would be missing from the bed.
            foreach (var file in Directory.EnumerateFiles(source))
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
        // Has to be set before BootFromLoader; without the reset in Dispose, later tests would
        // boot this demo instead of their own main module.
        Game.EntryModule = "demos.effects";
    }

    public void Dispose()
    {
        Game.EntryModule = "main";
        _bed.Dispose();
    }

    [Fact]
    public void The_demo_shows_its_effects_playing_moves_the_comet_with_its_trail_and_walks_the_chef()
    {
        _bed.BootFromLoader();
        // Stops at the ready line or after 30 frames, so a demo that never gets ready fails at the
        // assertion below instead of hanging.
        for (int i = 0; i < 30 && !_bed.Printed.Contains("effects demo: 6 exhibits"); i++)
            _bed.Host.Step();
        Assert.Contains("effects demo: 6 exhibits", _bed.Printed);
        var comet = GameObject.Find("Comet(Clone)")!;
        var start = comet.transform.position;
        var chef = GameObject.Find("Chef")!.GetComponent<SkeletonPlayer>()!;
        var chefStart = chef.transform.position;
        _bed.Host.Step(60);

        foreach (var name in new[] { "Fire(Clone)", "Smoke(Clone)", "Sparkle(Clone)", "Comet(Clone)/Dust" })
        {
            var ps = GameObject.Find(name)!.GetComponent<ParticleSystem>()!;
            // The name is passed as the message, so a failure tells which effect was not playing
            // or had no particles.
            Assert.True(ps.isPlaying && ps.particleCount > 0, name);
        }
        Assert.NotEqual(start, comet.transform.position);
        Assert.True(comet.GetComponent<TrailRenderer>()!.positionCount > 5);
        Assert.Equal("walk", chef.GetPlaying(0)!.animationName);
        Assert.True(chef.GetPlaying(0)!.time > 0.5f);
        Assert.NotEqual(chefStart, chef.transform.position);
        Assert.Null(Game.booting);
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
        Assert.DoesNotContain(_bed.Warnings, w => w.Contains("ParticleSystem"));
    }
}
