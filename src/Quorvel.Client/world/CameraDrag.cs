using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Pans its camera over the ground by the point grabbed under one finger and zooms it with two (orthographic size or
/// field of view). Both may pass their limits a little and spring back along <see cref="paddingCurve"/>. The shared
/// <see cref="isDragging"/> tells the scripts a moving drag from a tap. Touch input only.
/// </summary>
[ScriptVisible]
public class CameraDrag : Behaviour
{
    /// <summary>The largest extra pan range in z gained by zooming in.</summary>
    public const float maxPaddingOffset = 10f;
    const string ScaleRoutine = "ScalePaddingProcess";

    public AnimationCurve? paddingCurve;
    public static float scaleSpeed = 50f;
    public float paddingTime = 0.5f;
    public Vector2 scaleRange = new(10f, 12f);
    public Vector2 sizeRange = new(25f, 37f);
    public Vector2 leftBottom;
    public Vector2 rightTop;
    public Vector2 padding;
    public float scalePadding;
    public bool lockScale;
    /// <summary>Kept for the scripts; no behaviour reads it.</summary>
    public bool useKeyboard;
    /// <summary>A drag is moving the camera (the grabbed point moved 1 world unit or more).</summary>
    public static bool isDragging;
    public static int uiLayer;

    [NonSerialized] public Camera? target;
    [NonSerialized] public float screenSize;
    [NonSerialized] public Vector2 paddingOffset;
    [NonSerialized] public float startDis;
    [NonSerialized] public float startSize;
    [NonSerialized] public float startFieldView;
    [NonSerialized] public Vector3 startPos;
    [NonSerialized] public Vector3 lastInputPos;
    [NonSerialized] public bool isDrag;
    [NonSerialized] public bool isLock;
    [NonSerialized] public bool isProcessPadding;
    [NonSerialized] public bool isProcessScalePadding;
    [NonSerialized] public bool paddingFlag;
    [NonSerialized] public bool scalePaddingFlag;

    static readonly WaitForEndOfFrame EndOfFrame = new();
    readonly List<RaycastResult> _uiHits = new();

    protected override void Awake()
    {
        isDragging = false;
        // Clickable map objects drop the click that ends a camera drag.
        LuaBridgeClick3D.CameraDragging = static () => isDragging;
        uiLayer = LayerMask.NameToLayer("UI");
        target = GetComponent<Camera>();
        screenSize = MathF.Sqrt((float)Screen.width * Screen.width + (float)Screen.height * Screen.height);
        isLock = false;
    }

    // A drag cannot go on while the component is off; a flag left raised would swallow every later click on the map.
    protected override void OnDisable()
    {
        isDrag = false;
        isDragging = false;
    }

    protected override void Update()
    {
        if (!lockScale && !isLock && !isProcessPadding)
            PinchStep();
        if (!isProcessScalePadding)
            TouchStep();
        if (!scalePaddingFlag && !lockScale && !isProcessScalePadding)
        {
            if (isDrag)
                EndDrag();
            isProcessScalePadding = true;
            StartCoroutine(ScaleRoutine);
        }
        if (!paddingFlag && isLock && !isProcessPadding)
        {
            isProcessPadding = true;
            StartCoroutine(PaddingProcess());
        }
    }

    void PinchStep()
    {
        if (Input.touchCount != 2 || isLock || !target)
            return;
        StopCoroutine(ScaleRoutine);
        isProcessScalePadding = false;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        if (t0.phase == TouchPhase.Began || t1.phase == TouchPhase.Began)
        {
            startDis = Vector2.Distance(t0.position, t1.position);
            if (target!.orthographic)
                startSize = target.orthographicSize;
            else
                startFieldView = target.fieldOfView;
        }
        if (t0.phase == TouchPhase.Moved || t1.phase == TouchPhase.Moved)
        {
            float d = Vector2.Distance(t0.position, t1.position) - startDis;
            var (min, max) = ZoomRange();
            float start = target!.orthographic ? startSize : startFieldView;
            float v = start - d / screenSize * scaleSpeed;
            v = MathF.Min(v, max + scalePadding);
            v = MathF.Max(v, min - scalePadding);
            Zoom = v;
        }
        HanddleScrollSize();
        scalePaddingFlag = false;
    }

    void TouchStep()
    {
        int count = Input.touchCount;
        if (isDrag)
        {
            if (count != 1)
                EndDrag();
            else if (Input.GetTouch(0).phase == TouchPhase.Began)
            {
                // A finger put down the frame after the last one lifted is a new touch, not the old drag going on:
                // continuing would jump the camera by the distance between the two.
                EndDrag();
                BeginDrag(Input.GetTouch(0).position);
            }
            else
                ContinueDrag(new Vector3(Input.GetTouch(0).position, 0f));
        }
        else if (count == 1 && Input.GetTouch(0).phase == TouchPhase.Began)
            BeginDrag(Input.GetTouch(0).position);
        else
            isDragging = false;
    }

    void BeginDrag(Vector2 screen)
    {
        if (EventSystem.current is { } events)
        {
            events.RaycastAll(screen, _uiHits);
            foreach (var hit in _uiHits)
            {
                if (hit.gameObject is { } go && go.layer == uiLayer)
                    return;
            }
        }
        if (!GroundPoint(new Vector3(screen, 0f), out var ground))
            return;
        isDrag = true;
        startPos = ground;
        lastInputPos = new Vector3(float.NegativeInfinity);
    }

    void ContinueDrag(Vector3 screen)
    {
        if (isLock || !isDrag || !target || Input.touchCount > 1)
            return;
        if (Vector3.Distance(screen, lastInputPos) < 1e-5f)
            return;
        if (!GroundPoint(screen, out var g))
            return;
        var delta = new Vector3(startPos.X - g.X, startPos.Y, startPos.Z - g.Z);
        if (delta.Length() >= 1f)
            isDragging = true;
        var t = target!.transform;
        var p = t.position;
        t.position = new Vector3(
            Clamp(p.X + delta.X, leftBottom.X - paddingOffset.X, rightTop.X + paddingOffset.X),
            p.Y + delta.Y,
            Clamp(p.Z + delta.Z, leftBottom.Y - paddingOffset.Y, rightTop.Y + paddingOffset.Y));
        lastInputPos = screen;
    }

    void EndDrag()
    {
        isDrag = false;
        if (target && OutsideRest(target!.transform.position))
            isLock = true;
        paddingFlag = false;
    }

    /// <summary>The extra pan range in z that zooming in gives; a camera left outside the rest bounds glides back.</summary>
    public void HanddleScrollSize()
    {
        if (!target)
            return;
        var (min, max) = ZoomRange();
        float v = Zoom;
        paddingOffset = new Vector2(0f, max > min ? maxPaddingOffset * (max - v) / (max - min) : 0f);
        if (OutsideRest(target!.transform.position) && !paddingFlag && !isProcessPadding)
        {
            isProcessPadding = true;
            StartCoroutine(PaddingProcess());
        }
    }

    IEnumerator PaddingProcess()
    {
        if (!target)
        {
            isLock = isProcessPadding = false;
            paddingFlag = true;
            yield break;
        }
        var t = target!.transform;
        var from = t.position;
        var to = from;
        float elapsed = 0f;
        while (elapsed < paddingTime)
        {
            to.X = Clamp(to.X, leftBottom.X - paddingOffset.X + padding.X, rightTop.X + paddingOffset.X - padding.X);
            to.Z = Clamp(to.Z, leftBottom.Y - paddingOffset.Y + padding.Y, rightTop.Y + paddingOffset.Y - padding.Y);
            elapsed += Time.deltaTime;
            float k = Curve(elapsed / paddingTime);
            var way = to - from;
            t.position = way.Length() < 1e-5f ? from : from + way * k;
            yield return EndOfFrame;
        }
        t.position = to;
        isLock = false;
        isProcessPadding = false;
        paddingFlag = true;
    }

    /// <summary>Springs the zoom back into the rest range; started by name so a pinch can stop it.</summary>
    IEnumerator ScalePaddingProcess()
    {
        if (!target)
        {
            isProcessScalePadding = false;
            scalePaddingFlag = true;
            yield break;
        }
        var (min, max) = ZoomRange();
        float from = Zoom, to = from;
        float elapsed = 0f;
        while (elapsed < paddingTime)
        {
            to = MathF.Max(to, min + scalePadding);
            to = MathF.Min(to, max - scalePadding);
            elapsed += Time.deltaTime;
            Zoom = from + Curve(elapsed / paddingTime) * (to - from);
            yield return EndOfFrame;
        }
        Zoom = to;
        isProcessScalePadding = false;
        scalePaddingFlag = true;
    }

    /// <summary>Where the ray through the screen point meets the ground plane y = 0; false when it never does.</summary>
    bool GroundPoint(Vector3 screen, out Vector3 ground)
    {
        ground = default;
        if (!target)
            return false;
        var ray = target!.ScreenPointToRay(screen);
        float cos = -ray.direction.Y;
        if (cos <= 1e-6f || ray.origin.Y < 0f)
            return false;
        ground = ray.origin + ray.direction * (ray.origin.Y / cos);
        ground.Y = 0f;
        return true;
    }

    bool OutsideRest(Vector3 p) =>
        p.X < leftBottom.X - paddingOffset.X + padding.X || p.X > rightTop.X + paddingOffset.X - padding.X
        || p.Z < leftBottom.Y - paddingOffset.Y + padding.Y || p.Z > rightTop.Y + paddingOffset.Y - padding.Y;

    (float min, float max) ZoomRange() => target is { orthographic: true } ? (sizeRange.X, sizeRange.Y) : (scaleRange.X, scaleRange.Y);

    float Zoom
    {
        get => target!.orthographic ? target.orthographicSize : target.fieldOfView;
        set
        {
            if (target!.orthographic)
                target.orthographicSize = value;
            else
                target.fieldOfView = value;
        }
    }

    float Curve(float x) => paddingCurve is { } c ? c.Evaluate(x) : MathUtil.Clamp01(x);

    /// <summary>Lower bound first, then upper: bounds that cross (padding wider than the map) do not throw.</summary>
    static float Clamp(float v, float lo, float hi) => MathF.Min(MathF.Max(v, lo), hi);
}
