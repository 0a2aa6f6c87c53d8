/*
 * Measures an engine frame that drives 200 two-object bodies through animators against direct
 * evaluation of the same curves. Each benchmark has its own setup, and all three setups begin with
 * StartHost, which writes the clip and its controller to a temporary folder, creates a headless
 * host and points Resources at that folder; assets can be loaded only after that call. The anchor
 * works on the arrays its setup filled and keeps its own clock in _t, while the other two
 * benchmarks only step the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Animation;

/// <summary>
/// One frame (<c>host.Step()</c>) with 200 animated objects, each playing a looping clip of 10 curves (position,
/// rotation and scale of the object, rotation and position of a child), beside the anchor: the same 2,000 curves
/// evaluated by hand and written to the same kind of transforms, and an empty frame. Every measured frame is steady
/// state: the bytes allocated per frame should be those of the empty frame (0 B).
/// </summary>
[MemoryDiagnoser]
public class AnimatorFrameBenchmarks
{
    const int Objects = 200;

    /// <summary>
    /// The order of the curves is part of the contract with CurvesByHand, which picks them by
    /// index: 0 to 2 are the body's position, 3 its Z angle, 4 to 6 its scale, 7 the arm's Z angle,
    /// 8 and 9 the arm's X and Y. The path "arm" has to match the name of the child made in Body.
    /// </summary>
    const string Clip = """
        { "loop": true, "length": 2, "curves": [
          { "path": "", "property": "localPosition.x", "keys": [[0, 0], [1, 1], [2, 0]] },
          { "path": "", "property": "localPosition.y", "interpolation": "smooth", "keys": [[0, 0], [0.5, 0.3], [1, 0], [2, 0]] },
          { "path": "", "property": "localPosition.z", "keys": [[0, 0], [2, 0.5]] },
          { "path": "", "property": "localEulerAngles.z", "keys": [[0, -10], [1, 10], [2, -10]] },
          { "path": "", "property": "localScale.x", "keys": [[0, 1], [1, 1.1], [2, 1]] },
          { "path": "", "property": "localScale.y", "keys": [[0, 1], [1, 0.9], [2, 1]] },
          { "path": "", "property": "localScale.z", "keys": [[0, 1], [2, 1]] },
          { "path": "arm", "property": "localEulerAngles.z", "keys": [[0, 30], [1, -30], [2, 30]] },
          { "path": "arm", "property": "localPosition.x", "keys": [[0, 0.5], [1, 0.6], [2, 0.5]] },
          { "path": "arm", "property": "localPosition.y", "keys": [[0, 1], [1, 1.1], [2, 1]] } ] }
        """;

    EngineHost? _host;
    string? _folder;
    AnimationCurve[] _curves = [];
    Transform[] _bodies = [];
    Transform[] _arms = [];
    float _t;

    [GlobalSetup(Target = nameof(CurvesByHand))]
    public void SetUpByHand()
    {
        StartHost();
        _curves = CurvesOfClip();
        _bodies = new Transform[Objects];
        _arms = new Transform[Objects];
        for (int i = 0; i < Objects; i++)
            (_bodies[i], _arms[i]) = Body(i);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetUpEmptyFrame() => StartHost();

    [GlobalSetup(Target = nameof(FrameWithAnimators))]
    public void SetUpAnimators()
    {
        StartHost();
        var controller = Resources.Load<AnimatorController>("anim/sway")!;
        for (int i = 0; i < Objects; i++)
        {
            var animator = Body(i).Body.gameObject.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            // The remainder gives five speeds from 0.8 to 1.2, so the animators drift apart in
            // clip time; i = 7 gives 0.8 + 2 * 0.1 = 1.0.
            animator.speed = 0.8f + i % 5 * 0.1f;
        }
        // Runs three frames before measuring, so that start-up work of the new components stays
        // out of the steady-state figures.
        _host!.Step(3);
    }

    static (Transform Body, Transform Arm) Body(int i)
    {
        var body = new GameObject($"cook {i}").transform;
        var arm = new GameObject("arm").transform;
        arm.SetParent(body, false);
        return (body, arm);
    }

    // The anchor evaluates the very curves the clip file holds (read through the engine's own asset path).
    static AnimationCurve[] CurvesOfClip()
        => Resources.Load<AnimationClip>("anim/sway")!.Curves.Select(c => c.Curve).ToArray();

    void StartHost()
    {
        _folder = Directory.CreateTempSubdirectory("quorvel-anim-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "anim"));
        File.WriteAllText(Path.Combine(_folder, "anim/sway.anim"), Clip);
        File.WriteAllText(Path.Combine(_folder, "anim/sway.controller"),
            """{ "layers": [ { "states": [ { "name": "sway", "clip": { "asset": "anim/sway.anim" } } ] } ] }""");
        _host = EngineHost.CreateHeadless();
        Resources.RootPath = _folder;
        _host.Step();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // The host goes before the folder its resources were read from. The null check covers a
        // setup that failed before the folder existed.
        _host?.Dispose();
        if (_folder is not null)
            Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "200 x 10 curves evaluated and written by hand (anchor)")]
    public float CurvesByHand()
    {
        // Moves on by a sixtieth of a second per call and returns to 0 once it has reached 2, the
        // clip's length, so successive calls sample the whole key range.
        _t = _t >= 2f ? 0f : _t + 1f / 60f;
        var c = _curves;
        for (int i = 0; i < Objects; i++)
        {
            // The time is the same for all bodies, yet the curves are evaluated anew for each one,
            // which makes the 200 * 10 = 2,000 evaluations per call that the animators are
            // compared with.
            float t = _t;
            var body = _bodies[i];
            body.localPosition = new Vector3(c[0].Evaluate(t), c[1].Evaluate(t), c[2].Evaluate(t));
            body.localRotation = MathUtil.Euler(0f, 0f, c[3].Evaluate(t));
            body.localScale = new Vector3(c[4].Evaluate(t), c[5].Evaluate(t), c[6].Evaluate(t));
            var arm = _arms[i];
            arm.localRotation = MathUtil.Euler(0f, 0f, c[7].Evaluate(t));
            arm.localPosition = new Vector3(c[8].Evaluate(t), c[9].Evaluate(t), 0f);
        }
        return _bodies[0].localPosition.X;
    }

    [Benchmark(Description = "empty frame")]
    public void EmptyFrame() => _host!.Step();

    [Benchmark(Description = "frame, 200 animators x 10 curves")]
    public void FrameWithAnimators() => _host!.Step();
}
