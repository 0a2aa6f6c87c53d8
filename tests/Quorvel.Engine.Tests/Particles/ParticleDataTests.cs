/*
 * Checks how particle settings written as template JSON reach a live system. The well-formed
 * template covers curves, colours, a burst, a gradient and a child object, and is instantiated
 * twice to show that clones hold separate settings. The malformed ones each break one module and
 * must give a single log line, while the shape settings, the child object and the simulation carry
 * on.
 */
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Particles;

public class ParticleDataTests : AssetTestBase
{
    /// <summary>
    /// The fixed seed makes runs repeatable, and with a steady rate of 0 the burst of 12 is the
    /// only source of particles, so their count can be checked exactly. In a TwoConstants curve,
    /// "constant" is the upper bound and is read back as constantMax.
    /// </summary>
    const string Fire = """
        { "objects": [ { "name": "Fire", "components": [
            { "type": "ParticleSystem", "fields": {
                "_useAutoRandomSeed": false, "_randomSeed": 3,
                "_main": { "duration": 1, "loop": false, "startLifetime": { "mode": "TwoConstants", "constantMin": 0.5, "constant": 0.8 },
                           "startSize": { "constant": 0.25 }, "startColor": { "color": "#FF8000" }, "maxParticles": 50 },
                "_emission": { "rateOverTime": { "constant": 0 }, "bursts": [ { "time": 0, "count": { "constant": 12 } } ] },
                "_shape": { "shapeType": "Circle", "radius": 0.5 },
                "_colorOverLifetime": { "enabled": true, "color": { "mode": "Gradient", "gradient": {
                    "colorKeys": [ { "color": "#FFFFFF", "time": 0 } ], "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } } } } },
            { "type": "ParticleSystemRenderer", "fields": { "_sortingOrder": 4 } } ],
          "children": [ { "name": "Sparks", "components": [ { "type": "ParticleSystem", "fields": { "_main": { "loop": false } } } ] } ] } ] }
        """;

    [Fact]
    public void A_system_from_a_template_keeps_its_settings_in_every_clone_and_clones_do_not_share_them()
    {
        var template = Template.FromJson(Fire, "fire.prefab")!;
        var first = template.Instantiate().GetComponent<ParticleSystem>()!;
        var second = template.Instantiate().GetComponent<ParticleSystem>()!;

        Assert.False(first.main.loop);
        Assert.Equal(ParticleSystemCurveMode.TwoConstants, first.main.startLifetime.mode);
        Assert.Equal(0.8f, first.main.startLifetime.constantMax);
        Assert.Equal(ParticleSystemShapeType.Circle, first.shape.shapeType);
        // The template lists a renderer of its own, and adding a system brings one too; the object
        // must still end up with one.
        Assert.Single(first.GetComponents<ParticleSystemRenderer>());
        Assert.Equal(4, first.GetComponent<ParticleSystemRenderer>()!.sortingOrder);

        // The first frame has no time step, so the burst at time 0 fires in the second.
        Host.Step(2);
        Assert.Equal(12, first.particleCount);
        // The hex green 80 is 128 of 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), first.main.startColor.color);
        Assert.True(first.IsAlive());

        first.main.duration = 9f;
        Assert.Equal(1f, second.main.duration);

        first.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(first.IsAlive());
    }

    [Theory]
    [InlineData("\"_main\": 7", "field '_main'")]
    [InlineData("\"_main\": { \"startLifetime\": \"long\" }", "field 'startLifetime'")]
    [InlineData("\"_main\": null", "main is missing")]
    [InlineData("\"_main\": { \"maxParticles\": -5, \"duration\": 0 }", "main.maxParticles -5 is below 0")]
    [InlineData("\"_textureSheetAnimation\": { \"numTilesX\": 0 }", "0 x 1 grid")]
    public void Malformed_settings_are_one_clear_line_and_the_rest_loads_and_runs(string fields, string expected)
    {
        using var log = new LogCapture();
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // stay literal.
        var root = Template.FromJson($$"""
            { "objects": [ { "name": "Broken", "components": [ { "type": "ParticleSystem", "fields": { {{fields}}, "_shape": { "radius": 3 } } } ],
                             "children": [ { "name": "Fine" } ] } ] }
            """, "broken.prefab")!.Instantiate();

        var problems = log.Lines.Where(l => l.Type is LogType.Error or LogType.Warning).ToList();
        // The row with maxParticles -5 and duration 0 holds two bad values, yet one line has to
        // cover the whole system, and it must name the object.
        Assert.Single(problems);
        Assert.Contains(expected, problems[0].Message);
        Assert.Contains("Broken", problems[0].Message);

        var ps = root.GetComponent<ParticleSystem>()!;
        Assert.Equal(3f, ps.shape.radius);
        Assert.NotNull(root.transform.Find("Fine"));
        Host.Step(30);
        Assert.True(ps.IsAlive());
    }
}
