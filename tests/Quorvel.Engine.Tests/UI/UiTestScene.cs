using System.Numerics;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>
/// A headless host with one overlay canvas and an event system, plus helpers to add UI objects, draw into a recording
/// surface and drive the mouse-as-finger through whole frames.
/// </summary>
public sealed class UiTestScene : IDisposable
{
    static Font? _font;

    public UiTestScene(int screenWidth = 750, int screenHeight = 1334, float scale = 1f, bool withEventSystem = true)
    {
        Host = EngineHost.CreateHeadless(new DeviceProfile { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        Canvas = go.GetComponent<Canvas>()!;
        Scaler = go.GetComponent<CanvasScaler>()!;
        Scaler.scaleFactor = scale;
        if (withEventSystem)
            EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        Font.Default = TestFont;
    }

    public EngineHost Host { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public EventSystem? EventSystem { get; }
    public RectTransform Root => Canvas.rectTransform;

    /// <summary>The bundled Latin and CJK font, found from the test's folder up to the solution root.</summary>
    public static Font TestFont => _font ??= Font.FromFile(Path.Combine(SolutionRoot(), "content", "fonts", "DroidSansFallbackFull.ttf"));

    static string SolutionRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A new UI object under <paramref name="parent"/> (the canvas by default).</summary>
    public RectTransform Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition = default,
        Vector2? pivot = null, Transform? parent = null)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent ?? Root, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A point-anchored box whose lower-left corner sits at (x, y) canvas units from the canvas's lower left.</summary>
    public RectTransform Box(string name, float x, float y, float width, float height, Transform? parent = null)
        => Rect(name, Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(x, y), Vector2.Zero, parent);

    public T Add<T>(string name, float x, float y, float width, float height, Transform? parent = null) where T : Component
        => Box(name, x, y, width, height, parent).gameObject.AddComponent<T>();

    public RecordingSurface Draw()
    {
        var surface = new RecordingSurface(Screen.width, Screen.height);
        ScreenOverlays.DrawAll(surface);
        return surface;
    }

    public void Press(Vector2 screen)
    {
        Host.Input.MoveMouse(screen.X, screen.Y);
        Host.Input.PressMouse();
        Host.Step();
    }

    public void MoveTo(Vector2 screen)
    {
        Host.Input.MoveMouse(screen.X, screen.Y);
        Host.Step();
    }

    public void Release()
    {
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, and releases unless told not to.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release)
            Release();
    }

    /// <summary>The screen centre of a rectangle.</summary>
    public static Vector2 Centre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    public void Dispose()
    {
        Font.Default = null;
        Host.Dispose();
    }
}
