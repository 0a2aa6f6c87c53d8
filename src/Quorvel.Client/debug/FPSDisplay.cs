/*
 * Samples the frame rate in Update and shows its average in a label it builds for itself. Update
 * adds one sample per frame to accum and counts it in frames; the FPS coroutine, started in Start,
 * divides the two, stores the text and colour, and resets both. Draw runs each frame after the
 * sampling and applies the latest text, colour and startRect, so a drag shows at once while the
 * number changes only once per interval.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Color = Quorvel.Engine.Color;

namespace Quorvel.Client;

/// <summary>
/// A frame-rate label over the game: the rate averaged every <see cref="frequency"/> seconds, in green, yellow or
/// red, in a small window that can be dragged.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed class FPSDisplay : Behaviour
{
    /// <summary>
    /// Measure picks the colour: above 24 is green, above 15 up to and including 24 is yellow, and
    /// 15 or less is red.
    /// </summary>
    static readonly Color Green = new(0, 1, 0, 0.6f);
    static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 0.6f);
    static readonly Color Red = new(1, 0, 0, 0.6f);

    public Rect startRect = new(10, 10, 75, 50);
    public bool updateColor = true;
    public bool allowDrag = true;
    public float frequency = 0.5f;
    /// <summary>
    /// Digits after the point, clamped to 0..10 when formatted, so -1 gives none.
    /// </summary>
    public int nbDecimal;
    public float accum;
    public int frames;
    public Color color = Color.white;
    public string sFPS = string.Empty;
    public Text? style;

    Image? _window;
    /// <summary>
    /// Mouse position at the last drag step, or null while the button is up.
    /// </summary>
    Vector2? _dragFrom;

    public static FPSDisplay? Instance { get; private set; }

    protected override void Start()
    {
        Instance = this;
        startRect = new Rect(0, 0, 65, 30);
        StartCoroutine(FPS());
    }

    protected override void Update()
    {
        float scale = Time.timeScale, dt = Time.deltaTime;
        // Dividing the scale by the scaled frame time gives the real rate: at half speed, 0.5 /
        // 0.01 = 50. A zero in either counts as 30, which avoids a division by zero and keeps a
        // paused game from distorting the average.
        accum += scale == 0 || dt == 0 ? 30 : scale / dt;
        frames++;
        Draw();
    }

    IEnumerator FPS()
    {
        while (true)
        {
            // With no frame counted, the previous text stays and 0 / 0 is never computed.
            if (frames > 0)
            {
                (sFPS, color) = Measure(accum / frames, nbDecimal);
                accum = 0;
                frames = 0;
            }
            yield return new WaitForSeconds(frequency);
        }
    }

    /// <summary>The label text and colour of a rate.</summary>
    internal static (string Text, Color Color) Measure(float fps, int decimals)
        => (fps.ToString("F" + Math.Clamp(decimals, 0, 10).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture),
            fps > 24 ? Green : fps > 15 ? Yellow : Red);

    // The window at startRect (screen pixels from the top left), tinted; dragged with the mouse from anywhere on screen.
    void Draw()
    {
        if (_window is null)
            Build();
        if (allowDrag)
            Drag();
        var rt = _window!.rectTransform;
        // startRect.y grows downwards but anchored positions grow upwards, hence the minus sign.
        rt.anchoredPosition = new Vector2(startRect.x, -startRect.y);
        rt.sizeDelta = new Vector2(startRect.width, startRect.height);
        _window.color = updateColor ? color : Color.white;
        style!.text = sFPS + " FPS";
    }

    void Drag()
    {
        // Flipped to count from the top like startRect: on a screen 1080 high, a mouse y of 1000
        // becomes 80.
        var mouse = new Vector2(Input.mousePosition.X, Screen.height - Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0))
            _dragFrom = mouse;
        else if (!Input.GetMouseButton(0))
            _dragFrom = null;
        if (_dragFrom is { } from && Input.GetMouseButton(0) && from != mouse)
        {
            // Moves by the step since the last frame; _dragFrom must then advance, or the same
            // distance would be added again.
            startRect = new Rect(startRect.x + mouse.X - from.X, startRect.y + mouse.Y - from.Y, startRect.width, startRect.height);
            _dragFrom = mouse;
        }
    }

    void Build()
    {
        var canvas = new GameObject("FPSDisplay", typeof(RectTransform), typeof(Canvas));
        canvas.transform.SetParent(transform, false);
        canvas.GetComponent<Canvas>()!.sortingOrder = 30000;
        // Zero position and size are enough here, because Draw sets both right after Build.
        _window = DebugUi.Add<Image>("Window", (RectTransform)canvas.transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        _window.rectTransform.pivot = new Vector2(0, 1);
        _window.raycastTarget = false;
        style = DebugUi.Label(_window.rectTransform, "", 16, Color.white);
    }
}
