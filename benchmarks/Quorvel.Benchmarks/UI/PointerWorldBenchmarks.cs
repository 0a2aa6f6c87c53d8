using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Benchmarks.UI;

/// <summary>
/// Pointer events on world objects: a headless frame with an event system and a camera over 400 box colliders (a
/// town's worth), with and without a physics raycaster on the camera, the pointer resting on a box or moving over
/// empty ground; and one pointer cast beside the physics ray it makes. Anchors: the frame without the raycaster, and
/// the bare physics ray.
/// `dotnet run -c Release -- --filter '*PointerWorld*' --job short`
/// </summary>
[MemoryDiagnoser]
public class PointerWorldBenchmarks
{
    EngineHost _host = null!;
    EventSystem _events = null!;
    Camera _camera = null!;
    PhysicsRaycaster _raycaster = null!;
    readonly List<RaycastResult> _results = new();
    readonly RaycastHit[] _hits = new RaycastHit[8];
    Vector2 _onBox, _emptyA, _emptyB;
    bool _flip;

    [GlobalSetup(Target = nameof(FrameWithoutRaycaster))]
    public void SetupWithoutRaycaster()
    {
        Setup();
        _raycaster.enabled = false;
        _host.Step(3);
    }

    [GlobalSetup(Targets = [nameof(FrameResting), nameof(FrameMovingOverNothing), nameof(Cast), nameof(Ray)])]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless(new DeviceProfile { ScreenWidth = 750, ScreenHeight = 1334 });
        _events = new GameObject("EventSystem").AddComponent<EventSystem>();
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0f, 30f, -30f);
        _camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        _raycaster = _camera.gameObject.AddComponent<PhysicsRaycaster>();
        for (int i = 0; i < 400; i++)
        {
            var box = new GameObject("box" + i);
            box.transform.position = new Vector3(i % 20 * 3f - 30f, 0.5f, i / 20 * 3f - 30f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Sink>();
        }
        var onBox = _camera.WorldToScreenPoint(new Vector3(0f, 0.5f, 0f));
        _onBox = new Vector2(onBox.X, onBox.Y);
        // Above the town's far edge: sky.
        _emptyA = new Vector2(100f, 1300f);
        _emptyB = new Vector2(110f, 1300f);
        _host.Input.MoveMouse(_onBox.X, _onBox.Y);
        _host.Step(3);
    }

    /// <summary>A handler, so the boxes are pointer targets as a bridge makes them.</summary>
    sealed class Sink : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerEnter(PointerEventData eventData) { }
        public void OnPointerExit(PointerEventData eventData) { }
    }

    [Benchmark(Baseline = true, Description = "frame, pointer resting, no raycaster (anchor)")]
    public void FrameWithoutRaycaster() => _host.Step();

    [Benchmark(Description = "frame, pointer resting on a box")]
    public void FrameResting() => _host.Step();

    [Benchmark(Description = "frame, pointer moving over nothing")]
    public void FrameMovingOverNothing()
    {
        _flip = !_flip;
        var p = _flip ? _emptyA : _emptyB;
        _host.Input.MoveMouse(p.X, p.Y);
        _host.Step();
    }

    [Benchmark(Description = "one pointer cast (UI, then the raycaster)")]
    public int Cast()
    {
        _events.RaycastAll(_onBox, _results);
        int n = _results.Count;
        _results.Clear();
        return n;
    }

    [Benchmark(Description = "bare physics ray through the camera (anchor for the cast)")]
    public int Ray() => Physics.RaycastNonAlloc(_camera.ScreenPointToRay(_onBox), _hits, 1000f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _raycaster.enabled = true;
        _events.RaycastAll(_onBox, _results);
        if (_results.Count == 0 || _results[0].gameObject is null)
            throw new InvalidOperationException("the pointer cast found no box");
        _host.Dispose();
    }
}
