using Quorvel.Client.Tests.boot;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.effects;

/// <summary>
/// A headless world whose built-in resources are a temporary folder holding effect templates and configurations
/// written by the test, with the effect manager reset before and after.
/// </summary>
internal sealed class EffectTestWorld : IDisposable
{
    public const float Frame = 0.125f;
    readonly string _previousRoot = Resources.RootPath;

    public EffectTestWorld()
    {
        Root = Directory.CreateTempSubdirectory("quorvel-effects-").FullName;
        Resources.RootPath = Root;
        Quorvel.Engine.Log.EchoToConsole = false;
        Host = EngineHost.CreateHeadless();
        EffectMgr.Instance.ResetForTests();
        Container = new GameObject("Effects").transform;
        EffectMgr.Instance.objectContainer = Container;
        Host.Step(Frame);
    }

    public string Root { get; }
    public EngineHost Host { get; }
    public LogRecorder Log { get; } = new();
    public Transform Container { get; }
    public static EffectMgr Mgr => EffectMgr.Instance;

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>Lets <paramref name="seconds"/> of game time pass in ordinary frames (one long frame would be clamped).</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>A one-shot burst: <paramref name="count"/> particles living <paramref name="lifetime"/> seconds, emitted at once.</summary>
    public static string Burst(int count = 5, float lifetime = 0.5f) => $$"""
        { "type": "ParticleSystem", "fields": {
            "_main": { "duration": 0.25, "loop": false, "startLifetime": { "constant": {{lifetime}} }, "startSpeed": { "constant": 1 } },
            "_emission": { "rateOverTime": { "constant": 0 }, "bursts": [ { "time": 0, "count": { "constant": {{count}} } } ] } } }
        """;

    /// <summary>Writes "fx/NAME.prefab" with the given components (none when empty) and "NAME.asset" naming it.</summary>
    public string Effect(string name, string components, string configFields = "")
    {
        Directory.CreateDirectory(Path.Combine(Root, "fx"));
        File.WriteAllText(Path.Combine(Root, "fx", name + ".prefab"),
            $$"""{ "version": 1, "objects": [ { "name": "{{name}}", "components": [ {{components}} ] } ] }""");
        string extra = configFields.Length > 0 ? ", " + configFields : "";
        File.WriteAllText(Path.Combine(Root, name + ".asset"),
            $$"""{ "type": "EffectConfig", "fields": { "prefab": { "asset": "fx/{{name}}.prefab" }{{extra}} } }""");
        Catalogue(name);
        return name;
    }

    /// <summary>Catalogues a top-level file as a built-in resource, as the content build does for loose files.</summary>
    public static void Catalogue(string name)
        => XManifest.Instance.Add(new XManifest.File { name = name, location = XManifest.Location.Resource });

    /// <summary>
    /// Writes "NAME.asset", a bullet whose fly effect is a small looping emitter and whose hit effect (unless
    /// <paramref name="withHit"/> is false) a short burst.
    /// </summary>
    public string BulletConfig(string name, bool withHit = true, string extra = "")
    {
        Effect(name + "_fly", """
            { "type": "ParticleSystem", "fields": { "_main": { "duration": 1, "loop": true, "startLifetime": { "constant": 0.2 } },
                                                     "_emission": { "rateOverTime": { "constant": 10 } } } }
            """);
        Effect(name + "_hit", Burst(3, 0.25f));
        string hit = withHit ? $$""", "hitEffectPrefab": { "asset": "fx/{{name}}_hit.prefab" }""" : "";
        File.WriteAllText(Path.Combine(Root, name + ".asset"),
            $$"""{ "type": "BulletConfig", "fields": { "flyEffectPrefab": { "asset": "fx/{{name}}_fly.prefab" }{{hit}}{{extra}} } }""");
        Catalogue(name);
        return name;
    }

    /// <summary>Asks for the effect and steps until the callback came (at most a few frames); the callbacks' answers in order.</summary>
    public List<Effect?> Generate(string path, float time = 0f, GameObject? parent = null, int requests = 1)
    {
        var answers = new List<Effect?>();
        for (int i = 0; i < requests; i++)
            EffectMgr.Generate(parent, path, time, answers.Add);
        for (int i = 0; i < 5 && answers.Count < requests; i++)
            Step();
        return answers;
    }

    public void Dispose()
    {
        EffectMgr.Instance.ResetForTests();
        XManifest.Instance.Clear();
        Log.Dispose();
        Host.Dispose();
        Quorvel.Engine.Log.EchoToConsole = true;
        Resources.RootPath = _previousRoot;
        Directory.Delete(Root, recursive: true);
    }
}
