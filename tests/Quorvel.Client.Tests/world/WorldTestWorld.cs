using System.Numerics;
using Quorvel.Client.Tests.boot;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.world;

/// <summary>A headless world stepped in frames of 1/8 s, with helpers to lay out points and a walkable floor.</summary>
internal sealed class WorldTestWorld : IDisposable
{
    public const float Frame = 0.125f;

    public WorldTestWorld()
    {
        Quorvel.Engine.Log.EchoToConsole = false;
        // The first frame of a clock has no length; start the tests from a frame that has one.
        Host.Step(Frame);
    }

    public EngineHost Host { get; } = EngineHost.CreateHeadless();
    string? _root;
    readonly string _previousRoot = Resources.RootPath;

    /// <summary>Writes a built-in resource (the resources root becomes a temporary folder on first use).</summary>
    public void Resource(string path, string text)
    {
        if (_root is null)
        {
            _root = Directory.CreateTempSubdirectory("quorvel-world-").FullName;
            Resources.RootPath = _root;
        }
        var file = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        // Catalogued as a built-in resource, so the asset loader finds it there rather than looking for a bundle.
        XManifest.Instance.Add(new XManifest.File { name = Path.ChangeExtension(path, null).Replace('\\', '/'), location = XManifest.Location.Resource });
    }

    /// <summary>An animator on <paramref name="go"/> whose controller has one layer with the named states (clipless, one second each).</summary>
    public Animator Animator(GameObject go, params string[] states)
    {
        var name = "anim/c" + Guid.NewGuid().ToString("N");
        Resource(name + ".controller", "{ \"layers\": [ { \"states\": [ " + string.Join(", ", states.Select(s => "{ \"name\": \"" + s + "\" }")) + " ] } ] }");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>(name);
        return animator;
    }

    public static bool Playing(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state);
    public LogRecorder Log { get; } = new();

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public static GameObject At(string name, float x, float y, float z, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(x, y, z);
        return go;
    }

    public static T Point<T>(int id, float x, float y, float z, Transform? parent = null) where T : ConveyorBeltPoint
    {
        var p = At("point" + id, x, y, z, parent).AddComponent<T>();
        p.id = id;
        return p;
    }

    /// <summary>Links the points in order: each one's next point is the one after it.</summary>
    public static void Chain(params ConveyorBeltPoint[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
            points[i].nextPoint = points[i + 1];
    }

    /// <summary>A flat walkable rectangle from (0, 0) to (x, z).</summary>
    public static NavMeshSurface Floor(float x, float z)
    {
        var floor = new GameObject("floor").AddComponent<NavMeshSurface>();
        floor.SetPolygons([new(0, 0, 0), new(x, 0, 0), new(x, 0, z), new(0, 0, z)], [[0, 1, 2, 3]], null);
        return floor;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Resources.RootPath = _previousRoot;
        if (_root is not null)
        {
            XManifest.Instance.Clear();
            Directory.Delete(_root, recursive: true);
        }
    }
}
