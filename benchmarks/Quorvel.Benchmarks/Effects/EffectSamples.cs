using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Effects;

/// <summary>Effect and bullet data written as the content authors it, into a temporary resources folder.</summary>
internal static class EffectSamples
{
    const string Burst = """
        { "type": "ParticleSystem", "fields": {
            "_main": { "duration": 0.3, "loop": false, "startLifetime": { "constant": 0.6 } },
            "_emission": { "rateOverTime": { "constant": 0 }, "bursts": [ { "time": 0, "count": { "constant": 24 } } ] } } }
        """;

    /// <summary>Points the resources at a fresh temporary folder holding a burst template (with a child spark) and its configuration.</summary>
    public static EffectConfig BurstConfig(string name)
    {
        var root = Directory.CreateTempSubdirectory("quorvel-bench-fx-").FullName;
        Resources.RootPath = root;
        File.WriteAllText(Path.Combine(root, name + "_fx.prefab"), $$"""
            { "version": 1, "objects": [ { "name": "{{name}}", "components": [ {{Burst}} ],
              "children": [ { "name": "spark", "components": [ {{Burst}} ] } ] } ] }
            """);
        File.WriteAllText(Path.Combine(root, name + ".asset"),
            $$"""{ "type": "EffectConfig", "fields": { "prefab": { "asset": "{{name}}_fx.prefab" } } }""");
        return Resources.Load<EffectConfig>(name) ?? throw new InvalidOperationException("the sample effect did not load");
    }
}
