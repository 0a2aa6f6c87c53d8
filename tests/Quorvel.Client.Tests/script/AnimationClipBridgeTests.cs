using System.Numerics;
using Quorvel.Client.Tests.effects;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.script;

/// <summary>
/// A clip playing on an animator, its events on the timeline, reaching the animated-object bridge: a plain event,
/// an effect under a named reference, a sound, a camera shake and a vibration, each when playback passes its time.
/// </summary>
public sealed class AnimationClipBridgeTests : IDisposable
{
    const float Frame = 0.125f;

    readonly ScriptTestBed _bed = new();

    public AnimationClipBridgeTests()
    {
        _bed.Module("main", "").BootFromLoader();
        VibrateHelper.ResetForNewRun();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>Writes a built-in resource and catalogues it by its path without extension, as the content build does.</summary>
    void Resource(string path, string text)
    {
        var file = Path.Combine(_bed.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        XManifest.Instance.Add(new XManifest.File { name = Path.ChangeExtension(path, null), location = XManifest.Location.Resource });
    }

    void WriteTheHeroAssets()
    {
        Resource("fx/swing.prefab", """
            { "version": 1, "objects": [ { "name": "swing", "components": [ { "type": "ParticleSystem", "fields": {
              "_main": { "duration": 0.2, "loop": false, "startLifetime": { "constant": 0.3 } } } } ] } ] }
            """);
        Resource("swing.asset", """{ "type": "EffectConfig", "fields": { "prefab": { "asset": "fx/swing.prefab" } } }""");
        Directory.CreateDirectory(Path.Combine(_bed.Root, "clips"));
        File.WriteAllBytes(Path.Combine(_bed.Root, "clips", "whoosh.wav"), AudioMgrTests.Clip(0.2f).bytes);
        Resource("whoosh.asset", """{ "type": "AudioConfig", "fields": { "clip": { "asset": "clips/whoosh.wav" } } }""");
        // Playback reaches 0.125 s on the first frame: each event falls on the first frame of its window of two.
        Resource("anim/attack.anim", """
            { "length": 2, "loop": false, "curves": [], "events": [
              { "time": 0.125, "function": "OnAnimationEvent", "string": "step" },
              { "time": 0.375, "function": "OnAnimationEffect", "string": "hand", "object": { "asset": "swing.asset" } },
              { "time": 0.625, "function": "OnAnimationSound", "object": { "asset": "whoosh.asset" } },
              { "time": 0.875, "function": "OnPlayCameraShake", "float": 0.2 },
              { "time": 1.375, "function": "OnPlayCameraShake", "int": 1 } ] }
            """);
        Resource("anim/hero.controller", """
            { "layers": [ { "states": [ { "name": "attack", "clip": { "asset": "anim/attack.anim" } } ] } ] }
            """);
    }

    [Fact]
    public void A_playing_clip_fires_the_event_the_effect_the_sound_the_shake_and_the_vibration_at_their_times()
    {
        WriteTheHeroAssets();
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var home = new Vector3(1, 2, -10);
        cam.transform.position = home;
        _bed.Run("""
            local F = CS.BehaviourFunc
            local hero = CS.GameObject('hero')
            CS.GameObject('hand').transform:SetParent(hero.transform, false)
            local refs = hero:AddComponent(CS.ReferObjects)
            CS.LuaBridgeBase.Bind(CS.LuaBridgeType.AnimatorEvent, hero, { id = 8 }, {
              [F.OnAnimationEvent] = function(e, evt) print('event', e.id, evt.stringParameter) end,
              [F.OnAnimationEffect] = function(e, fx) print('effect', e.id, fx.transform.parent.name) end,
              [F.OnAnimationSound] = function(e, id) print('sound', e.id, id >= 0) end,
            })
            """);
        var hero = GameObject.Find("hero")!;
        var refs = hero.GetComponent<ReferObjects>()!;
        refs.names = ["hand"];
        refs.monos = [GameObject.Find("hero/hand")!.transform];
        hero.AddComponent<Animator>().runtimeAnimatorController = Resources.Load<AnimatorController>("anim/hero");
        var vibrator = AndroidDevice.Current.Vibrator;

        // Each window: what the scripts printed, whether the camera left home, and the vibrator calls made in it.
        var windows = new List<(List<string> Printed, bool Shaken, int Vibrations)>();
        for (int w = 0; w < 7; w++)
        {
            int printed = _bed.Printed.Count(), vibrations = vibrator.CallLines.Count(l => l.StartsWith("vibrate"));
            bool shaken = false;
            for (int f = 0; f < 2; f++)
            {
                _bed.Host.Step(Frame);
                shaken |= cam.transform.position != home;
            }
            windows.Add((_bed.Printed.Skip(printed).ToList(), shaken,
                vibrator.CallLines.Count(l => l.StartsWith("vibrate")) - vibrations));
        }

        Assert.Equal(["event\t8\tstep"], windows[0].Printed);
        Assert.Equal(["effect\t8\thand"], windows[1].Printed);    // under the named reference
        Assert.Equal(["sound\t8\ttrue"], windows[2].Printed);
        Assert.All(windows.Take(3), w => Assert.False(w.Shaken));
        Assert.True(windows[3].Shaken);                           // a 0.2 s shake, then home again
        Assert.False(windows[4].Shaken);
        Assert.Equal(home, cam.transform.position);
        Assert.Equal([0, 0, 0, 0, 0, 1, 0], windows.Select(w => w.Vibrations));   // integer parameter 1: vibrates instead
        Assert.False(windows[5].Shaken);
        Assert.All(windows.Skip(3), w => Assert.Empty(w.Printed));
    }
}
