using System.Numerics;
using Quorvel.Engine.UI;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A screen-space overlay: its rectangle covers the screen (its size is the screen divided by the scale factor) and
/// its objects are drawn after the cameras in hierarchy order, parents before children. Canvases are drawn by
/// ascending <see cref="sortingOrder"/>; a canvas under another canvas is drawn as part of the outer one.
/// Before each draw and each pointer cast, pending layouts are rebuilt and every rectangle is brought up to date.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized] int _sortingOrder;
    [Serialized] float _scaleFactor = 1f;
    [Serialized] float _referencePixelsPerUnit = 100f;

    readonly CanvasDrawList _drawList = new();
    IDisposable? _registration;
    Action<IDrawSurface>? _draw;

    /// <summary>Canvases draw lowest first; among equal orders the one enabled later draws on top.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            if (_registration is not null)
                Register();
        }
    }

    /// <summary>Screen pixels per canvas unit; a <see cref="CanvasScaler"/> on the object sets it.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            value = value > 0f ? value : 1f;
            if (_scaleFactor == value)
                return;
            _scaleFactor = value;
            if (HasOwner)
                DriveRootRect();
        }
    }

    public float referencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    public RectTransform rectTransform => UiObjects.RectOf(this);

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (UiObjects.Find<Canvas>(t.gameObject) is not null)
                    return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (UiObjects.Find<Canvas>(t.gameObject) is { } c)
                    root = c;
            }
            return root;
        }
    }

    /// <summary>Order among canvases of equal sorting order: later registrations are on top.</summary>
    internal int Sequence { get; private set; }

    /// <summary>Rebuilds pending layouts and brings every canvas's rectangles up to date now.</summary>
    public static void ForceUpdateCanvases()
    {
        var ui = UiState.Current;
        ui.Layout.RebuildPending();
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.isRootCanvas)
                canvas.Prepare();
        }
    }

    protected internal override void Awake() => UiObjects.RectOf(this);

    protected internal override void OnEnable()
    {
        UiState.Current.Canvases.Add(this);
        Register();
        DriveRootRect();
    }

    protected internal override void OnDisable()
    {
        UiState.Current.Canvases.Remove(this);
        _registration?.Dispose();
        _registration = null;
    }

    /// <summary>A resized screen and layouts marked dirty during the frame are applied before the draw, so the frame shows them.</summary>
    protected internal override void LateUpdate()
    {
        if (isRootCanvas)
        {
            UiObjects.Find<CanvasScaler>(gameObject)?.Apply();
            DriveRootRect();
        }
        UiState.Current.Layout.RebuildPending();
    }

    void Register()
    {
        _registration?.Dispose();
        _draw ??= DrawOverlay;
        Sequence = UiState.Current.NextCanvasSequence++;
        _registration = ScreenOverlays.Add(_sortingOrder, _draw);
    }

    void DrawOverlay(IDrawSurface surface)
    {
        if (!isActiveAndEnabled || !isRootCanvas)
            return;
        Prepare();
        _drawList.Draw(surface, UiState.Current);
    }

    /// <summary>Adds the graphics under the point, back to front.</summary>
    internal void Cast(Vector2 screenPoint, List<Graphic> hits)
    {
        Prepare();
        _drawList.Cast(screenPoint, hits);
    }

    /// <summary>Drives the rectangle from the screen, rebuilds pending layouts and flattens the tree.</summary>
    internal void Prepare()
    {
        UiObjects.Find<CanvasScaler>(gameObject)?.Apply();
        DriveRootRect();
        var ui = UiState.Current;
        ui.Layout.RebuildPending();
        _drawList.Build(rectTransform);
        // A rectangle that changed size during the walk (a clone placed since the last frame) may have queued layout.
        if (ui.Layout.HasPending)
        {
            ui.Layout.RebuildPending();
            _drawList.Build(rectTransform);
        }
    }

    /// <summary>Places a root canvas over the screen: pixel (0, 0) at the bottom left, one unit = scale factor pixels.</summary>
    void DriveRootRect()
    {
        if (!isRootCanvas)
            return;
        var rt = rectTransform;
        float s = _scaleFactor;
        float w = Screen.width, h = Screen.height;
        if (rt.anchorMin != Vector2.Zero)
            rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero)
            rt.anchorMax = Vector2.Zero;
        var half = new Vector2(0.5f, 0.5f);
        if (rt.pivot != half)
            rt.pivot = half;
        var size = new Vector2(w / s, h / s);
        if (rt.sizeDelta != size)
            rt.sizeDelta = size;

        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var scale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (Vector3.DistanceSquared(rt.localScale, scale) > 1e-10f)
            rt.localScale = scale;
        if (rt.parent is null)
        {
            if (rt.localRotation != Quaternion.Identity)
                rt.localRotation = Quaternion.Identity;
        }
        else if (MathF.Abs(rt.rotation.W) < 0.999999f)
        {
            rt.rotation = Quaternion.Identity;
        }
        var centre = new Vector3(w / 2f, h / 2f, 0f);
        if (Vector3.DistanceSquared(rt.position, centre) > 1e-6f)
            rt.position = centre;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
