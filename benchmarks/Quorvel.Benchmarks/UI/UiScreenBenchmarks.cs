/*
 * Times UI work on a headless host, with one setup for the empty anchor and another that builds
 * the screen the other four benchmarks share. Both setups step the host three times, so start-up
 * work in those frames stays out of the timings. Frame and EmptyFrame run the same two calls, a
 * step and an overlay draw, so their difference is the cost of the screen's content. The grid
 * field lets the rebuild benchmark change the layout, and the event system field lets the cast run
 * without a frame around it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Benchmarks.UI;

/// <summary>
/// A typical screen, headless: 500 images of 64 × 64 from two textures in a grid and 200 labels in a column, on a
/// canvas for a 750 × 1334 reference. Measures a whole steady frame (input, pointer cast, layout check, draw into a
/// counting surface), a full layout rebuild, one pointer cast and one draw, beside an empty frame as the anchor.
/// </summary>
[MemoryDiagnoser]
public class UiScreenBenchmarks
{
    EngineHost _host = null!;
    EventSystem _events = null!;
    GridLayoutGroup _grid = null!;
    readonly CountingSurface _surface = new();
    readonly List<RaycastResult> _results = new();
    /// <summary>
    /// Used both for the mouse position in the full frame and for the bare cast, so the two rows
    /// test the same point.
    /// </summary>
    readonly Vector2 _castPoint = new(200, 900);

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _host = EngineHost.CreateHeadless();
        _host.Step(3);
    }

    [GlobalSetup(Targets = [nameof(Frame), nameof(LayoutRebuild), nameof(RaycastAll), nameof(Draw)])]
    public void SetupScreen()
    {
        _host = EngineHost.CreateHeadless();
        Font.Default = Font.FromFile(Path.Combine(SolutionRoot(), "content", "fonts", "DroidSansFallbackFull.ttf"));
        _events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(750, 1334);
        var root = (RectTransform)canvas.transform;

        var sprites = new[] { SpriteOf(new Texture2D(64, 64) { name = "a" }), SpriteOf(new Texture2D(64, 64) { name = "b" }) };
        var gridRect = Panel("grid", root, new Vector2(0, 0.25f), Vector2.One);
        _grid = gridRect.gameObject.AddComponent<GridLayoutGroup>();
        _grid.cellSize = new Vector2(64, 64);
        _grid.spacing = new Vector2(4, 4);
        // Sprites alternate a, b, a, b, so no two consecutive images share a texture.
        for (int i = 0; i < 500; i++)
            Panel("image" + i, gridRect, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>().sprite = sprites[i % 2];

        var column = Panel("labels", root, Vector2.Zero, new Vector2(1, 0.25f));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        for (int i = 0; i < 200; i++)
        {
            var label = Panel("label" + i, column, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
            label.text = "标签 " + i;
            label.fontSize = 12;
        }
        // The pointer is placed before the settling steps, so the measured frames find it already
        // at rest there.
        _host.Input.MoveMouse(_castPoint.X, _castPoint.Y);
        _host.Step(3);
        // One untimed draw, so whatever the first draw does only once is not measured.
        ScreenOverlays.DrawAll(_surface);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Font.Default = null;
        _host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty frame (anchor)")]
    public void EmptyFrame()
    {
        _host.Step();
        ScreenOverlays.DrawAll(_surface);
    }

    [Benchmark(Description = "frame: input, cast, layout check, draw")]
    public void Frame()
    {
        _host.Step();
        ScreenOverlays.DrawAll(_surface);
    }

    [Benchmark(Description = "full layout rebuild")]
    public void LayoutRebuild()
    {
        // Flips the spacing between 4 and 5 on each call, so the grid always receives a value that
        // differs from its current one. Both numbers are exact as floats, so the equality test is
        // reliable.
        _grid.spacing = _grid.spacing.X == 4 ? new Vector2(5, 5) : new Vector2(4, 4);
        Canvas.ForceUpdateCanvases();
    }

    [Benchmark(Description = "pointer cast")]
    public int RaycastAll()
    {
        _events.RaycastAll(_castPoint, _results);
        return _results.Count;
    }

    [Benchmark(Description = "draw")]
    public void Draw() => ScreenOverlays.DrawAll(_surface);

    /// <summary>
    /// With a zero sizeDelta the rectangle spans exactly its anchors: the grid gets the top three
    /// quarters of the canvas. Children pass equal anchors and so start with no size, leaving their
    /// size to the parent's layout group.
    /// </summary>
    static RectTransform Panel(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    static Sprite SpriteOf(Texture2D texture) => Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Climbs from the output folder until a folder holds the solution file, so the depth of the
    /// build output does not matter; passing the drive root ends the loop and throws.
    /// </summary>
    static string SolutionRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }
}
